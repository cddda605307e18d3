using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// A river winding along a valley floor, which the road crosses twice: once through a shallow ford, where the
/// road dips under the water (it splashes, and the water holds a vehicle back), and once over a timber bridge.
/// Elsewhere the river is too deep to drive: a racer that goes in is put back on the route.
/// </summary>
public sealed class River : TrackFeature
{
    const float Cell = 8f;

    readonly Vector2[] line;
    readonly float mapSize;
    float[]? field;
    int size;

    public River(Vector2[] course, float mapSize, Vector2 ford, Vector2 bridge)
    {
        line = Resample(course, 4f);
        this.mapSize = mapSize;
        FordNear = ford;
        BridgeNear = bridge;
    }

    public float HalfWidth { get; init; } = 9f;
    /// <summary>How far the banks slope from the water's edge up to the valley floor.</summary>
    public float Bank { get; init; } = 9f;
    public float Depth { get; init; } = 1.8f;
    public float WaterLevel { get; init; } = -0.3f;
    /// <summary>How deep the road lies under the water at the ford.</summary>
    public float FordDepth { get; init; } = 0.35f;
    /// <summary>How high the bridge deck stands above the water.</summary>
    public float DeckHeight { get; init; } = 1.6f;
    /// <summary>How far the valley walls rise on either side of the river.</summary>
    public float ValleyRise { get; init; } = 26f;

    public Vector2 FordNear { get; }
    public Vector2 BridgeNear { get; }
    /// <summary>Distances along the driving line of the two crossings, once the profile is shaped.</summary>
    public float FordAt { get; private set; }
    public float BridgeAt { get; private set; }

    /// <summary>Half the length of the bridge deck: over the water and both banks, resting on the ground at each end.</summary>
    public float DeckHalfLength => HalfWidth + Bank + 3f;

    public float DistanceToRiver(float x, float z)
    {
        field ??= BuildField();
        float fx = (x + mapSize / 2f) / Cell, fz = (z + mapSize / 2f) / Cell;
        int x0 = Math.Clamp((int)MathF.Floor(fx), 0, size - 2), z0 = Math.Clamp((int)MathF.Floor(fz), 0, size - 2);
        float tx = Math.Clamp(fx - x0, 0f, 1f), tz = Math.Clamp(fz - z0, 0f, 1f);
        float a = field[z0 * size + x0], b = field[z0 * size + x0 + 1];
        float c = field[(z0 + 1) * size + x0], e = field[(z0 + 1) * size + x0 + 1];
        return (a * (1 - tx) + b * tx) * (1 - tz) + (c * (1 - tx) + e * tx) * tz;
    }

    /// <summary>The valley: the ground flattens towards the river and rises into wooded sides away from it.</summary>
    public override float Relief(float x, float z, float height)
    {
        float d = DistanceToRiver(x, z);
        float floor = TrackSculptor.SmoothStep(25f, 190f, d);
        return height * (0.15f + 0.85f * floor) + ValleyRise * TrackSculptor.SmoothStep(90f, 320f, d);
    }

    public override void ShapeProfile(TrackCurve curve, TrackDesign design)
    {
        int ford = Nearest(curve, FordNear), bridge = Nearest(curve, BridgeNear);
        FordAt = ford * curve.Spacing;
        BridgeAt = bridge * curve.Spacing;
        // The ford: the road runs down into the river bed and out again.
        float fordRoad = WaterLevel - FordDepth;
        float flat = HalfWidth + Bank * 0.5f, reach = HalfWidth + Bank + 28f;
        Reshape(curve, ford, reach, s => s < flat ? 1f : 1f - TrackSculptor.SmoothStep(flat, reach, s), (h, w) => MathF.Min(h, h + (fordRoad - h) * w));
        // The bridge: the road climbs onto the deck, level across the river, and back down.
        float deck = WaterLevel + DeckHeight;
        float level = DeckHalfLength + 2f, ramp = level + 30f;
        Reshape(curve, bridge, ramp, s => s < level ? 1f : 1f - TrackSculptor.SmoothStep(level, ramp, s), (h, w) => h + (deck - h) * w);
    }

    static void Reshape(TrackCurve curve, int centre, float reach, Func<float, float> weight, Func<float, float, float> apply)
    {
        int samples = (int)MathF.Ceiling(reach / curve.Spacing);
        for (int k = -samples; k <= samples; k++)
        {
            int i = ((centre + k) % curve.Count + curve.Count) % curve.Count;
            float w = weight(MathF.Abs(k * curve.Spacing));
            curve.Heights[i] = apply(curve.Heights[i], w);
            curve.Banking[i] *= 1f - w;
        }
    }

