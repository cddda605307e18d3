using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The land beyond a track's terrain, out to the horizon: a coarse ground that starts a little under the terrain's
/// edge, follows it out and rises into hills that fade into the haze. It is only drawn (nothing can reach it), in
/// tiles the camera can leave out when they are behind it.
/// </summary>
public static class HorizonLand
{
    /// <summary>Cell size of the land next to the terrain, and of the coarse land further out.</summary>
    public const float NearCell = 20f, FarCell = 100f;
    public const float NearReach = 200f, FarReach = 1100f;
    /// <summary>How far the land reaches in under the terrain, so no gap opens at the seam.</summary>
    public const float Overlap = 20f;
    const int TilesPerSide = 4;

    public static void Build(TrackPlan plan, TrackArt art)
    {
        var material = new Material("Diffuse", Color.White, art.GroundFor(plan.Design.Ground)[TrackTerrain.Grass].Texture, name: "Far land");
        var root = new SceneObject("Far land");
        foreach (var mesh in tiles.GetValue(plan, Tiles))
        {
            var o = TrackBuilder.Prop(root, mesh.Name, mesh, material, Vector3.Zero, Quaternion.Identity, Vector3.One);
            o.Layer = TrackBuilder.SceneryLayer;
        }
    }

    /// <summary>Each track's far land, shaped by its first build and drawn by every later one.</summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<TrackPlan, List<Mesh>> tiles = new();

    static List<Mesh> Tiles(TrackPlan plan)
    {
        var lines = GridLines(plan.Design.MapSize / 2f);
        float span = lines[^1] - lines[0];
        var meshes = new List<Mesh>();
        for (int tz = 0; tz < TilesPerSide; tz++)
            for (int tx = 0; tx < TilesPerSide; tx++)
            {
                var mesh = BuildTile(plan, lines, lines[0] + span * tx / TilesPerSide, lines[0] + span * (tx + 1) / TilesPerSide,
                    lines[0] + span * tz / TilesPerSide, lines[0] + span * (tz + 1) / TilesPerSide, $"Far land {tx},{tz}");
                if (mesh != null) meshes.Add(mesh);
            }
        return meshes;
    }

    /// <summary>Grid lines along each axis: fine next to the terrain, coarse beyond, one on each terrain edge.</summary>
    static List<float> GridLines(float half)
    {
        var lines = new List<float>();
        for (float v = -half - FarReach; v < -half - NearReach; v += FarCell) lines.Add(v);
        for (float v = -half - NearReach; v <= half + NearReach + 0.01f; v += NearCell) lines.Add(v);
        for (float v = half + NearReach + FarCell; v <= half + FarReach + 0.01f; v += FarCell) lines.Add(v);
        return lines;
    }

    /// <summary>The cells whose corner lies in [x0, x1) × [z0, z1); none when all of them lie well inside the terrain.</summary>
    static Mesh? BuildTile(TrackPlan plan, List<float> lines, float x0, float x1, float z0, float z1, string name)
    {
        float inner = plan.Design.MapSize / 2f - Overlap;
        var b = new GeometryBuilder();
        for (int j = 0; j + 1 < lines.Count; j++)
        {
            if (lines[j] < z0 || lines[j] >= z1) continue;
            for (int i = 0; i + 1 < lines.Count; i++)
            {
                if (lines[i] < x0 || lines[i] >= x1) continue;
                float ax = lines[i], bx = lines[i + 1], az = lines[j], bz = lines[j + 1];
                bool insideTerrain = ax >= -inner && bx <= inner && az >= -inner && bz <= inner;
                if (insideTerrain) continue;
                var p00 = Point(plan, ax, az);
                var p10 = Point(plan, bx, az);
                var p01 = Point(plan, ax, bz);
                var p11 = Point(plan, bx, bz);
                int v00 = Vertex(b, plan, p00), v10 = Vertex(b, plan, p10), v01 = Vertex(b, plan, p01), v11 = Vertex(b, plan, p11);
                b.AddTriangleFacing(v00, v01, v11, Vector3.UnitY);
                b.AddTriangleFacing(v00, v11, v10, Vector3.UnitY);
            }
        }
        if (b.Count == 0) return null;
        var mesh = b.Build(name);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A corner of a cell, shaded with the slope of the land around it so the coarse cells do not show.</summary>
    static int Vertex(GeometryBuilder b, TrackPlan plan, Vector3 p)
    {
        const float e = 10f;
        float hl = Point(plan, p.X - e, p.Z).Y, hr = Point(plan, p.X + e, p.Z).Y;
        float hd = Point(plan, p.X, p.Z - e).Y, hu = Point(plan, p.X, p.Z + e).Y;
        var normal = Vector3.Normalize(new Vector3(hl - hr, 2f * e, hd - hu));
        var look = plan.Design.Look;
        float half = plan.Design.MapSize / 2f;
        float outside = MathF.Max(MathF.Abs(p.X) - half, MathF.Abs(p.Z) - half);
        // Next to the terrain the land takes the terrain's own tint, so the seam does not show; further out it
        // turns to the far land's colour, with a little noise to break up the coarse cells.
        float shade = 0.9f + 0.2f * Rng.Perlin(p.X / 90f + 4.2f, p.Z / 90f + 1.3f);
        var tint = Color.Lerp(TrackBuilder.GroundTint, look.FarLand, TrackSculptor.SmoothStep(20f, 360f, outside)) * shade;
        var c = new Color(Math.Clamp(tint.R, 0f, 1f), Math.Clamp(tint.G, 0f, 1f), Math.Clamp(tint.B, 0f, 1f));
        return b.AddVertex(p, normal, new Vector2(p.X / 30f, p.Z / 30f), c);
    }

    /// <summary>
    /// Under the terrain the land keeps just below it; outside, it leaves the terrain's edge height and climbs
    /// into hills over the first few hundred metres.
    /// </summary>
    static Vector3 Point(TrackPlan plan, float x, float z)
    {
        var t = plan.Terrain;
        float half = plan.Design.MapSize / 2f;
        float ex = Math.Clamp(x, -half, half), ez = Math.Clamp(z, -half, half);
        float edge = t.HeightAt(ex, ez) - 0.4f;
        float outside = MathF.Max(MathF.Abs(x) - half, MathF.Abs(z) - half);
        if (outside <= 0f) return new Vector3(x, edge - 0.6f, z);
        float rise = TrackSculptor.SmoothStep(0f, 320f, outside);
        float hills = plan.Design.Look.FarHills * (0.35f + 0.65f * Rng.Perlin(x / 260f + 17.7f, z / 260f + 5.1f));
        float roll = 12f * (Rng.Perlin(x / 70f + 2.2f, z / 70f + 9.4f) - 0.5f) * TrackSculptor.SmoothStep(0f, 80f, outside);
        return new Vector3(x, edge + rise * hills + roll, z);
    }
}
