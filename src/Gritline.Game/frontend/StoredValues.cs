using System.Globalization;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Store reads that say so in the log when a key holds another kind of value than the game expects (a
/// hand-edited or damaged file); the reader then gets its default, as for an absent key.
/// </summary>
public static class StoredValues
{
    public static bool HasInt(string key) => Preferences.TryGetInt(key, out _);

    public static bool HasFloat(string key) => Preferences.TryGetFloat(key, out _);

    public static bool HasString(string key) => Preferences.TryGetString(key, out _);

    public static int GetInt(string key, int defaultValue)
    {
        if (Preferences.TryGetInt(key, out var value)) return value;
        if (Preferences.HasKey(key)) ReportWrongKind(key, "a whole number", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public static float GetFloat(string key, float defaultValue)
    {
        if (Preferences.TryGetFloat(key, out var value)) return value;
        if (Preferences.HasKey(key)) ReportWrongKind(key, "a number", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public static string GetString(string key, string defaultValue)
    {
        if (Preferences.TryGetString(key, out var value)) return value;
        if (Preferences.HasKey(key)) ReportWrongKind(key, "a text", "\"" + defaultValue + "\"");
        return defaultValue;
    }

    /// <summary>A stored text that must be one of <paramref name="allowed"/>; anything else is reported and gives the default.</summary>
    public static string GetChoice(string key, string defaultValue, params string[] allowed)
    {
        var value = GetString(key, defaultValue);
        if (Array.IndexOf(allowed, value) >= 0 || !Preferences.HasKey(key) || !HasString(key)) return value;
        string instead = defaultValue.Length == 0 ? "ignoring it" : $"using \"{defaultValue}\"";
        Log.Warning($"Stored \"{key}\" is \"{value}\", which is none of {string.Join(", ", allowed)}; {instead}.");
        return defaultValue;
    }

    static void ReportWrongKind(string key, string expected, string fallback) =>
        Log.Warning($"Stored \"{key}\" is not {expected}; using {fallback}.");
}
