using System.Numerics;

namespace Gritline.Content;

/// <summary>
/// A closed driving line sampled at an even spacing along its length: position, heading and signed curvature at
/// every sample. Built from a handful of control points in the ground plane; heights come later from the terrain.
/// </summary>
public sealed class TrackCurve
{
    public TrackCurve(IReadOnlyList<Vector2> controlPoints, float spacing = 1f)
    {
        if (controlPoints.Count < 3) throw new ArgumentException("A closed track needs at least three control points.");
        var dense = Densify(controlPoints, 64);
        Resample(dense, spacing, out var xz, out float step);
        Spacing = step;
        Count = xz.Length;
        Ground = xz;
        Heights = new float[Count];
        Banking = new float[Count];
        Tangents = new Vector2[Count];
        Curvature = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            var d = xz[(i + 1) % Count] - xz[(i - 1 + Count) % Count];
            Tangents[i] = Vector2.Normalize(d);
        }
        for (int i = 0; i < Count; i++)
        {
            var a = Tangents[(i - 2 + Count) % Count];
            var b = Tangents[(i + 2) % Count];
            // Heading change per metre; positive for a right-hand bend (clockwise seen from above).
            float cross = a.Y * b.X - a.X * b.Y;
            float dot = Vector2.Dot(a, b);
            Curvature[i] = MathF.Atan2(cross, dot) / (4f * spacing);
        }
        Smooth(Curvature, 6);
    }

    public int Count { get; }
    public float Spacing { get; }
    public float Length => Count * Spacing;
    /// <summary>Sample positions in the ground plane (x, z).</summary>
    public Vector2[] Ground { get; }
    public Vector2[] Tangents { get; }
    public float[] Curvature { get; }
    /// <summary>Road surface height at each sample, set by the terrain builder.</summary>
    public float[] Heights { get; }
    /// <summary>Bank angle in degrees; positive lifts the left edge (leans the road into a right turn).</summary>
    public float[] Banking { get; }

    public int IndexAt(float distance)
    {
        int i = (int)MathF.Round(distance / Spacing);
        return ((i % Count) + Count) % Count;
    }

    public Vector3 PositionAt(float distance)
    {
        int i = IndexAt(distance);
        return new Vector3(Ground[i].X, Heights[i], Ground[i].Y);
    }

    public Vector3 DirectionAt(float distance)
    {
        int i = IndexAt(distance);
        int j = (i + 1) % Count;
        var d = new Vector3(Ground[j].X - Ground[i].X, Heights[j] - Heights[i], Ground[j].Y - Ground[i].Y);
        return Vector3.Normalize(d);
    }

    /// <summary>Unit vector to the right of the direction of travel, in the ground plane.</summary>
    public Vector3 RightAt(float distance)
    {
        var t = Tangents[IndexAt(distance)];
        return new Vector3(t.Y, 0f, -t.X);
    }

    /// <summary>Radius of the bend at a distance (large on straights).</summary>
    public float RadiusAt(float distance) => 1f / MathF.Max(MathF.Abs(Curvature[IndexAt(distance)]), 1e-4f);

    public static void Smooth(float[] values, int passes, int radius = 3)
    {
        int n = values.Length;
        var tmp = new float[n];
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < n; i++)
            {
                float sum = 0f;
                for (int k = -radius; k <= radius; k++) sum += values[((i + k) % n + n) % n];
                tmp[i] = sum / (2 * radius + 1);
            }
            Array.Copy(tmp, values, n);
        }
    }

    static List<Vector2> Densify(IReadOnlyList<Vector2> p, int perSegment)
    {
        var list = new List<Vector2>(p.Count * perSegment);
        int n = p.Count;
        for (int s = 0; s < n; s++)
        {
            var p0 = p[(s - 1 + n) % n];
            var p1 = p[s];
            var p2 = p[(s + 1) % n];
            var p3 = p[(s + 2) % n];
            for (int k = 0; k < perSegment; k++) list.Add(CentripetalCatmullRom(p0, p1, p2, p3, k / (float)perSegment));
        }
        return list;
    }

    // Centripetal parameterisation never loops or cusps between uneven control points.
    static Vector2 CentripetalCatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u)
    {
        static float Knot(float t, Vector2 a, Vector2 b) => t + MathF.Max(MathF.Sqrt(Vector2.Distance(a, b)), 1e-4f);
        float t0 = 0f, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }

    static void Resample(List<Vector2> dense, float spacing, out Vector2[] result, out float step)
    {
        float total = 0f;
        for (int i = 0; i < dense.Count; i++) total += Vector2.Distance(dense[i], dense[(i + 1) % dense.Count]);
        int count = Math.Max(3, (int)MathF.Round(total / spacing));
        step = total / count;
        result = new Vector2[count];
        int seg = 0;
        float segStart = 0f;
        for (int k = 0; k < count; k++)
        {
            float target = k * step;
            while (true)
            {
                var a = dense[seg];
                var b = dense[(seg + 1) % dense.Count];
                float len = Vector2.Distance(a, b);
                if (segStart + len >= target || seg == dense.Count - 1)
                {
                    float f = len > 0f ? Math.Clamp((target - segStart) / len, 0f, 1f) : 0f;
                    result[k] = Vector2.Lerp(a, b, f);
                    break;
                }
                segStart += len;
                seg++;
            }
        }
    }
}
