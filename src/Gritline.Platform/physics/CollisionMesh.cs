using System.Numerics;

namespace Gritline.Platform.Physics;

/// <summary>
/// Triangles for a <see cref="MeshCollider"/>: the render mesh's vertices and one index list per sub-mesh.
/// Triangles are numbered in that order, sub-mesh after sub-mesh, so a ray hit's triangle index tells which
/// sub-mesh (and material) it lies in.
/// </summary>
public sealed class CollisionMesh
{
    readonly Vector3[] vertices;
    readonly int[][] subMeshes;
    readonly int[] firstTriangle;

    public CollisionMesh(Vector3[] vertices, params int[][] subMeshIndices)
    {
        this.vertices = vertices ?? Array.Empty<Vector3>();
        subMeshes = subMeshIndices ?? Array.Empty<int[]>();
        firstTriangle = new int[subMeshes.Length + 1];
        for (int i = 0; i < subMeshes.Length; i++)
        {
            subMeshes[i] ??= Array.Empty<int>();
            firstTriangle[i + 1] = firstTriangle[i] + subMeshes[i].Length / 3;
        }
    }

    public IReadOnlyList<Vector3> Vertices => vertices;
    public int SubMeshCount => subMeshes.Length;
    public int TriangleCount => firstTriangle[^1];

    /// <summary>The sub-mesh holding a triangle, or −1 when the index lies beyond the last one.</summary>
    public int SubMeshOfTriangle(int triangleIndex)
    {
        if (triangleIndex < 0) return -1;
        for (int i = 0; i < subMeshes.Length; i++)
            if (triangleIndex < firstTriangle[i + 1]) return i;
        return -1;
    }

    /// <summary>Corners of a triangle by its number; false when it does not exist or points outside.</summary>
    internal bool TryGetTriangle(int triangleIndex, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = b = c = default;
        int sub = SubMeshOfTriangle(triangleIndex);
        if (sub < 0) return false;
        int k = (triangleIndex - firstTriangle[sub]) * 3;
        var idx = subMeshes[sub];
        int i0 = idx[k], i1 = idx[k + 1], i2 = idx[k + 2];
        if ((uint)i0 >= vertices.Length || (uint)i1 >= vertices.Length || (uint)i2 >= vertices.Length) return false;
        a = vertices[i0]; b = vertices[i1]; c = vertices[i2];
        return true;
    }
}
