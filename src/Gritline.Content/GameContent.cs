using Gritline.Platform;

namespace Gritline.Content;

/// <summary>Registers the game's scenes, templates and texts with the engine.</summary>
public static class GameContent
{
    public const string StartupScene = Content.StartupScene.Name;
    public const string MenuScene = Content.MenuScene.Name;

    public static void Register()
    {
        Surfaces.Register();
        VehicleCatalog.Register();
        RacerPointers.Register();
        RacerLabelTemplate.Register();
        Resources.RegisterText(RacerNames.ResourcePath, RacerNames.Text);
        GameAds.Configure();
        // The start-up scene first and the menu next, as the title moves on by build index; then every track.
        var order = new List<SceneDefinition> { Content.StartupScene.Definition, Content.MenuScene.Definition };
        foreach (var track in TrackCatalog.All) order.Add(track.Track.Definition);
        order.Add(ShowcaseScenes.ShowroomDefinition);
        order.Add(ShowcaseScenes.OverviewDefinition);
        order.Add(ShowcaseScenes.EdgeOf(DustBowlScene.Scene));
        foreach (var track in new[] { PineRidge.Scene, RiverBend.Scene, RedMesa.Scene })
        {
            order.Add(ShowcaseScenes.OverviewOf(track));
            order.Add(ShowcaseScenes.EdgeOf(track));
        }
        order.Add(SkidPad.Definition);
        Scenes.SetBuildOrder(order.ToArray());
    }
}
