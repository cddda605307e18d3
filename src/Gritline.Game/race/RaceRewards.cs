using Gritline.Platform;

namespace Gritline.Game;

/// <summary>What finishing in one place pays: currency, and the store keys of a vehicle and a track to unlock.</summary>
public class RaceRewards
{
    public int currency;
    /// <summary>Store key set to 1 to unlock a vehicle; empty for none.</summary>
    public string carUnlock = "";
    /// <summary>Store key set to 1 to unlock a track; empty for none.</summary>
    public string trackUnlock = "";

    /// <summary>Adds the currency to the player's balance and stores the unlocks; the menu turns them into vehicles and tracks.</summary>
    internal void PayOut()
    {
        string car = carUnlock ?? "";
        string track = trackUnlock ?? "";
        Log.Info("Race Rewards - Currency : " + currency + " Car Unlock : " + car + " Track Unlock : " + track);
        PlayerData.AddCurrency(currency);
        if (car.Length > 0) Preferences.SetInt(car, 1);
        if (track.Length > 0) Preferences.SetInt(track, 1);
    }
}
