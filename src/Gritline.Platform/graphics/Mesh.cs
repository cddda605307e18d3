using System.Numerics;
using Gritline.Platform.Data;

namespace Gritline.Platform.Graphics;

/// <summary>
/// Triangle geometry: vertex streams shared by every sub-mesh, and per sub-mesh an index list drawn with the
/// renderer's material of the same index. Triangles wind clockwise seen from their front, and a mesh collider
/// numbers them in index order, sub-mesh after sub-mesh.
/// Setters copy into buffers the mesh keeps, reusing them while the length stays the same, so a dynamic mesh
/// refilled every frame allocates nothing. Any change is uploaded by the window at most once per frame.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uv = [];
    Color32[] colors = [];
    Vector4[] tangents = [];
    int[][] subMeshes = [[]];
    int[] subMeshLengths = [0];

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }
    public int VertexCount => vertices.Length;
    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<Vector2> Uv => uv;
    public ReadOnlySpan<Color32> Colors => colors;
    public ReadOnlySpan<Vector4> Tangents => tangents;
    public Bounds Bounds { get; set; }

    /// <summary>A hint that the geometry changes often; the window keeps its buffers streamable.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Incremented by every change; the window re-uploads when it differs from what it drew last.</summary>
    internal int Version { get; private set; }

    /// <summary>The window's buffers for this mesh; the headless backend leaves it null.</summary>
    internal object? DeviceData { get; set; }

    public void MarkDynamic() => IsDynamic = true;

    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            int count = Math.Max(1, value);
            if (count == subMeshes.Length) return;
            Array.Resize(ref subMeshes, count);
            Array.Resize(ref subMeshLengths, count);
            for (int i = 0; i < count; i++) subMeshes[i] ??= [];
            Changed();
        }
    }

    public void SetVertices(ReadOnlySpan<Vector3> source) { CopyInto(ref vertices, source); Changed(); }
    public void SetNormals(ReadOnlySpan<Vector3> source) { CopyInto(ref normals, source); Changed(); }
    public void SetUv(ReadOnlySpan<Vector2> source) { CopyInto(ref uv, source); Changed(); }
    public void SetColors(ReadOnlySpan<Color32> source) { CopyInto(ref colors, source); Changed(); }
    public void SetTangents(ReadOnlySpan<Vector4> source) { CopyInto(ref tangents, source); Changed(); }

    /// <summary>Sets the index list of one sub-mesh (three per triangle), adding sub-meshes as needed.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices, int subMesh = 0)
    {
        if (subMesh < 0)
        {
            Log.Warning($"Mesh '{Name}': sub-mesh {subMesh} does not exist; triangles ignored.");
            return;
        }
        if (indices.Length % 3 != 0)
        {
            Log.Warning($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles; the rest is dropped.");
            indices = indices[..(indices.Length - indices.Length % 3)];
        }
        if (subMesh >= SubMeshCount) SubMeshCount = subMesh + 1;
        ref var target = ref subMeshes[subMesh];
        if (target.Length < indices.Length) target = new int[indices.Length];
        indices.CopyTo(target);
        subMeshLengths[subMesh] = indices.Length;
        Changed();
    }

    public ReadOnlySpan<int> GetTriangles(int subMesh) =>
        (uint)subMesh < (uint)subMeshes.Length ? subMeshes[subMesh].AsSpan(0, subMeshLengths[subMesh]) : [];

    public int GetIndexCount(int subMesh) => (uint)subMesh < (uint)subMeshes.Length ? subMeshLengths[subMesh] : 0;

    /// <summary>Triangles over every sub-mesh.</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (int len in subMeshLengths) n += len;
            return n / 3;
        }
    }

    /// <summary>
    /// The sub-mesh that holds triangle <paramref name="triangleIndex"/> when triangles are numbered sub-mesh after
    /// sub-mesh; -1 beyond the last.
    /// </summary>
    public int SubMeshOfTriangle(int triangleIndex)
    {
        if (triangleIndex < 0) return -1;
        int total = 0;
        for (int i = 0; i < subMeshLengths.Length; i++)
        {
            total += subMeshLengths[i] / 3;
            if (triangleIndex < total) return i;
        }
        return -1;
    }

    public void Clear()
    {
        vertices = [];
        normals = [];
        uv = [];
        colors = [];
        tangents = [];
        subMeshes = [[]];
        subMeshLengths = [0];
        Bounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var result = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(result);
        for (int s = 0; s < subMeshes.Length; s++)
        {
            var idx = GetTriangles(s);
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
                var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                result[a] += n;
                result[b] += n;
                result[c] += n;
            }
        }
        for (int i = 0; i < result.Length; i++)
            result[i] = result[i].LengthSquared() > 1e-20f ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        normals = result;
        Changed();
    }

    /// <summary>
    /// Why the mesh cannot be drawn as it is (an index past the last vertex, a stream of the wrong length), or
    /// null when it can. Streams of length zero are allowed and read as defaults.
    /// </summary>
    public string? Validate()
    {
        int n = vertices.Length;
        if (normals.Length != 0 && normals.Length != n) return $"{normals.Length} normals for {n} vertices";
        if (uv.Length != 0 && uv.Length != n) return $"{uv.Length} texture coordinates for {n} vertices";
        if (colors.Length != 0 && colors.Length != n) return $"{colors.Length} colours for {n} vertices";
        if (tangents.Length != 0 && tangents.Length != n) return $"{tangents.Length} tangents for {n} vertices";
        for (int s = 0; s < subMeshes.Length; s++)
            foreach (int i in GetTriangles(s))
                if ((uint)i >= (uint)n) return $"sub-mesh {s} uses vertex {i} of {n}";
        return null;
    }

    /// <summary>A deep copy with its own buffers.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Color32[])colors.Clone(),
            tangents = (Vector4[])tangents.Clone(),
            subMeshes = new int[subMeshes.Length][],
            subMeshLengths = (int[])subMeshLengths.Clone(),
            Bounds = Bounds,
            IsDynamic = IsDynamic,
        };
        for (int i = 0; i < subMeshes.Length; i++) m.subMeshes[i] = (int[])subMeshes[i].Clone();
        return m;
    }

    void Changed() => Version++;

    static void CopyInto<T>(ref T[] target, ReadOnlySpan<T> source)
    {
        if (target.Length != source.Length) target = new T[source.Length];
        source.CopyTo(target);
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
