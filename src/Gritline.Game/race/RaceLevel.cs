using Gritline.Platform;

namespace Gritline.Game;

/// <summary>The player's level in the store: it sets the laps of every race, and each podium finish raises it.</summary>
internal static class RaceLevel
{
    /// <summary>The most laps a level asks for: a hand-edited level of two billion must not mean two billion laps.</summary>
    public const int MaxLaps = 99;

    /// <summary>Levels 1 and 2 race one lap, level 3 two, level 4 three, and so on, up to <see cref="MaxLaps"/>.</summary>
    public static int LapsFor(int level) => level >= 3 ? Math.Min(level - 1, MaxLaps) : 1;

    /// <summary>The laps at the stored level; no stored level is level 1.</summary>
    public static int LapsForStoredLevel() => LapsFor(StoredValues.GetInt(PreferenceKeys.LevelId, 1));

    /// <summary>Places 1 to 3 raise the level by one (counted from 0 when none is stored yet).</summary>
    public static void RaiseFor(int rank)
    {
        if (rank is < 1 or > 3) return;
        int level = StoredValues.GetInt(PreferenceKeys.LevelId, 0);
        // At the top it stays there rather than wrapping round to the lowest number.
        if (level < int.MaxValue) Preferences.SetInt(PreferenceKeys.LevelId, level + 1);
    }
}
