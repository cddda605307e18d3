using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The edge of a track's playable ground: everything inside the loop, and a band outside it as wide as the
/// design's boundary offset. A readable line of scenery (a fence, a rock wall, a tree line) runs along the band's
/// outer edge; a little past it the race puts a racer back on the route.
/// </summary>
public static class TrackBoundary
{
    public const float Cell = 4f;
    /// <summary>How far past the boundary line a racer may get (through a gap, over a wall) before it is put back.</summary>
    public const float Slack = 8f;
    /// <summary>The playable ground ends this far inside the terrain's own edge, whatever the offset.</summary>
    public const float EdgeMargin = 14f;

    public static void Plan(TrackPlan plan)
    {
        var design = plan.Design;
        var c = plan.Curve;
        float half = design.MapSize / 2f;
        int n = (int)MathF.Ceiling(design.MapSize / Cell) + 1;
        var origin = new Vector2(-half, -half);
        var distance = DistanceField(c, origin, n, design.BoundaryOffset + Slack + 8f);
        var inside = InsideLoop(c, origin, n);
        var playable = new bool[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int k = z * n + x;
                float wx = origin.X + x * Cell, wz = origin.Y + z * Cell;
                bool inMap = MathF.Abs(wx) < half - EdgeMargin && MathF.Abs(wz) < half - EdgeMargin;
                playable[k] = inMap && (inside[k] || distance[k] < design.BoundaryOffset + Slack) && RacerAllowed(design, wx, wz);
            }
        plan.Playable = new PlayableArea(origin, Cell, n, playable);
        PlaceLine(plan, distance, origin, n);
    }

    static bool RacerAllowed(TrackDesign design, float x, float z)
    {
        foreach (var f in design.Features)
            if (!f.AllowsRacer(x, z)) return false;
        return true;
    }

    static bool SceneryAllowed(TrackDesign design, float x, float z)
    {
        foreach (var f in design.Features)
            if (!f.AllowsScenery(x, z)) return false;
        return true;
    }

    /// <summary>Horizontal distance to the driving line on the grid, out to <paramref name="reach"/> (further is infinity).</summary>
    static float[] DistanceField(TrackCurve c, Vector2 origin, int n, float reach)
    {
        var field = new float[n * n];
        Array.Fill(field, float.MaxValue);
        int cells = (int)MathF.Ceiling(reach / Cell);
        for (int i = 0; i < c.Count; i += 2)
        {
            var p = c.Ground[i];
            int cx = (int)MathF.Round((p.X - origin.X) / Cell), cz = (int)MathF.Round((p.Y - origin.Y) / Cell);
            for (int z = Math.Max(0, cz - cells); z <= Math.Min(n - 1, cz + cells); z++)
                for (int x = Math.Max(0, cx - cells); x <= Math.Min(n - 1, cx + cells); x++)
                {
                    float d = Vector2.Distance(p, new Vector2(origin.X + x * Cell, origin.Y + z * Cell));
                    if (d < field[z * n + x]) field[z * n + x] = d;
                }
        }
        return field;
    }

