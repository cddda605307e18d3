using System.Numerics;

namespace Gritline.Platform.Physics;

/// <summary>
/// A regular grid of heights over a world rectangle, split into two triangles per cell along the
/// (i, j)–(i+1, j+1) diagonal. Bodies, wheels and rays query it directly, so a track-sized terrain costs
/// no more than the few cells under each query.
/// </summary>
internal sealed class HeightField
{
    readonly float[] heights;
    // The highest sample of each block of 4 x 4 cells: most rays pass above every block they cross and are done
    // after a few of these, without walking their cells one by one.
    const int BlockShift = 2;
    readonly float[] blockTops;
    readonly int blocksX;

    public HeightField(int samplesX, int samplesZ, Vector3 origin, float width, float length, float[] heights)
    {
        SamplesX = Math.Max(2, samplesX);
        SamplesZ = Math.Max(2, samplesZ);
        Origin = origin;
        Width = width > 0 ? width : 1;
        Length = length > 0 ? length : 1;
        this.heights = heights.Length == SamplesX * SamplesZ ? heights : new float[SamplesX * SamplesZ];
        CellX = Width / (SamplesX - 1);
        CellZ = Length / (SamplesZ - 1);
        blocksX = ((SamplesX - 2) >> BlockShift) + 1;
        blockTops = new float[blocksX * (((SamplesZ - 2) >> BlockShift) + 1)];
        RecomputeBounds();
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    /// <summary>World position of sample (0, 0); heights are added to its y.</summary>
    public Vector3 Origin { get; set; }
    public float Width { get; }
    public float Length { get; }
    public float CellX { get; }
    public float CellZ { get; }
    public float MinHeight { get; private set; }
    public float MaxHeight { get; private set; }
    internal float[] Heights => heights;

    public float GetSample(int x, int z)
    {
        x = Math.Clamp(x, 0, SamplesX - 1);
        z = Math.Clamp(z, 0, SamplesZ - 1);
        return heights[z * SamplesX + x];
    }

    public void RecomputeBounds()
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (float h in heights)
        {
            min = Math.Min(min, h);
            max = Math.Max(max, h);
        }
        MinHeight = min;
        MaxHeight = max;
        Array.Fill(blockTops, float.MinValue);
        for (int z = 0; z < SamplesZ; z++)
            for (int x = 0; x < SamplesX; x++)
            {
                // A sample is a corner of the cells on both sides of it, so it counts for the blocks of all of them.
                float h = heights[z * SamplesX + x];
                for (int bz = Math.Max(z - 1, 0) >> BlockShift; bz <= Math.Min(z, SamplesZ - 2) >> BlockShift; bz++)
                    for (int bx = Math.Max(x - 1, 0) >> BlockShift; bx <= Math.Min(x, SamplesX - 2) >> BlockShift; bx++)
                    {
                        ref float top = ref blockTops[bz * blocksX + bx];
                        top = MathF.Max(top, h);
                    }
            }
    }

    public bool Contains(float x, float z)
    {
        float lx = x - Origin.X, lz = z - Origin.Z;
        return lx >= 0 && lz >= 0 && lx <= Width && lz <= Length;
    }

    /// <summary>World height of the surface at (x, z), clamped to the edge outside the rectangle.</summary>
    public float SampleHeight(float x, float z)
    {
        Locate(x, z, out int cx, out int cz, out float fx, out float fz);
        float h00 = GetSample(cx, cz), h11 = GetSample(cx + 1, cz + 1);
        float h;
        if (fx >= fz) h = h00 + (GetSample(cx + 1, cz) - h00) * fx + (h11 - GetSample(cx + 1, cz)) * fz;
        else h = h00 + (GetSample(cx, cz + 1) - h00) * fz + (h11 - GetSample(cx, cz + 1)) * fx;
        return Origin.Y + h;
    }