    /// <summary>The channel: cut into the valley floor everywhere but under the ford's road.</summary>
    public override void ShapeGround(TrackTerrain t, TrackCurve curve, TrackDesign design)
    {
        var fordPoint = curve.Ground[curve.IndexAt(FordAt)];
        float keepRoad = design.RoadHalfWidth + 2.5f;
        for (int z = 0; z < t.Resolution; z++)
            for (int x = 0; x < t.Resolution; x++)
            {
                float wx = t.Origin.X + x * t.CellSize, wz = t.Origin.Y + z * t.CellSize;
                float d = DistanceToRiver(wx, wz);
                if (d >= HalfWidth + Bank) continue;
                int k = z * t.Resolution + x;
                bool fordRoad = t.DistanceToRoad[k] < keepRoad && Vector2.Distance(new Vector2(wx, wz), fordPoint) < HalfWidth + Bank + 12f;
                float bed = fordRoad ? WaterLevel - FordDepth : WaterLevel - Depth;
                float open = TrackSculptor.SmoothStep(HalfWidth * 0.6f, HalfWidth + Bank, d);
                float h = t.Heights[k];
                t.Heights[k] = fordRoad ? MathF.Min(h, bed + (h - bed) * open) : MathF.Min(h, bed) + (h - MathF.Min(h, bed)) * open;
            }
    }

    /// <summary>The river bed and the ford take the ground's fourth layer: the wheels splash in it.</summary>
    public override void Paint(TrackTerrain t, TrackCurve curve, TrackDesign design)
    {
        int m = t.WeightResolution;
        float texel = t.Size / m;
        for (int z = 0; z < m; z++)
            for (int x = 0; x < m; x++)
            {
                float wx = t.Origin.X + (x + 0.5f) * texel, wz = t.Origin.Y + (z + 0.5f) * texel;
                float d = DistanceToRiver(wx, wz);
                float wet = 1f - TrackSculptor.SmoothStep(HalfWidth + Bank * 0.4f, HalfWidth + Bank * 0.7f, d);
                if (wet <= 0f) continue;
                int k = z * m + x;
                for (int l = 0; l < TrackTerrain.LayerCount; l++) t.Weights[l][k] *= 1f - wet;
                t.Weights[TrackTerrain.Mud][k] += wet;
            }
    }

    public override bool AllowsScenery(float x, float z) => DistanceToRiver(x, z) > HalfWidth + Bank + 3f;

    public override bool AllowsRacer(float x, float z)
    {
        if (DistanceToRiver(x, z) > HalfWidth + 2f) return true;
        // Across the water only at the crossings.
        return Vector2.Distance(new Vector2(x, z), crossingFord) < HalfWidth + 14f ||
               Vector2.Distance(new Vector2(x, z), crossingBridge) < DeckHalfLength + 6f;
    }

    Vector2 crossingFord = new(float.MaxValue), crossingBridge = new(float.MaxValue);

    public override void Plan(TrackPlan plan)
    {
        var c = plan.Curve;
        crossingFord = c.Ground[c.IndexAt(FordAt)];
        crossingBridge = c.Ground[c.IndexAt(BridgeAt)];
    }

    public override void Build(TrackPlan plan, TrackArt art)
    {
        var root = new SceneObject("River");
        BuildWater(root);
        BuildFord(root, plan);
        BuildBridge(root, plan, art);
    }

    /// <summary>The water's surface: a see-through strip along the river, a little wider than the channel floor.</summary>
    void BuildWater(SceneObject root)
    {
        var b = new GeometryBuilder();
        AddStrip(b, WaterLevel, new Color(0.55f, 0.72f, 0.78f));
        var mesh = b.Build("River water");
        mesh.RecalculateBounds();
        var water = new Material("Transparent/Diffuse", new Color(0.7f, 0.85f, 0.95f, 0.62f), name: "Water");
        TrackBuilder.Prop(root, "Water", mesh, water, Vector3.Zero, Quaternion.Identity, Vector3.One).Layer = Layers.Water;
    }

    public override void DrawOnMap(GeometryBuilder map, float y) => AddStrip(map, y, new Color(0.3f, 0.5f, 0.75f));

