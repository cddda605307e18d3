/*
 * Builds scenes that are only looked at, each a SceneDefinition pairing a name with a build
 * routine. The showroom is built in one call on its own flat floor. The overview and edge views
 * take a TrackScene and are iterators: both first run BuildLand to its end, land then scenery, and
 * then add the main camera.
 */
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
    /// <summary>
    /// The name is the track's own name plus "Overview", so it matches the Overview constant only
    /// while that track is called DustBowl.
    /// </summary>
    public static SceneDefinition OverviewDefinition => OverviewOf(DustBowlScene.Scene);

    static void BuildShowroom()
    {
        var plan = DustBowlScene.Plan;
        TrackBuilder.BuildWorld(plan);
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        // The box is 1 m thick, so a centre at -0.5 puts its top at y = 0, just under the drawn
        // floor.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var floor = TrackBuilder.Prop(null, "Floor", MeshBuilder.Plane(200f, 200f, 1, 1), new Material("Diffuse", Color.White, TrackArt.Shared.PackedDirt), new Vector3(0f, 0.001f, 0f), Quaternion.Identity, Vector3.One);
        floor.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale = new Vector2(25f, 25f);

        for (int i = 0; i < VehicleCatalog.Names.Length; i++)
        {
            var template = Resources.LoadTemplate(VehicleCatalog.PlayerPath(VehicleCatalog.Names[i]));
            if (template == null) continue;
            // Centred for five names: i - 2 gives x = -6, -3, 0, 3, 6. A missing template leaves a
            // gap, since the place depends on i alone.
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

    /// <summary>A track seen from high above, its whole playable ground and the land round it in view.</summary>
    public static SceneDefinition OverviewOf(TrackScene track) => new(track.Name + "Overview", () => BuildOverview(track));

    /// <summary>A track's edge where a player would try to leave it: standing inside the boundary, looking out.</summary>
    public static SceneDefinition EdgeOf(TrackScene track) => new(track.Name + "Edge", () => BuildEdge(track));

    static IEnumerable<float> BuildLand(TrackScene track)
    {
        track.BuildLand();
        yield return 0.5f;
        track.BuildScenery();
    }

    static IEnumerable<float> BuildOverview(TrackScene track)
    {
        foreach (var p in BuildLand(track)) yield return p;
        // Set after the land, so these distances replace any set while it was built. A 600 m map
        // puts the camera about 578 m from the centre, where fog ending at 440 m, as in
        // RiverBend's look, would hide the ground.
        RenderSettings.FogStartDistance = 600f;
        RenderSettings.FogEndDistance = 1400f;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        float size = track.Design.MapSize;
        cam.Transform.Position = new Vector3(0f, size * 0.81f, -size * 0.52f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 10f));
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55f;
        c.FarClipPlane = 1500f;
        cam.AddComponent<AudioListener>();
        yield return 1f;
    }

    static IEnumerable<float> BuildEdge(TrackScene track)
    {
        foreach (var p in BuildLand(track)) yield return p;
        var plan = track.Plan;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Takes the entry a third of the way through the list; with no boundary entries it stands
        // near the origin, facing +Z.
        var (point, outward) = plan.Boundary.Count > 0 ? plan.Boundary[plan.Boundary.Count / 3] : (Vector3.Zero, Vector3.UnitZ);
        var stand = point - outward * 8f;
        // The ground 8 m further in may lie at another level, so the height is read again there.
        stand.Y = plan.Terrain.HeightAt(stand.X, stand.Z) + 2.2f;
        cam.Transform.Position = stand;
        cam.Transform.LookAt(point + outward * 40f + new Vector3(0f, -2f, 0f));
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 62f;
        c.FarClipPlane = 490f;
        cam.AddComponent<AudioListener>();
        yield return 1f;
    }
}
