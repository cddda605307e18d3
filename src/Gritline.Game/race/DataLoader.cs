using System.Globalization;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Hands the menu's choices for this race (vehicle, name, laps, opponents, race type) from the preference
/// store to the race controller, before the race is set up.
/// </summary>
public sealed class DataLoader : Behaviour
{
    /// <summary>Resource path prefix of the player's vehicle templates.</summary>
    public string ResourceFolder = "PlayerVehicles/";

    static readonly string[] RaceTypeNames = Enum.GetNames<RaceManager.RaceType>();
    static readonly RaceManager.RaceType[] RaceTypeValues = Enum.GetValues<RaceManager.RaceType>();

    public void LoadRacePreferences()
    {
        var race = RaceManager.instance;
        if (race == null || !race.Exists)
        {
            Log.Warning("DataLoader: there is no race controller to load the race preferences into.");
            return;
        }

        if (TryReadText(PreferenceKeys.PlayerVehicle, out var vehicle))
        {
            Log.Info("Loading Player Vehicle : " + vehicle);
            // The stored name is only ever a key into the resource registry, never a file path.
            if (Resources.Contains(ResourceFolder + vehicle)) race.playerCar = Resources.LoadTemplate(ResourceFolder + vehicle);
            else KeepTheRacesVehicle(race, vehicle);
        }

        if (TryReadText(PreferenceKeys.PlayerName, out var playerName) && playerName.Length > 0)
        {
            Log.Info("Loading Player Name : " + playerName);
            race.playerName = playerName;
        }

        if (TryReadNumber(PreferenceKeys.Laps, out int laps))
        {
            Log.Info("Loading Laps : " + laps.ToString(CultureInfo.InvariantCulture));
            if (laps >= 1) race.totalLaps = laps;
            else Log.Warning("DataLoader: a race needs at least one lap; keeping " + race.totalLaps.ToString(CultureInfo.InvariantCulture) + ".");
        }

        race.totalRacers = RacersFor(TryReadNumber(PreferenceKeys.Opponents, out int opponents) ? opponents : 0);

        if (TryReadText(PreferenceKeys.RaceType, out var raceType))
        {
            if (raceType.Length == 0)
            {
                Log.Info("Race type was not loaded");
                return;
            }
            for (int i = 0; i < RaceTypeNames.Length; i++)
            {
                if (!string.Equals(RaceTypeNames[i], raceType, StringComparison.Ordinal)) continue;
                Log.Info("Loading Race Type : " + RaceTypeNames[i]);
                race._raceType = RaceTypeValues[i];
                return;
            }
            Log.Warning($"Stored \"{PreferenceKeys.RaceType}\" is \"{raceType}\", which is no race type ({string.Join(", ", RaceTypeNames)}); racing a {race._raceType}.");
        }
    }

    /// <summary>
    /// A stored vehicle the game does not have (renamed, mistyped, hand-edited) would leave the race with nobody
    /// to spawn, opponents included, on every start: the race's own vehicle drives instead, and the store is
    /// set right so the next start does not trip again.
    /// </summary>
    void KeepTheRacesVehicle(RaceManager race, string stored)
    {
        var own = race.playerCar;
        if (own == null)
        {
            Log.Warning($"Stored \"{PreferenceKeys.PlayerVehicle}\" is \"{stored}\", which is no vehicle of the game, and the race has none of its own.");
            return;
        }
        Log.Warning($"Stored \"{PreferenceKeys.PlayerVehicle}\" is \"{stored}\", which is no vehicle of the game; racing the {own.Name} and storing that instead.");
        if (Resources.Contains(ResourceFolder + own.Name)) Preferences.SetString(PreferenceKeys.PlayerVehicle, own.Name);
        else Preferences.DeleteKey(PreferenceKeys.PlayerVehicle);
    }

    /// <summary>The player plus the opponents; a negative or absurd stored count must not wrap around.</summary>
    static int RacersFor(int opponents)
    {
        if (opponents < 0)
        {
            Log.Warning("DataLoader: a negative number of opponents was stored; racing alone.");
            return 1;
        }
        return opponents == int.MaxValue ? int.MaxValue : opponents + 1;
    }

    // A value of another kind (a hand-edited or damaged store) is reported by the read and treated as absent.
    static bool TryReadText(string key, out string value)
    {
        value = StoredValues.GetString(key, "");
        return StoredValues.HasString(key);
    }

    static bool TryReadNumber(string key, out int value)
    {
        value = StoredValues.GetInt(key, 0);
        return StoredValues.HasInt(key);
    }
}
