using Gritline.Platform;

namespace Gritline.Content;

/// <summary>Registers the game's scenes, templates and texts with the engine.</summary>
public static class GameContent
{
    public const string StartupScene = "Startup";

    public static void Register()
    {
        Scenes.SetBuildOrder(
            new SceneDefinition(StartupScene, () => { }));
    }
}
