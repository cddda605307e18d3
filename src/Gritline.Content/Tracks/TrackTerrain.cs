using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The ground of a track as plain data: a height grid over a square with the road carved in (its surface
/// following a smoothed profile, banked in the bends), and a weight map per ground layer. Physics and drawing
/// both take their terrain from here.
/// </summary>
public sealed class TrackTerrain
{
    public const int PackedDirt = 0, LooseGravel = 1, Grass = 2, Mud = 3, LayerCount = 4;

    public TrackTerrain(float size, int resolution, int weightResolution)
    {
        Size = size;
        Resolution = resolution;
        WeightResolution = weightResolution;
        Origin = new Vector2(-size / 2f, -size / 2f);
        Heights = new float[resolution * resolution];
        Weights = new float[LayerCount][];
        for (int l = 0; l < LayerCount; l++) Weights[l] = new float[weightResolution * weightResolution];
        DistanceToRoad = new float[resolution * resolution];
        Array.Fill(DistanceToRoad, float.MaxValue);
        NearestSample = new int[resolution * resolution];
        Lateral = new float[resolution * resolution];
    }

    public float Size { get; }
    /// <summary>Height samples per side; sample (i, j) sits at Origin + (i, j) × CellSize.</summary>
    public int Resolution { get; }
    public int WeightResolution { get; }
    public Vector2 Origin { get; }
    public float CellSize => Size / (Resolution - 1);
    /// <summary>Row-major heights: index = row (z) × Resolution + column (x).</summary>
    public float[] Heights { get; }
    /// <summary>Per layer, row-major weights in [0, 1] that add up to 1 at every texel.</summary>
    public float[][] Weights { get; }
    /// <summary>Horizontal distance of each height sample to the driving line (metres).</summary>
    public float[] DistanceToRoad { get; }
    /// <summary>For each height sample near the road, the driving line's nearest sample and the signed distance to its right.</summary>
    public int[] NearestSample { get; }
    public float[] Lateral { get; }

    public float HeightAtSample(int x, int z) =>
        Heights[Math.Clamp(z, 0, Resolution - 1) * Resolution + Math.Clamp(x, 0, Resolution - 1)];

    /// <summary>Bilinear height at a world point.</summary>
    public float HeightAt(float worldX, float worldZ)
    {
        float fx = (worldX - Origin.X) / CellSize, fz = (worldZ - Origin.Y) / CellSize;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float h00 = HeightAtSample(x0, z0), h10 = HeightAtSample(x0 + 1, z0);
        float h01 = HeightAtSample(x0, z0 + 1), h11 = HeightAtSample(x0 + 1, z0 + 1);
        return (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
    }

    public float DistanceToRoadAt(float worldX, float worldZ)
    {
        int x = (int)MathF.Round((worldX - Origin.X) / CellSize), z = (int)MathF.Round((worldZ - Origin.Y) / CellSize);
        if (x < 0 || z < 0 || x >= Resolution || z >= Resolution) return float.MaxValue;
        return DistanceToRoad[z * Resolution + x];
    }

    /// <summary>The layer with the largest weight at a world point.</summary>
    public int DominantLayerAt(float worldX, float worldZ)
    {
        int x = Math.Clamp((int)((worldX - Origin.X) / Size * WeightResolution), 0, WeightResolution - 1);
        int z = Math.Clamp((int)((worldZ - Origin.Y) / Size * WeightResolution), 0, WeightResolution - 1);
        int best = 0;
        for (int l = 1; l < LayerCount; l++)
            if (Weights[l][z * WeightResolution + x] > Weights[best][z * WeightResolution + x]) best = l;
        return best;
    }

    public Vector3 NormalAt(float worldX, float worldZ)
    {
        float e = CellSize;
        float hl = HeightAt(worldX - e, worldZ), hr = HeightAt(worldX + e, worldZ);
        float hd = HeightAt(worldX, worldZ - e), hu = HeightAt(worldX, worldZ + e);
        return Vector3.Normalize(new Vector3(hl - hr, 2f * e, hd - hu));
    }
}

/// <summary>Shapes a <see cref="TrackTerrain"/> around a <see cref="TrackCurve"/>.</summary>
public static class TrackSculptor
{
    public sealed class Settings
    {
        public float RoadHalfWidth = 7f;
        public float ShoulderWidth = 10f;
        /// <summary>Metres of shoulder per metre of height between the road and the natural ground.</summary>
        public float EmbankmentRun = 3f;
        public float MaxShoulderWidth = 50f;
        public float HillHeight = 14f;
        /// <summary>Steepest climb of the road, rise over run.</summary>
        public float MaxGrade = 0.12f;
        public float HillWavelength = 170f;
        public float BowlRimHeight = 45f;
        public float MaxBankDegrees = 9f;
        /// <summary>How many metres of road the profile is averaged over: long enough for crests a bike can take at speed.</summary>
        public float ProfileSmoothing = 60f;
        public float MudPatchChance = 0.2f;
    }

    public static void Sculpt(TrackTerrain terrain, TrackCurve curve, TrackDesign design)
    {
        var s = design.Sculpt;
        s.RoadHalfWidth = design.RoadHalfWidth;
        RaiseHills(terrain, s, design.Features);
        ProfileRoad(terrain, curve, s);
        foreach (var f in design.Features) f.ShapeProfile(curve, design);
        CarveRoad(terrain, curve, s);
        foreach (var f in design.Features) f.ShapeGround(terrain, curve, design);
        PaintLayers(terrain, curve, s);
        foreach (var f in design.Features) f.Paint(terrain, curve, design);
    }

    /// <summary>The ground's own height at a point, before any road is carved in.</summary>
    public static float NaturalHeight(float x, float z, float size, Settings s, IReadOnlyList<TrackFeature> features)
    {
        float h = NaturalHeight(x, z, size, s);
        foreach (var f in features) h = f.Relief(x, z, h);
        return h;
    }

    static float NaturalHeight(float x, float z, float size, Settings s)
    {
        float n = Rng.Perlin(x / s.HillWavelength + 13.3f, z / s.HillWavelength + 7.1f) - 0.5f;
        float fine = Rng.Perlin(x / (s.HillWavelength * 0.31f) + 51.7f, z / (s.HillWavelength * 0.31f) + 3.9f) - 0.5f;
        // The bowl: a rim rises toward the edges of the map and hides its end.
        float r = MathF.Sqrt(x * x + z * z) / (size * 0.5f);
        float rim = MathF.Pow(Math.Clamp((r - 0.86f) / 0.22f, 0f, 1f), 2f) * s.BowlRimHeight;
        return n * 2f * s.HillHeight + fine * 0.6f * s.HillHeight + rim;
    }

    static void RaiseHills(TrackTerrain t, Settings s, IReadOnlyList<TrackFeature> features)
    {
        for (int z = 0; z < t.Resolution; z++)
            for (int x = 0; x < t.Resolution; x++)
            {
                float wx = t.Origin.X + x * t.CellSize, wz = t.Origin.Y + z * t.CellSize;
                t.Heights[z * t.Resolution + x] = NaturalHeight(wx, wz, t.Size, s, features);
            }
    }

    static void ProfileRoad(TrackTerrain t, TrackCurve curve, Settings s)
    {
        for (int i = 0; i < curve.Count; i++)
            curve.Heights[i] = t.HeightAt(curve.Ground[i].X, curve.Ground[i].Y);
        int radius = Math.Max(1, (int)(s.ProfileSmoothing / curve.Spacing / 2f));
        TrackCurve.Smooth(curve.Heights, 4, radius);
        LimitGrade(curve.Heights, s.MaxGrade * curve.Spacing);
        TrackCurve.Smooth(curve.Heights, 2, radius / 3 + 1);
        for (int i = 0; i < curve.Count; i++)
            curve.Banking[i] = Math.Clamp(curve.Curvature[i] * 900f, -s.MaxBankDegrees, s.MaxBankDegrees);
        TrackCurve.Smooth(curve.Banking, 3, 8);
    }

    /// <summary>Caps the climb between neighbouring samples, both ways round the loop, so no stretch is too steep.</summary>
    static void LimitGrade(float[] h, float maxStep)
    {
        int n = h.Length;
        for (int pass = 0; pass < 4; pass++)
        {
            for (int i = 1; i < n * 2; i++)
            {
                int a = (i - 1) % n, b = i % n;
                h[b] = Math.Clamp(h[b], h[a] - maxStep, h[a] + maxStep);
            }
            for (int i = n * 2 - 2; i >= 0; i--)
            {
                int a = (i + 1) % n, b = i % n;
                h[b] = Math.Clamp(h[b], h[a] - maxStep, h[a] + maxStep);
            }
        }
    }

    /// <summary>
    /// Lays the road into the ground: the surface follows the smoothed profile, banked in the bends, and the
    /// ground blends back to its natural height over a shoulder that widens with the height it has to make up,
    /// so an embankment or a cutting stays a slope a vehicle that runs wide can drive back up.
    /// </summary>
    static void CarveRoad(TrackTerrain t, TrackCurve curve, Settings s)
    {
        int n = t.Resolution;
        var reachAt = ShoulderReach(t, curve, s);
        var roadHeight = new float[n * n];
        var cellReach = new float[n * n];
        // Bands of rows are carved side by side (most of a track's planning time is here). Every cell still
        // meets the road's samples in order and keeps the first nearest, so the ground is the same to the bit.
        int bands = Math.Clamp(Environment.ProcessorCount, 1, 8);
        int rowsPerBand = (n + bands - 1) / bands;
        Parallel.For(0, bands, band =>
            CarveRows(t, curve, reachAt, roadHeight, cellReach, band * rowsPerBand, Math.Min(n, (band + 1) * rowsPerBand)));
        for (int k = 0; k < n * n; k++)
        {
            float d = t.DistanceToRoad[k];
            if (d >= cellReach[k]) continue;
            float blend = SmoothStep(s.RoadHalfWidth, cellReach[k], d);
            t.Heights[k] = roadHeight[k] * (1f - blend) + t.Heights[k] * blend;
        }
    }

    /// <summary>The nearest road sample, its side offset and the road's height for the cells of rows [z0, z1).</summary>
    static void CarveRows(TrackTerrain t, TrackCurve curve, float[] reachAt, float[] roadHeight, float[] cellReach, int z0, int z1)
    {
        int n = t.Resolution;
        for (int i = 0; i < curve.Count; i++)
        {
            var c = curve.Ground[i];
            int reachCells = (int)MathF.Ceiling(reachAt[i] / t.CellSize) + 1;
            int cx = (int)MathF.Round((c.X - t.Origin.X) / t.CellSize), cz = (int)MathF.Round((c.Y - t.Origin.Y) / t.CellSize);
            int zFrom = Math.Max(cz - reachCells, z0), zTo = Math.Min(cz + reachCells, z1 - 1);
            if (zFrom > zTo) continue;
            var right = new Vector2(curve.Tangents[i].Y, -curve.Tangents[i].X);
            float bankSlope = MathF.Tan(curve.Banking[i] * EulerMath.Deg2Rad);
            for (int z = zFrom; z <= zTo; z++)
                for (int dx = -reachCells; dx <= reachCells; dx++)
                {
                    int x = cx + dx;
                    if (x < 0 || x >= n) continue;
                    var p = new Vector2(t.Origin.X + x * t.CellSize, t.Origin.Y + z * t.CellSize);
                    float d = Vector2.Distance(p, c);
                    int k = z * n + x;
                    if (d >= t.DistanceToRoad[k]) continue;
                    t.DistanceToRoad[k] = d;
                    cellReach[k] = reachAt[i];
                    // Positive bank lifts the left side: a point to the right sits lower.
                    float lateral = Vector2.Dot(p - c, right);
                    t.NearestSample[k] = i;
                    t.Lateral[k] = lateral;
                    roadHeight[k] = curve.Heights[i] - lateral * bankSlope;
                }
        }
    }

    static readonly float[] Sides = { -1f, 1f };

    /// <summary>How far from the centreline the ground takes to meet its natural height again, per sample.</summary>
    static float[] ShoulderReach(TrackTerrain t, TrackCurve curve, Settings s)
    {
        var reach = new float[curve.Count];
        for (int i = 0; i < curve.Count; i++)
        {
            // Look out to both sides: a road cut into a hillside meets the hill some way off, not under itself.
            var c = curve.Ground[i];
            var right = new Vector2(curve.Tangents[i].Y, -curve.Tangents[i].X);
            float need = s.ShoulderWidth;
            foreach (float side in Sides)
                for (float d = s.ShoulderWidth; d <= s.MaxShoulderWidth; d += 5f)
                {
                    var p = c + right * side * (s.RoadHalfWidth + d);
                    float rise = MathF.Abs(curve.Heights[i] - t.HeightAt(p.X, p.Y));
                    need = MathF.Max(need, rise * s.EmbankmentRun);
                }
            reach[i] = s.RoadHalfWidth + Math.Clamp(need, s.ShoulderWidth, s.MaxShoulderWidth);
        }
        // The widest shoulder nearby wins, then it is smoothed: no sudden cliffs where the rise changes.
        var widest = new float[curve.Count];
        for (int i = 0; i < curve.Count; i++)
        {
            float m = 0f;
            for (int k = -15; k <= 15; k++) m = MathF.Max(m, reach[((i + k) % curve.Count + curve.Count) % curve.Count]);
            widest[i] = m;
        }
        TrackCurve.Smooth(widest, 2, 6);
        return widest;
    }

    static void PaintLayers(TrackTerrain t, TrackCurve curve, Settings s)
    {
        int m = t.WeightResolution;
        float texel = t.Size / m;
        for (int z = 0; z < m; z++)
            for (int x = 0; x < m; x++)
            {
                float wx = t.Origin.X + (x + 0.5f) * texel, wz = t.Origin.Y + (z + 0.5f) * texel;
                float d = t.DistanceToRoadAt(wx, wz);
                float dirt = 1f - SmoothStep(s.RoadHalfWidth * 0.55f, s.RoadHalfWidth * 0.95f, d);
                float gravel = (1f - dirt) * (1f - SmoothStep(s.RoadHalfWidth + 1f, s.RoadHalfWidth + 4.5f, d));
                float grass = Math.Max(0f, 1f - dirt - gravel);
                float mud = MudAt(t, curve, s, wx, wz, d);
                float keep = 1f - mud;
                int k = z * m + x;
                t.Weights[TrackTerrain.PackedDirt][k] = dirt * keep;
                t.Weights[TrackTerrain.LooseGravel][k] = gravel * keep;
                t.Weights[TrackTerrain.Grass][k] = grass * keep;
                t.Weights[TrackTerrain.Mud][k] = mud;
            }
    }

    /// <summary>
    /// Mud lies where water gathers on a dirt road: in long patches drawn out along the road, thickest in the two
    /// wheel lines and at the road's edges, soft at their ends; off the road only the odd puddle in the grass.
    /// </summary>
    static float MudAt(TrackTerrain t, TrackCurve curve, Settings s, float wx, float wz, float d)
    {
        float w = s.RoadHalfWidth;
        if (d > w + 5f) return 0f;
        int hx = Math.Clamp((int)MathF.Round((wx - t.Origin.X) / t.CellSize), 0, t.Resolution - 1);
        int hz = Math.Clamp((int)MathF.Round((wz - t.Origin.Y) / t.CellSize), 0, t.Resolution - 1);
        int k = hz * t.Resolution + hx;
        float along = t.NearestSample[k] * curve.Spacing;
        float across = MathF.Abs(t.Lateral[k]);
        // Stretched five to one along the road, so a patch follows its line instead of crossing it.
        float patch = Rng.Perlin(along / 30f + 91.3f, t.Lateral[k] / 6f + 17.9f);
        float wheelLine = MathF.Exp(-MathF.Pow((across - w * 0.42f) / 1.4f, 2f));
        float edge = SmoothStep(w * 0.7f, w * 0.95f, across) * (1f - SmoothStep(w + 1.5f, w + 5f, across));
        float lift = 0.07f * MathF.Max(wheelLine, edge);
        float threshold = 0.72f - s.MudPatchChance * 0.25f - lift;
        float ends = SmoothStep(threshold, threshold + 0.07f, patch);
        return ends * (1f - SmoothStep(w + 2f, w + 5f, d));
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float u = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
