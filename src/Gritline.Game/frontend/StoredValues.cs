using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Store reads that say so in the log when a key holds another kind of value than the game expects (a
/// hand-edited or damaged file); the reader then gets its default, as for an absent key.
/// </summary>
public static class StoredValues
{
    // The store answers a read of the wrong kind with the reader's default, so two different defaults tell.
    static readonly string marker = new('\u0001', 1);

    public static bool HasInt(string key) => Preferences.HasKey(key) && Preferences.GetInt(key, 0) == Preferences.GetInt(key, 1);

    public static bool HasFloat(string key) =>
        Preferences.HasKey(key) && Preferences.GetFloat(key, 0f).Equals(Preferences.GetFloat(key, 1f));

    public static bool HasString(string key) =>
        Preferences.HasKey(key) && !ReferenceEquals(Preferences.GetString(key, marker), marker);

    public static int GetInt(string key, int defaultValue)
    {
        if (!Preferences.HasKey(key)) return defaultValue;
        if (HasInt(key)) return Preferences.GetInt(key, defaultValue);
        ReportWrongKind(key, "a whole number", defaultValue.ToString());
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue)
    {
        if (!Preferences.HasKey(key)) return defaultValue;
        if (HasFloat(key)) return Preferences.GetFloat(key, defaultValue);
        ReportWrongKind(key, "a number", defaultValue.ToString());
        return defaultValue;
    }

    public static string GetString(string key, string defaultValue)
    {
        if (!Preferences.HasKey(key)) return defaultValue;
        if (HasString(key)) return Preferences.GetString(key, defaultValue);
        ReportWrongKind(key, "a text", "\"" + defaultValue + "\"");
        return defaultValue;
    }

    static void ReportWrongKind(string key, string expected, string fallback) =>
        Log.Warning($"Stored \"{key}\" is not {expected}; using {fallback}.");
}