    void AddStrip(GeometryBuilder b, float height, Color tint)
    {
        float half = HalfWidth + Bank * 0.55f;
        float edge = mapSize / 2f - 1f;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i];
            var n = line[i + 1];
            // The water ends with the valley's ground at the map's edge.
            if (MathF.Abs(a.X) > edge || MathF.Abs(a.Y) > edge || MathF.Abs(n.X) > edge || MathF.Abs(n.Y) > edge) continue;
            var dirA = Vector2.Normalize(line[Math.Min(i + 1, line.Length - 1)] - line[Math.Max(i - 1, 0)]);
            var dirN = Vector2.Normalize(line[Math.Min(i + 2, line.Length - 1)] - line[i]);
            var sa = new Vector2(dirA.Y, -dirA.X) * half;
            var sn = new Vector2(dirN.Y, -dirN.X) * half;
            b.AddQuad(new Vector3(a.X - sa.X, height, a.Y - sa.Y), new Vector3(n.X - sn.X, height, n.Y - sn.Y),
                new Vector3(n.X + sn.X, height, n.Y + sn.Y), new Vector3(a.X + sa.X, height, a.Y + sa.Y), Vector3.UnitY,
                new Vector2(0f, i * 0.2f), new Vector2(0f, i * 0.2f + 0.2f), new Vector2(1f, i * 0.2f + 0.2f), new Vector2(1f, i * 0.2f), tint);
        }
    }

    void BuildFord(SceneObject root, TrackPlan plan)
    {
        var c = plan.Curve;
        var at = c.PositionAt(FordAt);
        var o = TrackBuilder.Trigger(root.Transform, "Ford", new Vector3(at.X, WaterLevel + 0.5f, at.Z), TrackPlanner.Facing(c, FordAt),
            new Vector3(plan.Design.RoadHalfWidth * 2f + 10f, 2.5f, HalfWidth * 2f + 4f));
        o.AddComponent<ShallowWater>();
    }

    /// <summary>A timber deck on piers with rails, the deck and rails solid, spanning the channel at the road's height.</summary>
    void BuildBridge(SceneObject root, TrackPlan plan, TrackArt art)
    {
        var c = plan.Curve;
        var at = c.PositionAt(BridgeAt);
        float deck = WaterLevel + DeckHeight;
        var turn = TrackPlanner.Facing(c, BridgeAt);
        float width = plan.Design.RoadHalfWidth * 2f + 1f, length = DeckHalfLength * 2f;
        var bridge = new SceneObject("Bridge") { Layer = TrackBuilder.SceneryLayer };
        bridge.Transform.SetParent(root.Transform, keepWorld: false);
        bridge.Transform.SetPositionAndRotation(new Vector3(at.X, deck, at.Z), turn);
        bridge.AddComponent<MeshFilter>().SharedMesh = SceneryModels.Bridge(width, length, DeckHeight + Depth);
        bridge.AddComponent<MeshRenderer>().SharedMaterial = art.Painted;
        // Its solid parts on children without a renderer: the wheels find no texture on the deck and keep the road's.
        var top = new SceneObject("Deck") { Layer = TrackBuilder.SceneryLayer };
        top.Transform.SetParent(bridge.Transform, keepWorld: false);
        var slab = top.AddComponent<BoxCollider>();
        slab.Size = new Vector3(width, 0.6f, length);
        slab.Center = new Vector3(0f, -0.3f, 0f);
        foreach (float side in new[] { -1f, 1f })
        {
            var rail = top.AddComponent<BoxCollider>();
            rail.Size = new Vector3(0.3f, 1.1f, length);
            rail.Center = new Vector3(side * (width / 2f + 0.15f), 0.55f, 0f);
        }
    }

    static int Nearest(TrackCurve curve, Vector2 near)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < curve.Count; i++)
        {
            float d = Vector2.DistanceSquared(curve.Ground[i], near);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    float[] BuildField()
    {
        size = (int)MathF.Ceiling(mapSize / Cell) + 2;
        var f = new float[size * size];
        for (int z = 0; z < size; z++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(-mapSize / 2f + x * Cell, -mapSize / 2f + z * Cell);
                float best = float.MaxValue;
                for (int i = 0; i + 1 < line.Length; i++) best = MathF.Min(best, SegmentDistanceSquared(p, line[i], line[i + 1]));
                f[z * size + x] = MathF.Sqrt(best);
            }
        return f;
    }

    static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>The river's course as a smooth line of points a few metres apart.</summary>
    static Vector2[] Resample(Vector2[] course, float step)
    {
        var points = new List<Vector2>();
        for (int s = 0; s + 1 < course.Length; s++)
        {
            var p0 = course[Math.Max(s - 1, 0)];
            var p1 = course[s];
            var p2 = course[s + 1];
            var p3 = course[Math.Min(s + 2, course.Length - 1)];
            int n = Math.Max(1, (int)(Vector2.Distance(p1, p2) / step));
            for (int k = 0; k < n; k++)
            {
                float u = k / (float)n;
                points.Add(0.5f * (2f * p1 + (-p0 + p2) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u * u + (-p0 + 3f * p1 - 3f * p2 + p3) * u * u * u));
            }
        }
        points.Add(course[^1]);
        return points.ToArray();
    }
}
