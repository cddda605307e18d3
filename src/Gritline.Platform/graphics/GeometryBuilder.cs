/*
 * Collects vertices in four parallel lists and triangles as indices into them, then copies
 * everything into a Mesh. AddVertex returns the index that the triangle methods take, while
 * AddQuad and Append add vertices and triangles together. Build does not empty the lists, so
 * adding more and building again gives a second mesh that holds the earlier geometry too.
 */
using System.Numerics;

namespace Gritline.Platform.Graphics;

/// <summary>
/// Growable vertex and index lists for building meshes at set-up time; <see cref="AddTriangleFacing"/> fixes
/// the winding so builders need not think about it.
/// </summary>
public sealed class GeometryBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color32> colors = new();
    readonly List<int> indices = new();

    public int Count => positions.Count;
    public Vector3 Position(int i) => positions[i];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, Color32.White);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color32 color)
    {
        // All four lists grow together, so one index addresses the same vertex in each and the
        // streams reach the mesh at equal length.
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

    /// <summary>Adds the triangle wound so that its front faces along <paramref name="outward"/>.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        // The cross product points out of the front face: a = (0,0,0), b = (0,1,0), c = (1,0,0)
        // gives (0,0,-1), clockwise seen from -Z. Swapping b and c reverses it; a zero dot product
        // keeps the given order.
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, outward) >= 0f) AddTriangle(a, b, c);
        else AddTriangle(a, c, b);
    }

    /// <summary>A flat quad of four corners in order around its edge, with one normal.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD) => AddQuad(a, b, c, d, normal, uvA, uvB, uvC, uvD, Color32.White);

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color32 color)
    {
        int ia = AddVertex(a, normal, uvA, color), ib = AddVertex(b, normal, uvB, color);
        int ic = AddVertex(c, normal, uvC, color), id = AddVertex(d, normal, uvD, color);
        // Splits the quad along the a-c diagonal, which is why the corners must run around the
        // edge.
        AddTriangleFacing(ia, ib, ic, normal);
        AddTriangleFacing(ia, ic, id, normal);
    }

    /// <summary>Appends another mesh's geometry moved by <paramref name="transform"/>, tinted by <paramref name="tint"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color32 tint)
    {
        // Taken before any vertex is added: the source's indices count from 0, so with 10 vertices
        // already here its index 2 becomes 12.
        int start = positions.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uv;
        for (int i = 0; i < v.Length; i++)
        {
            var normal = n.Length > i ? Vector3.Normalize(Vector3.TransformNormal(n[i], transform)) : Vector3.UnitY;
            AddVertex(Vector3.Transform(v[i], transform), normal, uv.Length > i ? uv[i] : default, tint);
        }
        // Every sub-mesh goes into the one index list, so the source's material split is not kept.
        for (int s = 0; s < mesh.SubMeshCount; s++)
            foreach (int i in mesh.GetTriangles(s)) indices.Add(start + i);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        CopyStreamsTo(mesh, withColors: true);
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices));
        // Setting vertices leaves Bounds untouched, so without this call they would stay at their
        // default.
        mesh.RecalculateBounds();
        return mesh;
    }

    internal void CopyStreamsTo(Mesh mesh, bool withColors)
    {
        // The spans view the lists' own storage, so no list may grow while one is in use; the mesh
        // copies the data.
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
        mesh.SetUv(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));
        if (withColors) mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));
    }
}
