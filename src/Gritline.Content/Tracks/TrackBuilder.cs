using System.Numerics;
using System.Runtime.CompilerServices;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// Turns a <see cref="TrackPlan"/> into scene objects: the lit, fogged world, the terrain (drawn and solid), the
/// scenery and the race markers. The race controller and its friends are added by the track's own scene.
/// </summary>
public static class TrackBuilder
{
    // 4 m cells: the weight map keeps the ground's detail; finer geometry cost more frames than it showed.
    public const int RenderResolution = 161;

    /// <summary>The colour the ground's textures are drawn with (and the far land next to it).</summary>
    public static readonly Color GroundTint = new(0.95f, 0.93f, 0.88f);

    public static void BuildWorld(TrackPlan plan)
    {
        var look = plan.Design.Look;
        RenderSettings.SkyTopColor = look.SkyTop;
        RenderSettings.SkyHorizonColor = look.SkyHorizon;
        RenderSettings.SkyGroundColor = look.SkyGround;
        RenderSettings.AmbientSkyColor = look.AmbientSky;
        RenderSettings.AmbientGroundColor = look.AmbientGround;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        // A haze: the far land fades into the sky rather than ends.
        RenderSettings.FogColor = look.Fog;
        RenderSettings.FogStartDistance = look.FogStart;
        RenderSettings.FogEndDistance = look.FogEnd;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = EulerMath.FromEuler(look.Sun.X, look.Sun.Y, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = look.SunColor;
        light.Intensity = look.SunIntensity;
        BuildClouds(look);
    }

    /// <summary>
    /// Fair-weather clouds on a ring round the camera, inside the haze so it does not wash them out, high enough
    /// that the land never rises in front of them; they go where the camera goes, so they look far away.
    /// </summary>
    static void BuildClouds(TrackLook look)
    {
        if (look.CloudCount <= 0) return;
        var sky = new SceneObject("Clouds");
        sky.AddComponent<CloudLayer>();
        SceneryBatches.Place(sky.Transform, clouds.GetValue(look, CloudPieces));
    }

    /// <summary>Each look's ring of clouds, made once (the same seed every time) and drawn by every build.</summary>
    static readonly ConditionalWeakTable<TrackLook, List<SceneryBatches.Piece>> clouds = new();

    static List<SceneryBatches.Piece> CloudPieces(TrackLook look)
    {
        var art = TrackArt.Shared;
        float radius = MathF.Min(look.FogStart * 0.9f, 80f);
        var rng = new Rng(4242);
        var material = new Material("Unlit/Color", look.Clouds, name: "Clouds");
        var batches = new SceneryBatches();
        for (int i = 0; i < look.CloudCount; i++)
        {
            float yaw = (i + rng.Range(0f, 0.6f)) * 360f / look.CloudCount;
            float elevation = rng.Range(14f, 32f);
            var direction = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(-elevation, yaw, 0f));
            float scale = radius / 80f * rng.Range(0.8f, 1.5f);
            batches.Add(art.Clouds[i % art.Clouds.Length], material, direction * radius,
                EulerMath.FromEuler(0f, yaw + rng.Range(-20f, 20f), 0f), new Vector3(scale, scale * 0.6f, scale), SceneryLayer);
        }
        return batches.Bake("Cloud batch");
    }

    /// <summary>One object carries the physics terrain, its collider and the renderer, sharing the layers.</summary>
    public static Terrain BuildTerrain(TrackPlan plan, TrackArt art)
    {
        var t = plan.Terrain;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var h in t.Heights) { min = MathF.Min(min, h); max = MathF.Max(max, h); }
        float range = MathF.Max(1f, max - min);
        var size = new Vector3(t.Size, range, t.Size);

        var o = new SceneObject("Terrain") { Layer = GameLayers.Ground };
        o.Transform.Position = new Vector3(t.Origin.X, min, t.Origin.Y);

        var layers = art.GroundFor(plan.Design.Ground);
        var weights = weightsOf.GetValue(plan, p => InterleavedWeights(p.Terrain));

        var data = new TerrainData(t.Resolution, t.Resolution, size);
        var metres = new float[t.Heights.Length];
        for (int i = 0; i < metres.Length; i++) metres[i] = t.Heights[i] - min;
        data.SetHeights(metres);
        data.SetLayers(layers, t.WeightResolution, t.WeightResolution, weights);
        var terrain = o.AddComponent<Terrain>();
        terrain.Data = data;
        o.AddComponent<TerrainCollider>();

