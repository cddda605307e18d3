using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// Two looking-only scenes for checking the art: the five vehicles lined up in the sun ("Showroom"), and DustBowl
/// seen from high above ("DustBowlOverview"). Nothing races in them.
/// </summary>
public static class ShowcaseScenes
{
    public const string Showroom = "Showroom";
    public const string Overview = "DustBowlOverview";

    public static SceneDefinition ShowroomDefinition => new(Showroom, BuildShowroom);
    public static SceneDefinition OverviewDefinition => new(Overview, BuildOverview);

    static void BuildShowroom()
    {
        var plan = DustBowlScene.Plan;
        TrackBuilder.BuildWorld(plan);
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var floor = TrackBuilder.Prop(null, "Floor", MeshBuilder.Plane(200f, 200f, 1, 1), new Material("Diffuse", Color.White, TrackArt.Shared.PackedDirt), new Vector3(0f, 0.001f, 0f), Quaternion.Identity, Vector3.One);
        floor.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale = new Vector2(25f, 25f);

        for (int i = 0; i < VehicleCatalog.Names.Length; i++)
        {
            var template = Resources.LoadTemplate(VehicleCatalog.PlayerPath(VehicleCatalog.Names[i]));
            if (template == null) continue;
            var copy = SceneObject.Instantiate(template, new Vector3((i - 2) * 3f, 0.45f, 0f), EulerMath.FromEuler(0f, 150f, 0f));
            // Parked: no driver, no race, no cameras of its own.
            foreach (var t in copy.Transform.DepthFirst())
                if (t.Name == "Cameras") t.SceneObject.SetActive(false);
        }
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 3.2f, -10.5f);
        cam.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        cam.AddComponent<Camera>().FieldOfView = 50f;
        cam.AddComponent<AudioListener>();
    }

    static IEnumerable<float> BuildOverview()
    {
        var plan = DustBowlScene.Plan;
        var art = TrackArt.Shared;
        TrackBuilder.BuildWorld(plan);
        TrackBuilder.BuildTerrain(plan, art);
        yield return 0.5f;
        TrackBuilder.BuildScenery(plan, art);
        RenderSettings.FogStartDistance = 600f;
        RenderSettings.FogEndDistance = 1400f;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 520f, -330f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 10f));
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55f;
        c.FarClipPlane = 1500f;
        cam.AddComponent<AudioListener>();
        yield return 1f;
    }
}