    /// <summary>Unit normal of the triangle under (x, z).</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        Locate(x, z, out int cx, out int cz, out float fx, out float fz);
        GetTriangle(cx, cz, fx >= fz ? 0 : 1, out _, out _, out _, out var n);
        return n;
    }

    void Locate(float x, float z, out int cx, out int cz, out float fx, out float fz)
    {
        float gx = Math.Clamp((x - Origin.X) / CellX, 0, SamplesX - 1);
        float gz = Math.Clamp((z - Origin.Z) / CellZ, 0, SamplesZ - 1);
        cx = Math.Min((int)gx, SamplesX - 2);
        cz = Math.Min((int)gz, SamplesZ - 2);
        fx = gx - cx;
        fz = gz - cz;
    }

    public int CellCountX => SamplesX - 1;
    public int CellCountZ => SamplesZ - 1;

    /// <summary>
    /// Triangle <paramref name="half"/> (0 below the diagonal, 1 above) of cell (cx, cz) in world space,
    /// wound so that its normal points up.
    /// </summary>
    public void GetTriangle(int cx, int cz, int half, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 normal)
    {
        Vector3 p00 = Vertex(cx, cz), p11 = Vertex(cx + 1, cz + 1);
        if (half == 0)
        {
            a = p00; b = p11; c = Vertex(cx + 1, cz);
        }
        else
        {
            a = p00; b = Vertex(cx, cz + 1); c = p11;
        }
        normal = FaceNormal(a, b, c);
    }

    Vector3 Vertex(int x, int z) => new(Origin.X + x * CellX, Origin.Y + GetSample(x, z), Origin.Z + z * CellZ);

    /// <summary>Cell range covering a world-space x/z rectangle, clamped to the grid; false when outside.</summary>
    public bool CellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor((minX - Origin.X) / CellX);
        z0 = (int)MathF.Floor((minZ - Origin.Z) / CellZ);
        x1 = (int)MathF.Floor((maxX - Origin.X) / CellX);
        z1 = (int)MathF.Floor((maxZ - Origin.Z) / CellZ);
        if (x1 < 0 || z1 < 0 || x0 > CellCountX - 1 || z0 > CellCountZ - 1) return false;
        x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, CellCountX - 1); z1 = Math.Min(z1, CellCountZ - 1);
        return true;
    }

    /// <summary>Highest sample of the cells in the range (world height).</summary>
    public float MaxHeightIn(int x0, int z0, int x1, int z1)
    {
        float max = float.MinValue;
        for (int z = z0; z <= z1 + 1; z++)
            for (int x = x0; x <= x1 + 1; x++)
                max = Math.Max(max, GetSample(x, z));
        return Origin.Y + max;
    }

    /// <summary>
    /// First hit of a ray with the surface, walking only the cells the ray crosses. A ray that starts
    /// below the surface does not hit it: it starts inside the ground.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        if (Contains(origin.X, origin.Z) && origin.Y < SampleHeight(origin.X, origin.Z))
        {
            distance = 0;
            normal = default;
            return false;
        }
        return RaycastFromAbove(origin, direction, maxDistance, out distance, out normal);
    }

    /// <summary><see cref="Raycast"/> for a caller that has made sure the ray does not start under the surface.</summary>
    public bool RaycastFromAbove(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (!(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        if (!ClipToBounds(origin, direction, maxDistance, out float tEnter, out float tExit)) return false;

        // Walk the cells along the ray's x/z projection (a 2-D grid traversal).
        Vector3 start = origin + direction * tEnter;
        float gx = Math.Clamp((start.X - Origin.X) / CellX, 0, CellCountX - 1e-4f);
        float gz = Math.Clamp((start.Z - Origin.Z) / CellZ, 0, CellCountZ - 1e-4f);
        // Worth it over a few cells; a wheel's short cast down onto the ground meets the ground anyway.
        if (tExit - tEnter > 2 * MathF.Max(CellX, CellZ) && AboveAllBlocks(origin, direction, tEnter, tExit, gx, gz)) return false;
        int cx = (int)gx, cz = (int)gz;
        int stepX = direction.X > 0 ? 1 : -1, stepZ = direction.Z > 0 ? 1 : -1;
        float dx = MathF.Abs(direction.X) / CellX, dz = MathF.Abs(direction.Z) / CellZ;
        float tDeltaX = dx > 1e-12f ? 1 / dx : float.MaxValue;
        float tDeltaZ = dz > 1e-12f ? 1 / dz : float.MaxValue;
        float tMaxX = dx > 1e-12f ? tEnter + (stepX > 0 ? cx + 1 - gx : gx - cx) * tDeltaX : float.MaxValue;
        float tMaxZ = dz > 1e-12f ? tEnter + (stepZ > 0 ? cz + 1 - gz : gz - cz) * tDeltaZ : float.MaxValue;

        int guard = CellCountX + CellCountZ + 2;
        float tCell = tEnter;
        while (guard-- > 0)
        {
            // Most rays (a driver's sensors, a slipstream) run clear above the ground: a cell whose highest
            // corner lies below the ray's span across it cannot be hit, and costs four samples, not two triangles.
            float tNext = MathF.Min(MathF.Min(tMaxX, tMaxZ), tExit);
            float lowest = origin.Y + direction.Y * (direction.Y < 0 ? tNext : tCell);
            if (lowest <= BlockTop(cx, cz) + CullMargin && lowest <= CellTop(cx, cz) + CullMargin &&
                HitCell(cx, cz, origin, direction, tExit, out distance, out normal)) return true;
            if (tMaxX < tMaxZ)
            {
                if (tMaxX > tExit) break;
                cx += stepX; tCell = tMaxX; tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxZ > tExit) break;
                cz += stepZ; tCell = tMaxZ; tMaxZ += tDeltaZ;
            }
            if ((uint)cx >= CellCountX || (uint)cz >= CellCountZ) break;
        }
        return false;
    }

    /// <summary>
    /// True when the ray runs higher than every block under the rectangle of its span: then every cell the walk
    /// would visit fails its own test below (the walk measures the ray's height the same way, at points of the
    /// same span), so the answer is the walk's, without the walk.
    /// </summary>
    bool AboveAllBlocks(Vector3 origin, Vector3 direction, float tEnter, float tExit, float gx, float gz)
    {
        float low = MathF.Min(origin.Y + direction.Y * tEnter, origin.Y + direction.Y * tExit);
        Vector3 end = origin + direction * tExit;
        float ex = (end.X - Origin.X) / CellX, ez = (end.Z - Origin.Z) / CellZ;
        // A cell of slack on each side for the rounding of both ends.
        int x0 = Math.Clamp((int)MathF.Floor(MathF.Min(gx, ex)) - 1, 0, CellCountX - 1);
        int x1 = Math.Clamp((int)MathF.Floor(MathF.Max(gx, ex)) + 1, 0, CellCountX - 1);
        int z0 = Math.Clamp((int)MathF.Floor(MathF.Min(gz, ez)) - 1, 0, CellCountZ - 1);
        int z1 = Math.Clamp((int)MathF.Floor(MathF.Max(gz, ez)) + 1, 0, CellCountZ - 1);
        float top = float.MinValue;
        for (int bz = z0 >> BlockShift; bz <= z1 >> BlockShift; bz++)
            for (int bx = x0 >> BlockShift; bx <= x1 >> BlockShift; bx++)
                top = MathF.Max(top, blockTops[bz * blocksX + bx]);
        return low > Origin.Y + top + CullMargin;
    }

    /// <summary>Far more than the rounding of a ray's height across a cell, far less than anything a racer sees.</summary>
    const float CullMargin = 0.01f;

    /// <summary>The world height of the highest corner in the cell's block: never below the cell's own top.</summary>
    float BlockTop(int cx, int cz) => Origin.Y + blockTops[(cz >> BlockShift) * blocksX + (cx >> BlockShift)];

    /// <summary>The world height of a cell's highest corner.</summary>
    float CellTop(int cx, int cz)
    {
        int i = cz * SamplesX + cx;
        return Origin.Y + MathF.Max(MathF.Max(heights[i], heights[i + 1]), MathF.Max(heights[i + SamplesX], heights[i + SamplesX + 1]));
    }

    bool HitCell(int cx, int cz, Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal)
    {
        t = float.MaxValue;
        normal = default;
        bool hit = false;
        // The cell's two triangles as GetTriangle makes them, corners read once and normals only for a hit.
        Vector3 p00 = Vertex(cx, cz), p11 = Vertex(cx + 1, cz + 1);
        Vector3 p10 = Vertex(cx + 1, cz), p01 = Vertex(cx, cz + 1);
        if (RayTriangle(origin, direction, p00, p11, p10, out float ti) && ti <= maxT)
        {
            t = ti;
            normal = FaceNormal(p00, p11, p10);
            hit = true;
        }
        if (RayTriangle(origin, direction, p00, p01, p11, out ti) && ti <= maxT && ti < t)
        {
            t = ti;
            normal = FaceNormal(p00, p01, p11);
            hit = true;
        }
        return hit;
    }

    static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Normalize(Vector3.Cross(b - a, c - a));

    bool ClipToBounds(Vector3 o, Vector3 d, float maxT, out float tEnter, out float tExit)
    {
        tEnter = 0;
        tExit = maxT;
        return Clip(o.X, d.X, Origin.X, Origin.X + Width, ref tEnter, ref tExit) &&
               Clip(o.Y, d.Y, Origin.Y + MinHeight - 0.01f, Origin.Y + MaxHeight + 0.01f, ref tEnter, ref tExit) &&
               Clip(o.Z, d.Z, Origin.Z, Origin.Z + Length, ref tEnter, ref tExit);
    }

    /// <summary>Narrows the span to one slab of the field's box; false once the span is empty.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool Clip(float oa, float da, float mn, float mx, ref float tEnter, ref float tExit)
    {
        if (MathF.Abs(da) < 1e-12f) return !(oa < mn || oa > mx);
        float t1 = (mn - oa) / da, t2 = (mx - oa) / da;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tEnter = Math.Max(tEnter, t1);
        tExit = Math.Min(tExit, t2);
        return !(tEnter > tExit);
    }

    /// <summary>Möller–Trumbore intersection; hits from either side.</summary>
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1 / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -1e-6f || u > 1 + 1e-6f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -1e-6f || u + v > 1 + 1e-6f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }
}
