using Gritline.Game;

namespace Gritline;

/// <summary>
/// The checks every option value goes through, shared by the game's options and <c>simulate</c>'s, so that a
/// mistake is refused the same way everywhere: exit 2 and a message naming the option and what it takes.
/// </summary>
public static class OptionValues
{
    static readonly string[] RaceTypeNames = Enum.GetNames<RaceManager.RaceType>();
    static readonly RaceManager.RaceType[] RaceTypes = Enum.GetValues<RaceManager.RaceType>();

    public static string RaceTypeList => string.Join(", ", RaceTypeNames);

    /// <summary>
    /// Exactly one member name, letter for letter, as the store keeps it. Enum.TryParse would also take
    /// "circuit", "3" and "Circuit,LapKnockout" (a bitwise OR of three members: a SpeedTrap).
    /// </summary>
    public static bool TryRaceType(string text, out RaceManager.RaceType type)
    {
        for (int i = 0; i < RaceTypeNames.Length; i++)
        {
            if (!string.Equals(RaceTypeNames[i], text, StringComparison.Ordinal)) continue;
            type = RaceTypes[i];
            return true;
        }
        type = default;
        return false;
    }

    public static string UnknownRaceType(string option, string text) =>
        $"{option} needs one race type of {RaceTypeList} (letter for letter), got '{text}'.";

    /// <summary>A value that is only blanks names no file, folder or scene: refused rather than read as "none given".</summary>
    public static bool IsBlank(string text) => string.IsNullOrWhiteSpace(text);

    public static string Blank(string option) => $"{option} needs a value, got an empty one.";

    /// <summary>"A..B": two whole numbers, A no larger than B (either may be negative: "-5..5").</summary>
    public static bool TryRange(string text, out int first, out int last)
    {
        first = last = 0;
        int dots = text.IndexOf("..", 1, StringComparison.Ordinal);
        if (dots < 0) return false;
        const System.Globalization.NumberStyles style = System.Globalization.NumberStyles.AllowLeadingSign;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return int.TryParse(text.AsSpan(0, dots), style, inv, out first) &&
               int.TryParse(text.AsSpan(dots + 2), style, inv, out last) && first <= last;
    }

    public static string BadRange(string option, string text, int maxCount) =>
        $"{option} needs a range A..B of whole numbers with A no larger than B and at most {maxCount} of them, got '{text}'.";
}
