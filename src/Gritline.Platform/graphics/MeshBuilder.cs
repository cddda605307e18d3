using System.Numerics;
using Gritline.Platform.Data;

namespace Gritline.Platform.Graphics;

/// <summary>
/// Procedural meshes for content: box, cylinder, sphere, plane and terrain grid. All are centred on the origin
/// (the terrain grid starts at it), wind clockwise seen from outside and carry normals and texture coordinates.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given full size: 24 vertices (four per face, so edges stay sharp), 12 triangles.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var b = new GeometryBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, chosen so texture v runs upward on the side faces.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            var c = n * h;
            var r = right * h;
            var u = up * h;
            b.AddQuad(c - r - u, c - r + u, c + r + u, c + r - u, n,
                new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        }
        return b.Build(name);
    }

    /// <summary>
    /// An upright cylinder (axis Y) with smooth sides and flat caps: 4 × segments + 6 vertices,
    /// 4 × segments triangles.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        float half = height * 0.5f;
        var b = new GeometryBuilder();
        int side = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float u = (float)i / segments;
            b.AddVertex(n * radius + new Vector3(0, -half, 0), n, new Vector2(u, 0));
            b.AddVertex(n * radius + new Vector3(0, half, 0), n, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int v = side + i * 2;
            var p = b.Position(v) + b.Position(v + 3);
            var outward = new Vector3(p.X, 0, p.Z);
            b.AddTriangleFacing(v, v + 1, v + 3, outward);
            b.AddTriangleFacing(v, v + 3, v + 2, outward);
        }
        AddCap(b, radius, half, segments, Vector3.UnitY);
        AddCap(b, radius, -half, segments, -Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>
    /// A UV sphere: (longitude + 1) × (latitude + 1) vertices, 2 × longitude × (latitude − 1) triangles
    /// (one per quad at each pole).
    /// </summary>
    public static Mesh Sphere(float radius, int longitude = 16, int latitude = 12, string name = "Sphere")
    {
        longitude = Math.Max(3, longitude);
        latitude = Math.Max(2, latitude);
        var b = new GeometryBuilder();
        for (int y = 0; y <= latitude; y++)
        {
            float polar = MathF.PI * y / latitude;
            for (int x = 0; x <= longitude; x++)
            {
                float az = MathF.Tau * x / longitude;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(az), -MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az));
                b.AddVertex(n * radius, n, new Vector2((float)x / longitude, (float)y / latitude));
            }
        }
        int row = longitude + 1;
        for (int y = 0; y < latitude; y++)
        {
            for (int x = 0; x < longitude; x++)
            {
                int a = y * row + x, c = a + row;
                var outward = Vector3.Normalize(b.Position(a) + b.Position(c + 1) + b.Position(a + 1) + b.Position(c));
                if (y != 0) b.AddTriangleFacing(a, a + 1, c + 1, outward);
                if (y != latitude - 1) b.AddTriangleFacing(a, c + 1, c, outward);
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// A flat plane in XZ facing up, centred on the origin: (segmentsX + 1) × (segmentsZ + 1) vertices,
    /// 2 × segmentsX × segmentsZ triangles; texture coordinates span 0..1.
    /// </summary>
    public static Mesh Plane(float width, float depth, int segmentsX = 1, int segmentsZ = 1, string name = "Plane")
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var heights = new float[(segmentsX + 1) * (segmentsZ + 1)];
        var mesh = Grid(heights, segmentsX + 1, segmentsZ + 1, new Vector3(width, 0, depth), name);
        var verts = mesh.Vertices.ToArray();
        for (int i = 0; i < verts.Length; i++) verts[i] -= new Vector3(width * 0.5f, 0, depth * 0.5f);
        mesh.SetVertices(verts);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A terrain grid from a square height map: <paramref name="heights"/> holds resolution × resolution values in
    /// [0, 1], row by row from z = 0, scaled by size.Y; the grid spans size.X × size.Z from the origin. Texture
    /// coordinates run 0..1 over the whole terrain, so weight maps line up with them.
    /// </summary>
    public static Mesh TerrainGrid(ReadOnlySpan<float> heights, int resolution, Vector3 size, string name = "Terrain") =>
        TerrainGrid(heights, resolution, resolution, size, name);

    /// <summary>The same for a grid of <paramref name="samplesX"/> × <paramref name="samplesZ"/> heights.</summary>
    public static Mesh TerrainGrid(ReadOnlySpan<float> heights, int samplesX, int samplesZ, Vector3 size, string name = "Terrain")
    {
        if (samplesX < 2 || samplesZ < 2 || heights.Length < samplesX * samplesZ)
        {
            Log.Warning($"Terrain grid '{name}': {heights.Length} heights do not fill a {samplesX}x{samplesZ} grid; using a flat one.");
            samplesX = Math.Max(2, samplesX);
            samplesZ = Math.Max(2, samplesZ);
            heights = new float[samplesX * samplesZ];
        }
        return Grid(heights, samplesX, samplesZ, size, name);
    }

    /// <summary>
    /// The same surface with every triangle given its own three vertices and face normal: the faceted look of
    /// low-poly scenery. Vertex colours and texture coordinates are carried over.
    /// </summary>
    public static Mesh FlatShaded(Mesh source)
    {
        var b = new GeometryBuilder();
        var v = source.Vertices;
        var uv = source.Uv;
        var col = source.Colors;
        var result = new Mesh(source.Name) { SubMeshCount = source.SubMeshCount };
        var lists = new List<int[]>();
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            var idx = source.GetTriangles(s);
            var sub = new int[idx.Length];
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var n = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
                n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                for (int k = 0; k < 3; k++)
                {
                    int i = idx[t + k];
                    sub[t + k] = b.AddVertex(v[i], n, uv.Length > i ? uv[i] : default, col.Length > i ? col[i] : Color32.White);
                }
            }
            lists.Add(sub);
        }
        b.CopyStreamsTo(result, withColors: col.Length > 0);
        for (int s = 0; s < lists.Count; s++) result.SetTriangles(lists[s], s);
        result.RecalculateBounds();
        return result;
    }

    static Mesh Grid(ReadOnlySpan<float> heights, int columns, int rows, Vector3 size, string name)
    {
        var b = new GeometryBuilder();
        float dx = size.X / (columns - 1), dz = size.Z / (rows - 1);
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                // Central differences give smooth normals that match across neighbouring cells.
                float sx = (H(heights, columns, rows, x + 1, z, size.Y) - H(heights, columns, rows, x - 1, z, size.Y)) / ((Math.Min(x + 1, columns - 1) - Math.Max(x - 1, 0)) * dx);
                float sz = (H(heights, columns, rows, x, z + 1, size.Y) - H(heights, columns, rows, x, z - 1, size.Y)) / ((Math.Min(z + 1, rows - 1) - Math.Max(z - 1, 0)) * dz);
                var n = Vector3.Normalize(new Vector3(-sx, 1f, -sz));
                b.AddVertex(new Vector3(x * dx, H(heights, columns, rows, x, z, size.Y), z * dz), n,
                    new Vector2((float)x / (columns - 1), (float)z / (rows - 1)));
            }
        }
        for (int z = 0; z < rows - 1; z++)
        {
            for (int x = 0; x < columns - 1; x++)
            {
                int a = z * columns + x, up = a + columns;
                b.AddTriangle(a, up, up + 1);
                b.AddTriangle(a, up + 1, a + 1);
            }
        }
        return b.Build(name);
    }

    static float H(ReadOnlySpan<float> heights, int columns, int rows, int x, int z, float scale) =>
        heights[Math.Clamp(z, 0, rows - 1) * columns + Math.Clamp(x, 0, columns - 1)] * scale;

    static void AddCap(GeometryBuilder b, float radius, float y, int segments, Vector3 normal)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            b.AddVertex(new Vector3(cx * radius, y, cz * radius), normal, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int i = 0; i < segments; i++)
            b.AddTriangleFacing(centre, centre + 1 + i, centre + 2 + i, normal);
    }
}
