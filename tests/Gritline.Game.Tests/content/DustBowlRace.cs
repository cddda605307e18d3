using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The real DustBowl race scene, loaded headless in a fresh engine with the race preferences a test asks for.</summary>
static class DustBowlRace
{
    public static HeadlessHost Load(int seed, string raceType = "Circuit", int opponents = 5, string vehicle = "Quadbike1", int? level = null,
        bool overFrames = false)
    {
        Preferences.Store = PreferenceStore.InMemory();
        Rng.SetSeed(seed);
        var engine = Engine.CreateHeadless();
        GameContent.Register();
        Preferences.SetString(PreferenceKeys.RaceType, raceType);
        Preferences.SetInt(PreferenceKeys.Opponents, opponents);
        if (level is int l) Preferences.SetInt(PreferenceKeys.LevelId, l);
        Preferences.SetString(PreferenceKeys.PlayerVehicle, vehicle);
        var host = new HeadlessHost(engine);
        if (!overFrames) Scenes.LoadNow(DustBowlScene.Name);
        else
        {
            // As the menu loads it: built over frames beside the scene it replaces.
            var load = Scenes.LoadAsync(DustBowlScene.Name)!;
            if (!host.RunUntil(() => load.IsDone, 30f)) throw new InvalidOperationException("DustBowl did not load");
        }
        return host;
    }
}
