using Gritline.Content;
using Gritline.Platform;

namespace Gritline;

/// <summary>Everything the game does once before its first scene: data folder, store, log, seed, content.</summary>
public static class GameStartup
{
    public static Engine CreateEngine(string? dataDir, int? seed)
    {
        var folder = DataFolder.Setup(dataDir);
        Log.OpenFile(DataFolder.LogPath);
        Preferences.Store = PreferenceStore.Open(DataFolder.PrefsPath);
        if (seed != null) Rng.SetSeed(seed.Value);
        Log.Info($"Gritline starting; data folder {folder}, seed {Rng.Shared.Seed}.");
        var engine = Engine.CreateHeadless();
        GameContent.Register();
        return engine;
    }

    /// <summary>Loads the named scene, or the start-up scene; false (with a message) for an unknown name.</summary>
    public static bool LoadFirstScene(string? scene)
    {
        if (scene == null)
        {
            Scenes.LoadNow(0);
            return true;
        }
        if (Scenes.IndexOf(scene) < 0)
        {
            Console.Error.WriteLine($"There is no scene named '{scene}'. Scenes: {string.Join(", ", SceneNames())}.");
            return false;
        }
        Scenes.LoadNow(scene);
        return true;
    }

    static IEnumerable<string> SceneNames()
    {
        for (int i = 0; i < Scenes.Count; i++) yield return Scenes.NameAt(i);
    }
}
