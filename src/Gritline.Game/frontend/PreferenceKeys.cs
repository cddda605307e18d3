namespace Gritline.Game;

/// <summary>
/// Every key the game keeps in the preference store. Keys are exact and case-sensitive; composite keys join a
/// fixed word and a name with no separator (the word comes after the name only for upgrade levels).
/// </summary>
public static class PreferenceKeys
{
    /// <summary>int: the player's balance.</summary>
    public const string Currency = "Currency";
    /// <summary>int: position of the chosen vehicle in the menu's list (absent: 0).</summary>
    public const string PlayerVehicleIndex = "PlayerVehicleIndex";
    /// <summary>string: resource name of the vehicle template the player drives.</summary>
    public const string PlayerVehicle = "PlayerVehicle";
    /// <summary>string: member name of the next race's type.</summary>
    public const string RaceType = "RaceType";
    /// <summary>int: lap count of the next race.</summary>
    public const string Laps = "Laps";
    /// <summary>int: number of computer opponents (absent: 0).</summary>
    public const string Opponents = "Opponents";
    /// <summary>string: the player's display name in races.</summary>
    public const string PlayerName = "PlayerName";
    /// <summary>float 0..1: master volume (absent: 1).</summary>
    public const string Sound = "Sound";
    /// <summary>string "Touch" or "Tilt".</summary>
    public const string MobileControlType = "MobileControlType";
    /// <summary>string "True" or "False"; only the exact "True" turns it on.</summary>
    public const string AutoAcceleration = "AutoAcceleration";
    /// <summary>int: level progress and the level being played.</summary>
    public const string LevelId = "LevelId";
    /// <summary>int: race-panel refreshes since the rating prompt.</summary>
    public const string CallRU = "CallRU";
    /// <summary>int flag: the player opened the rating link.</summary>
    public const string RateUs = "RateUs";
    /// <summary>int flag: the consent question has been answered.</summary>
    public const string TermsShown = "TermsShown";
    /// <summary>int flag: the player's consent answer.</summary>
    public const string UserConsent = "userConsent";
    /// <summary>int flag: the game has been started before.</summary>
    public const string FirstTime = "FirstTime";
    /// <summary>int flag: the nitro boost button is unlocked.</summary>
    public const string HasNos = "HasNos";

    public const string TouchControl = "Touch";
    public const string TiltControl = "Tilt";
    public const string True = "True";
    public const string False = "False";

    /// <summary>int: upgrade steps bought for the vehicle with this resource name.</summary>
    public static string UpgradeLevel(string resourceName) => resourceName + "UpgradeLevel";

    /// <summary>int: index of the colour texture chosen for the vehicle with this resource name.</summary>
    public static string VehicleColor(string resourceName) => "VehicleColor" + resourceName;

    /// <summary>string: best lap on the track of this race scene, formatted for display.</summary>
    public static string BestTime(string sceneName) => "BestTime" + sceneName;

    /// <summary>float seconds: best lap on the track of this race scene; 0 means none yet.</summary>
    public static string BestTimeFloat(string sceneName) => "BestTimeFloat" + sceneName;
}
