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
}
