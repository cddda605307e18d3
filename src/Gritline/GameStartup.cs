using Gritline.Content;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline;

/// <summary>Everything the game does once before its first scene: data folder, store, log, seed, content.</summary>
public static class GameStartup
{
    static DataFolderLock? folderLock;

    /// <summary>
    /// Sets up the folder, the log, the store and the engine; null (after saying why) when another copy of
    /// the game holds the data folder.
    /// </summary>
    public static Engine? CreateEngine(string? dataDir, int? seed)
    {
        var folder = DataFolder.Setup(dataDir);
        Log.OpenFile(DataFolder.LogPath);
        if (!ClaimDataFolder(folder)) return null;
        Preferences.Store = PreferenceStore.Open(DataFolder.PrefsPath);
        if (seed != null) Rng.SetSeed(seed.Value);
        Log.Info($"Gritline starting; data folder {folder}, seed {Rng.Shared.Seed}.");
        var engine = Engine.CreateHeadless();
        // Once, before the first scene: a first start hands out the starting balance, later starts keep theirs.
        PlayerData.LoadCurrency();
        GameContent.Register();
        return engine;
    }

    /// <summary>
    /// A second copy on the same folder exits rather than running read-only: a read-only copy would let the
    /// player race, earn and buy, and then silently lose all of it; saying so at once loses nothing.
    /// </summary>
    static bool ClaimDataFolder(string folder)
    {
        switch (DataFolderLock.TryTake(folder, out folderLock, out var detail))
        {
            case DataFolderLock.Outcome.Taken:
                return true;
            case DataFolderLock.Outcome.HeldByAnother:
                Log.Error($"Gritline is already running with the data folder {folder} ({detail}); this copy stops so that the two cannot overwrite each other's progress. Close the other one, or start this one with its own --data-dir.");
                return false;
            default:
                Log.Warning($"Could not lock the data folder {folder} ({detail}); nothing stops a second copy of the game from using it too.");
                return true;
        }
    }

    /// <summary>Lets another copy of the game use the data folder (after the engine has shut down and saved).</summary>
    public static void ReleaseDataFolder()
    {
        folderLock?.Dispose();
        folderLock = null;
    }

    /// <summary>
    /// Writes the race preferences a race scene reads, as the menu does before it loads a track: the race type,
    /// the opponents and the level, each only when given or not yet stored.
    /// </summary>
    public static void WriteRacePreferences(string? raceType, int? opponents, int? level)
    {
        if (raceType != null || !Preferences.HasKey(PreferenceKeys.RaceType))
            Preferences.SetString(PreferenceKeys.RaceType, raceType ?? "Circuit");
        if (opponents != null || !Preferences.HasKey(PreferenceKeys.Opponents))
            Preferences.SetInt(PreferenceKeys.Opponents, opponents ?? 5);
        if (level != null) Preferences.SetInt(PreferenceKeys.LevelId, level.Value);
        if (!Preferences.HasKey(PreferenceKeys.PlayerVehicle))
            Preferences.SetString(PreferenceKeys.PlayerVehicle, VehicleCatalog.DefaultVehicle);
    }

    /// <summary>
    /// Loads the named scene, or the start-up scene; false (with a message) for an unknown name. With
    /// <paramref name="checkOnly"/> it only tells whether the name is known.
    /// </summary>
    public static bool LoadFirstScene(string? scene, bool checkOnly = false)
    {
        if (scene == null)
        {
            if (checkOnly) return true;
            Scenes.LoadNow(0);
            return true;
        }
        if (Scenes.IndexOf(scene) < 0)
        {
            Console.Error.WriteLine($"There is no scene named '{scene}'. Scenes: {string.Join(", ", SceneNames())}.");
            return false;
        }
        if (checkOnly) return true;
        Scenes.LoadNow(scene);
        return true;
    }

    static IEnumerable<string> SceneNames()
    {
        for (int i = 0; i < Scenes.Count; i++) yield return Scenes.NameAt(i);
    }
}