    /// <summary>Grid points enclosed by the loop, found row by row from where the line crosses each row.</summary>
    static bool[] InsideLoop(TrackCurve c, Vector2 origin, int n)
    {
        var inside = new bool[n * n];
        var crossings = new List<float>();
        for (int z = 0; z < n; z++)
        {
            float wz = origin.Y + z * Cell;
            crossings.Clear();
            for (int i = 0; i < c.Count; i++)
            {
                var a = c.Ground[i];
                var b = c.Ground[(i + 1) % c.Count];
                if ((a.Y <= wz) == (b.Y <= wz)) continue;
                crossings.Add(a.X + (wz - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            crossings.Sort();
            for (int k = 0; k + 1 < crossings.Count; k += 2)
                for (int x = 0; x < n; x++)
                {
                    float wx = origin.X + x * Cell;
                    if (wx > crossings[k] && wx < crossings[k + 1]) inside[z * n + x] = true;
                }
        }
        return inside;
    }

    static float Sample(float[] field, Vector2 origin, int n, Vector2 p)
    {
        int x = (int)MathF.Round((p.X - origin.X) / Cell), z = (int)MathF.Round((p.Y - origin.Y) / Cell);
        if (x < 0 || z < 0 || x >= n || z >= n) return float.MaxValue;
        return field[z * n + x];
    }

    /// <summary>
    /// The boundary scenery: the road's line pushed outwards by the offset, kept where it is that far from every
    /// stretch of road and inside the map, set with a piece of fence, wall or tree every few metres.
    /// </summary>
    static void PlaceLine(TrackPlan plan, float[] field, Vector2 origin, int n)
    {
        var design = plan.Design;
        var c = plan.Curve;
        var t = plan.Terrain;
        float half = design.MapSize / 2f - EdgeMargin;
        float total = 0f;
        for (int i = 0; i < c.Count; i++) total += c.Curvature[i];
        // A clockwise loop has its inside to the right of the direction of travel.
        float outward = total > 0f ? -1f : 1f;
        float piece = design.Boundary switch { BoundaryKind.Fence => 6f, BoundaryKind.RockWall => 5f, _ => 4.5f };
        var rng = new Rng(design.Seed + 17);
        Vector2? last = null;
        for (int i = 0; i < c.Count; i++)
        {
            var right = new Vector2(c.Tangents[i].Y, -c.Tangents[i].X);
            var p = c.Ground[i] + right * outward * design.BoundaryOffset;
            bool keep = MathF.Abs(p.X) < half && MathF.Abs(p.Y) < half &&
                        Sample(field, origin, n, p) >= design.BoundaryOffset - Cell && SceneryAllowed(design, p.X, p.Y);
            if (!keep) { last = null; continue; }
            if (last is { } prev && Vector2.Distance(prev, p) < piece) continue;
            if (last is { } from && Vector2.Distance(from, p) < piece * 2.5f)
            {
                AddPiece(plan, (from + p) / 2f, p - from, rng);
                var way = right * outward;
                plan.Boundary.Add((new Vector3(p.X, t.HeightAt(p.X, p.Y), p.Y), new Vector3(way.X, 0f, way.Y)));
            }
            last = p;
        }
    }

    static void AddPiece(TrackPlan plan, Vector2 at, Vector2 along, Rng rng)
    {
        var t = plan.Terrain;
        var dir = Vector2.Normalize(along);
        // The piece's local X runs along the line.
        var turn = EulerMath.LookRotation(new Vector3(dir.Y, 0f, -dir.X), Vector3.UnitY);
        float y = MathF.Min(t.HeightAt(at.X - dir.X * along.Length() / 2f, at.Y - dir.Y * along.Length() / 2f),
            MathF.Min(t.HeightAt(at.X, at.Y), t.HeightAt(at.X + dir.X * along.Length() / 2f, at.Y + dir.Y * along.Length() / 2f)));
        var p = new Vector3(at.X, y, at.Y);
        float length = along.Length();
        switch (plan.Design.Boundary)
        {
            case BoundaryKind.Fence:
                plan.Scenery.Add(new Placement(p, turn, new Vector3(length, 1.2f, 0.2f), SceneryKind.Fence));
                break;
            case BoundaryKind.RockWall:
                plan.Scenery.Add(new Placement(p, turn * EulerMath.FromEuler(0f, rng.Range(-8f, 8f), 0f),
                    new Vector3(length * 1.15f, rng.Range(2.2f, 3.4f), rng.Range(2.2f, 3f)), SceneryKind.RockWall));
                break;
            default:
                plan.Scenery.Add(new Placement(p + new Vector3(rng.Range(-1f, 1f), 0f, rng.Range(-1f, 1f)),
                    EulerMath.FromEuler(0f, rng.Range(0f, 360f), 0f), new Vector3(rng.Range(1.2f, 1.8f)), SceneryKind.Pine));
                break;
        }
    }
}

/// <summary>The playable ground as a grid over the map: true where a racer may be.</summary>
public sealed class PlayableArea
{
    public PlayableArea(Vector2 origin, float cell, int size, bool[] cells)
    {
        Origin = origin;
        CellSize = cell;
        Size = size;
        Cells = cells;
    }

    public Vector2 Origin { get; }
    public float CellSize { get; }
    /// <summary>Cells per side; cell (x, z) is at Origin + (x, z) × CellSize.</summary>
    public int Size { get; }
    public bool[] Cells { get; }

    public bool Contains(float x, float z)
    {
        int cx = (int)MathF.Round((x - Origin.X) / CellSize), cz = (int)MathF.Round((z - Origin.Y) / CellSize);
        return cx >= 0 && cz >= 0 && cx < Size && cz < Size && Cells[cz * Size + cx];
    }
}
