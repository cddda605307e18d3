using Gritline.Platform;

namespace Gritline.Game;

/// <summary>Reads the menu's choices for the race from the store into the race controller.</summary>
public class DataLoader : Behaviour
{
    public string ResourceFolder = "PlayerVehicles/";

    public void LoadRacePreferences() { }
}
