using Gritline.Platform;

namespace Gritline.Game;

/// <summary>The player's level in the store: it sets the laps of every race, and each podium finish raises it.</summary>
internal static class RaceLevel
{
    /// <summary>Levels 1 and 2 race one lap, level 3 two, level 4 three, and so on.</summary>
    public static int LapsFor(int level) => level >= 3 ? level - 1 : 1;

    /// <summary>The laps at the stored level; no stored level is level 1.</summary>
    public static int LapsForStoredLevel() => LapsFor(StoredValues.GetInt(PreferenceKeys.LevelId, 1));

    /// <summary>Places 1 to 3 raise the level by one (counted from 0 when none is stored yet).</summary>
    public static void RaiseFor(int rank)
    {
        if (rank is >= 1 and <= 3) Preferences.SetInt(PreferenceKeys.LevelId, StoredValues.GetInt(PreferenceKeys.LevelId, 0) + 1);
    }
}
