using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The player's best lap on each track, in the store: "BestTime" + track as the HUD shows it, and
/// "BestTimeFloat" + track in seconds, where 0 means no best lap yet.
/// </summary>
public static class BestLapRecord
{
    /// <summary>
    /// The stored best lap on <paramref name="track"/> in seconds; 0 when there is none. A stored time of no
    /// length or less (left by older versions after a countdown race) is none, so the next real lap replaces it.
    /// </summary>
    public static float Seconds(string track)
    {
        float seconds = StoredValues.GetFloat(PreferenceKeys.BestTimeFloat(track), 0f);
        return seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
    }

    /// <summary>Stores a best lap, shown as <paramref name="lapTime"/> and kept as <paramref name="seconds"/>, and writes the store out.</summary>
    public static void Store(string track, float lapTime, float seconds)
    {
        Preferences.SetString(PreferenceKeys.BestTime(track), RaceManager.FormatTime(lapTime));
        Preferences.SetFloat(PreferenceKeys.BestTimeFloat(track), seconds);
        Preferences.Save();
    }
}