        var renderer = o.AddComponent<TerrainRenderer>();
        renderer.SetSurface(GroundSurface(plan));
        renderer.SetLayers(layers);
        renderer.SharedMaterial = new Material("Diffuse", GroundTint, name: "Ground");
        return terrain;
    }

    static readonly ConditionalWeakTable<TrackPlan, Lazy<TerrainSurface>> surfaces = new();

    /// <summary>
    /// The drawn ground of a track: made and cut once per process (on another core from the first asking),
    /// then shared by every build of the track, for its picture, the menu's backdrop and each race.
    /// </summary>
    public static TerrainSurface GroundSurface(TrackPlan plan) =>
        surfaces.GetValue(plan, p => new Lazy<TerrainSurface>(() => MakeSurface(p))).Value;

    static TerrainSurface MakeSurface(TrackPlan plan)
    {
        var t = plan.Terrain;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var h in t.Heights) { min = MathF.Min(min, h); max = MathF.Max(max, h); }
        float range = MathF.Max(1f, max - min);
        var surface = new TerrainSurface("Terrain", DownsampledHeights(t, RenderResolution, min, range), RenderResolution, RenderResolution,
            new Vector3(t.Size, range, t.Size), weightsOf.GetValue(plan, p => InterleavedWeights(p.Terrain)), t.WeightResolution, t.WeightResolution, TrackTerrain.LayerCount);
        surface.Prepare();
        return surface;
    }

    /// <summary>Each track's layer weights, cell by cell: the terrain's own data and its drawn surface each take a copy.</summary>
    static readonly ConditionalWeakTable<TrackPlan, float[]> weightsOf = new();

    static float[] InterleavedWeights(TrackTerrain t)
    {
        int m = t.WeightResolution;
        var w = new float[m * m * TrackTerrain.LayerCount];
        for (int k = 0; k < m * m; k++)
            for (int l = 0; l < TrackTerrain.LayerCount; l++)
                w[k * TrackTerrain.LayerCount + l] = t.Weights[l][k];
        return w;
    }

    static float[] DownsampledHeights(TrackTerrain t, int resolution, float min, float range)
    {
        var h = new float[resolution * resolution];
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
            {
                float wx = t.Origin.X + x * t.Size / (resolution - 1), wz = t.Origin.Y + z * t.Size / (resolution - 1);
                h[z * resolution + x] = (t.HeightAt(wx, wz) - min) / range;
            }
        return h;
    }

    /// <summary>
    /// Small scenery (fences, bales, tyres, flags) is drawn on its own layer, so the minimap can leave out
    /// what it would show as a few specks anyway.
    /// </summary>
    public const int SmallSceneryLayer = 10;
    /// <summary>The drawn trees, rocks and gantry (their colliders stay on the props' own objects).</summary>
    public const int SceneryLayer = 12;
    /// <summary>What only the minimap draws: a flat map of the track.</summary>
    public const int MapLayer = 11;

    public static void BuildScenery(TrackPlan plan, TrackArt art)
    {
        var root = new SceneObject("Scenery");
        var crowns = root.AddComponent<CameraObstacles>();
        // The props' own objects (their colliders) are made every time; their combined meshes only the first.
        bool baked = sceneryPieces.TryGetValue(plan, out var pieces);
        var batches = baked ? null : new SceneryBatches();
        int n = 0;
        foreach (var s in plan.Scenery)
        {
            n++;
            switch (s.Kind)
            {
                case SceneryKind.Tree:
                    Solid(root, batches, "Tree", art.Trees[n % art.Trees.Length], art, s, trunk: 0.35f);
                    Crown(crowns, s, new Vector3(0f, 3.85f, 0f), 1.7f);
                    break;
                case SceneryKind.Pine:
                    Solid(root, batches, "Pine", art.Pines[n % art.Pines.Length], art, s, trunk: 0.3f);
                    Crown(crowns, s, new Vector3(0f, 2.3f, 0f), 1.5f);
                    Crown(crowns, s, new Vector3(0f, 4.3f, 0f), 0.95f);
                    break;
                case SceneryKind.Rock: Solid(root, batches, "Rock", art.Rocks[n % art.Rocks.Length], art, s, trunk: 0f); break;
                case SceneryKind.Fence:
                    // The fence model is a six-metre run; a boundary piece stretches it to its own length.
                    var fence = Placed(root, batches, "Fence", art.Fence, art.Painted, s.Position, s.Rotation, new Vector3(s.Size.X / 6f, 1f, 1f), SmallSceneryLayer);
                    var box = fence.AddComponent<BoxCollider>();
                    box.Size = new Vector3(6f, 1.2f, 0.2f);
                    box.Center = new Vector3(0f, 0.6f, 0f);
                    break;
                case SceneryKind.RockWall:
                    var wall = Placed(root, batches, "RockWall", art.Rocks[n % art.Rocks.Length], art.Painted, s.Position, s.Rotation,
                        new Vector3(s.Size.X / 2.2f, s.Size.Y / 1.1f, s.Size.Z / 2.2f), SceneryLayer);
                    var block = wall.AddComponent<BoxCollider>();
                    block.Size = new Vector3(2f, 1.2f, 1.6f);
                    block.Center = new Vector3(0f, 0.5f, 0f);
                    break;
                case SceneryKind.Cactus: Solid(root, batches, "Cactus", art.Cacti[n % art.Cacti.Length], art, s, trunk: 0.3f); break;
                case SceneryKind.Hay: Placed(root, batches, "HayBale", art.HayBale, art.Painted, s.Position, s.Rotation, Vector3.One, SmallSceneryLayer); break;
                case SceneryKind.Tyres: Placed(root, batches, "Tyres", art.TyreStack, art.Painted, s.Position, s.Rotation, Vector3.One, SmallSceneryLayer); break;
                case SceneryKind.Flag: Placed(root, batches, "Flag", art.Flags[n % art.Flags.Length], art.Painted, s.Position, s.Rotation, Vector3.One, SmallSceneryLayer); break;
                case SceneryKind.Gantry:
                    var gantry = Placed(root, batches, "StartGantry", batches != null ? SceneryModels.Gantry(s.Size.X, s.Size.Y) : null, art.Painted, s.Position, s.Rotation, Vector3.One, SceneryLayer);
                    foreach (float side in new[] { -1f, 1f })
                    {
                        var post = gantry.AddComponent<BoxCollider>();
                        post.Size = new Vector3(0.5f, s.Size.Y, 0.5f);
                        post.Center = new Vector3(side * s.Size.X / 2f, s.Size.Y / 2f, 0f);
                    }
                    break;
            }
        }
        if (batches != null)
        {
            pieces = batches.Bake("Scenery batch");
            sceneryPieces.AddOrUpdate(plan, pieces);
        }
        SceneryBatches.Place(root.Transform, pieces!);
    }

    /// <summary>Each track's scenery as combined meshes, made by its first build and drawn by every later one.</summary>
    static readonly ConditionalWeakTable<TrackPlan, List<SceneryBatches.Piece>> sceneryPieces = new();

    /// <summary>Trees and rocks stop a vehicle: a trunk-sized capsule, or a sphere the size of the rock.</summary>
    static void Solid(SceneObject root, SceneryBatches? batches, string name, Mesh mesh, TrackArt art, Placement s, float trunk)
    {
        var o = Placed(root, batches, name, mesh, art.Painted, s.Position, s.Rotation, s.Size, SceneryLayer);
        if (trunk > 0f)
        {
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = trunk;
            c.Height = 3f;
            c.Center = new Vector3(0f, 1.5f, 0f);
        }
        else
        {
            var c = o.AddComponent<SphereCollider>();
            c.Radius = 0.9f;
            c.Center = new Vector3(0f, 0.1f, 0f);
        }
    }

    /// <summary>
    /// A sphere round part of a tree's leaves (in the model's own metres) that the chase camera keeps out of.
    /// Only the camera sees it: vehicles pass under the leaves, and the race's physics has no collider for them.
    /// </summary>
    static void Crown(CameraObstacles crowns, Placement s, Vector3 local, float radius) =>
        crowns.AddSphere(s.Position + Vector3.Transform(local * s.Size, s.Rotation), radius * MathF.Max(s.Size.X, s.Size.Z));

    /// <summary>A static prop: its own object (for colliders and searches) whose mesh is drawn in a combined batch.</summary>
    static SceneObject Placed(SceneObject root, SceneryBatches? batches, string name, Mesh? mesh, Material material,
        Vector3 position, Quaternion rotation, Vector3 scale, int drawLayer)
    {
        // The prop's colliders share its drawn layer, so the chase camera can tell scenery from racers.
        var o = new SceneObject(name) { Layer = drawLayer };
        o.Transform.SetParent(root.Transform, keepWorld: false);
        o.Transform.SetPositionAndRotation(position, rotation);
        o.Transform.LocalScale = scale;
        if (mesh != null) batches?.Add(mesh, material, position, rotation, scale, drawLayer);
        return o;
    }

    /// <summary>
    /// One mesh holds every wheel's marks; its vertex alpha fades each strip in and out. They are drawn as ruts
    /// in the dirt, darker ground with soft edges, not as rubber on tarmac.
    /// </summary>
    public static void BuildSkidmarks(TrackLook? look = null)
    {
        var material = new Material("Transparent/Diffuse", (look ?? new TrackLook()).Ruts, TrackArt.Shared.Rut, name: "Skid marks");
        new SceneObject("Skidmarks").AddComponent<Skidmark>().skidmarksMaterial = material;
    }

    public static SceneObject Prop(SceneObject? parent, string name, Mesh mesh, Material material, Vector3 position,
        Quaternion rotation, Vector3 scale)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        o.Transform.SetPositionAndRotation(position, rotation);
        o.Transform.LocalScale = scale;
        return o;
    }

    /// <summary>A trigger box of the plan's size, on a child of <paramref name="parent"/>.</summary>
    public static SceneObject Trigger(Transform parent, string name, Vector3 position, Quaternion rotation, Vector3 size, string? tag = null)
    {
        var o = new SceneObject(name) { Tag = tag ?? Tags.Untagged, Layer = Layers.IgnoreRaycast };
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.SetPositionAndRotation(position, rotation);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }
}
