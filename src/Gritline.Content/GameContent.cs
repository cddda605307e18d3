using Gritline.Platform;

namespace Gritline.Content;

/// <summary>Registers the game's scenes, templates and texts with the engine.</summary>
public static class GameContent
{
    public const string StartupScene = "Startup";

    public static void Register()
    {
        Surfaces.Register();
        VehicleCatalog.Register();
        RacerPointers.Register();
        Resources.RegisterText(RacerNames.ResourcePath, RacerNames.Text);
        Scenes.SetBuildOrder(
            new SceneDefinition(StartupScene, () => { }),
            DustBowlScene.Definition,
            ShowcaseScenes.ShowroomDefinition,
            ShowcaseScenes.OverviewDefinition,
            ShowcaseScenes.EdgeOf(DustBowlScene.Scene),
            SkidPad.Definition);
    }
}
