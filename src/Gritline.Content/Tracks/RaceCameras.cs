using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>The race scene's cameras: the chase camera that hears the race, and the minimap in a corner.</summary>
public static class RaceCameras
{
    public const string MinimapName = "Minimap_Camera";

    public static void Build(TrackPlan plan)
    {
        BuildMap(plan);
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(0f, 20f, -30f);
        var cam = main.AddComponent<Camera>();
        cam.CullingMask = Layers.AllMask & ~Layers.MaskOf(TrackBuilder.MapLayer);
        cam.FieldOfView = 62f;
        cam.NearClipPlane = 0.2f;
        // Nothing is seen past the fog: do not draw it.
        cam.FarClipPlane = plan.Design.Look.FogEnd + 10f;
        main.AddComponent<AudioListener>();
        var chase = main.AddComponent<PlayerCamera>();
        chase.distance = 5.5f;
        chase.height = 2f;
        chase.lookAtHeight = 0.8f;
        // The camera pulls in rather than sit inside a trunk, a rock or a bank.
        chase.obstacleMask = Layers.MaskOf(GameLayers.Ground) | Layers.MaskOf(TrackBuilder.SceneryLayer) | Layers.MaskOf(TrackBuilder.SmallSceneryLayer);

        // The minimap looks straight down from above the player, drawn over the corner of the screen.
        var mini = new SceneObject(MinimapName);
        mini.Transform.Rotation = EulerMath.FromEuler(90f, 0f, 0f);
        var map = mini.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 75f;
        map.Depth = 2f;
        map.Rect = new Rect(0.78f, 0.64f, 0.2f, 0.33f);
        map.ClearFlags = CameraClearFlags.SolidColor;
        map.BackgroundColor = new Color(0.2f, 0.24f, 0.2f);
        map.FarClipPlane = 400f;
        // A flat map of the track with the racers' arrows over it: drawing the world or the vehicles a second
        // time up there would cost more than the rest of the corner view and show only specks.
        map.CullingMask = Layers.MaskOf(TrackBuilder.MapLayer);
        mini.AddComponent<MinimapFollowTarget>().height = 150f;
    }

    /// <summary>Grass with the road drawn on it, below the whole terrain, on the layer only the minimap sees.</summary>
    static void BuildMap(TrackPlan plan)
    {
        var t = plan.Terrain;
        float below = float.MaxValue;
        foreach (var h in t.Heights) below = MathF.Min(below, h);
        below -= 5f;
        var b = new GeometryBuilder();
        var grass = new Color(0.36f, 0.52f, 0.24f);
        var road = new Color(0.72f, 0.56f, 0.36f);
        float half = t.Size / 2f;
        b.AddQuad(new Vector3(-half, below, -half), new Vector3(-half, below, half), new Vector3(half, below, half),
            new Vector3(half, below, -half), Vector3.UnitY, default, default, default, default, grass);
        foreach (var f in plan.Design.Features) f.DrawOnMap(b, below + 0.25f);
        var c = plan.Curve;
        float w = plan.Design.RoadHalfWidth;
        for (int i = 0; i < c.Count; i += 2)
        {
            int j = (i + 2) % c.Count;
            var a = c.Ground[i];
            var n = c.Ground[j];
            var ra = new Vector2(c.Tangents[i].Y, -c.Tangents[i].X) * w;
            var rn = new Vector2(c.Tangents[j].Y, -c.Tangents[j].X) * w;
            float y = below + 0.5f;
            b.AddQuad(new Vector3(a.X - ra.X, y, a.Y - ra.Y), new Vector3(n.X - rn.X, y, n.Y - rn.Y),
                new Vector3(n.X + rn.X, y, n.Y + rn.Y), new Vector3(a.X + ra.X, y, a.Y + ra.Y), Vector3.UnitY,
                default, default, default, default, road);
        }
        var o = TrackBuilder.Prop(null, "Minimap map", b.Build("Minimap map"), new Material("Unlit/Color", Color.White, name: "Map"),
            Vector3.Zero, Quaternion.Identity, Vector3.One);
        o.Layer = TrackBuilder.MapLayer;
    }
}
