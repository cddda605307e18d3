using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The real DustBowl race scene, loaded headless in a fresh engine with the race preferences a test asks for.</summary>
static class DustBowlRace
{
    public static HeadlessHost Load(int seed, string raceType = "Circuit", int opponents = 5, string vehicle = "Quadbike1", int? level = null)
    {
        Preferences.Store = PreferenceStore.InMemory();
        Rng.SetSeed(seed);
        var engine = Engine.CreateHeadless();
        GameContent.Register();
        Preferences.SetString(PreferenceKeys.RaceType, raceType);
        Preferences.SetInt(PreferenceKeys.Opponents, opponents);
        if (level is int l) Preferences.SetInt(PreferenceKeys.LevelId, l);
        Preferences.SetString(PreferenceKeys.PlayerVehicle, vehicle);
        Scenes.LoadNow(DustBowlScene.Name);
        return new HeadlessHost(engine);
    }
}
