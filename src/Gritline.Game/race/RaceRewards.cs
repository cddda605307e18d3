namespace Gritline.Game;

/// <summary>What finishing in one place pays: currency, and the store keys of a vehicle and a track to unlock.</summary>
public class RaceRewards
{
    public int currency;
    /// <summary>Store key set to 1 to unlock a vehicle; empty for none.</summary>
    public string carUnlock = "";
    /// <summary>Store key set to 1 to unlock a track; empty for none.</summary>
    public string trackUnlock = "";
}
