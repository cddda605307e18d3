using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Scenes;

/// <summary>Scene loading for game code: by build index or by name, at the end of the frame or over several frames.</summary>
public static class Scenes
{
    static SceneRegistry Registry => Engine.Current.SceneRegistry;

    public static int ActiveIndex => Registry.ActiveIndex;
    public static string ActiveName => Registry.ActiveName;
    public static int Count => Registry.Count;
    public static int LoadsCompleted => Registry.LoadsCompleted;

    public static void SetBuildOrder(params SceneDefinition[] scenes) => Registry.SetBuildOrder(scenes);
    public static void Add(SceneDefinition scene) => Registry.Add(scene);
    public static int IndexOf(string name) => Registry.IndexOf(name);
    public static string NameAt(int index) => Registry.NameAt(index);

    /// <summary>Switches scenes at the end of this frame. An unknown index logs an error and keeps the scene.</summary>
    public static void Load(int index) => Registry.Request(index);

    public static void Load(string name)
    {
        int index = Registry.IndexOf(name);
        if (index < 0) { Log.Error($"No scene named '{name}'; staying in '{ActiveName}'."); return; }
        Registry.Request(index);
    }

    public static AsyncSceneLoad? LoadAsync(int index) => Registry.RequestAsync(index);

    public static AsyncSceneLoad? LoadAsync(string name)
    {
        int index = Registry.IndexOf(name);
        if (index < 0) { Log.Error($"No scene named '{name}'; staying in '{ActiveName}'."); return null; }
        return Registry.RequestAsync(index);
    }

    /// <summary>Loads a scene immediately, outside any frame: for the program's start and for tests.</summary>
    public static void LoadNow(string name)
    {
        int index = Registry.IndexOf(name);
        if (index < 0) { Log.Error($"No scene named '{name}'; staying in '{ActiveName}'."); return; }
        Registry.LoadNow(index);
    }

    public static void LoadNow(int index) => Registry.LoadNow(index);
}
