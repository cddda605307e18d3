/*
 * Checks Mesh through its public calls: how triangles are numbered across sub-meshes, what
 * Validate reports, how a ragged index list is cut, and that refills of the same size allocate
 * nothing. Each test builds its own mesh and shares no state with the others. Vertices are set
 * before triangles, and Validate then judges the indices and colours against them.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

public class MeshTests
{
    static Mesh ThreeSubMeshes(params int[] triangleCounts)
    {
        var mesh = new Mesh("parts");
        mesh.SetVertices(new Vector3[3]);
        // The indices all stay zero, since only the counts matter; each triangle takes three, so a
        // count of 5 gives 15 indices.
        for (int s = 0; s < triangleCounts.Length; s++) mesh.SetTriangles(new int[triangleCounts[s] * 3], s);
        return mesh;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(12, 1)]
    [InlineData(15, 2)]
    [InlineData(21, 2)]
    [InlineData(22, -1)]
    [InlineData(-1, -1)]
    public void Triangles_are_numbered_sub_mesh_after_sub_mesh(int triangle, int expectedSubMesh)
    {
        // Sub-mesh 0 owns triangles 0 to 9, 1 owns 10 to 14 and 2 owns 15 to 21, so 22 and -1 fall
        // in none.
        var mesh = ThreeSubMeshes(10, 5, 7);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal(22, mesh.TriangleCount);
        Assert.Equal(expectedSubMesh, mesh.SubMeshOfTriangle(triangle));
    }

    [Fact]
    public void Validation_names_what_cannot_be_drawn()
    {
        var mesh = new Mesh("broken");
        mesh.SetVertices(new Vector3[4]);
        // Four vertices allow indices 0 to 3, so the 4 is one too high.
        mesh.SetTriangles([0, 1, 2, 2, 3, 4]);
        Assert.Contains("vertex 4", mesh.Validate());
        mesh.SetTriangles([0, 1, 2]);
        mesh.SetColors(new Color32[3]);
        Assert.Contains("colours", mesh.Validate());
        mesh.SetColors(new Color32[4]);
        Assert.Null(mesh.Validate());
    }

    [Fact]
    public void An_index_list_that_is_not_whole_triangles_is_cut_and_logged()
    {
        using var log = Log.Capture();
        var mesh = new Mesh("ragged");
        mesh.SetVertices(new Vector3[3]);
        mesh.SetTriangles([0, 1, 2, 0]);
        Assert.Equal(3, mesh.GetIndexCount(0));
        Assert.True(log.Contains("whole number of triangles"));
    }

    [Fact]
    public void Refilling_a_dynamic_mesh_of_the_same_size_allocates_nothing_and_marks_it_changed()
    {
        var mesh = new Mesh("marks");
        mesh.MarkDynamic();
        var vertices = new Vector3[4096];
        var colors = new Color32[4096];
        var triangles = new int[6144];
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles);
        int version = mesh.Version;

        // The first fill has already sized the buffers; only refills are measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            vertices[i] = new Vector3(i, 0, 0);
            mesh.SetVertices(vertices);
            mesh.SetColors(colors);
            mesh.SetTriangles(triangles);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(mesh.Version > version);
        Assert.Equal(new Vector3(9, 0, 0), mesh.Vertices[9]);
    }

    [Fact]
    public void A_clone_has_its_own_buffers()
    {
        var original = MeshBuilder.Box(Vector3.One);
        var copy = original.Clone();
        // The new vertices are all zero, so a shared buffer would zero the original's first corner
        // too.
        copy.SetVertices(new Vector3[copy.VertexCount]);
        Assert.NotEqual(Vector3.Zero, original.Vertices[0]);
        Assert.Equal(original.TriangleCount, copy.TriangleCount);
    }
}
