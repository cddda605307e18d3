/*
 * Checks the generated meshes: their vertex and triangle counts, size, winding, normals and flat
 * shading. Build turns a shape name into a mesh with fixed arguments, and the figures in Shapes
 * are worked out from those same arguments, so the two must change together. Winding is tested
 * twice: against the mesh's own normals for every shape, and against the origin for closed shapes,
 * which also catches triangles and normals that are wrong in the same way.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

public class MeshBuilderTests
{
    /// <summary>
    /// Columns are name, vertices, triangles and bounds size. The box has 4 vertices for each of 6
    /// faces, as corners are not shared. The sphere's grid is 9 × 7 = 63 vertices, and its 6 bands
    /// of 8 quads would give 96 triangles, less 8 at each pole, leaving 80. Eight segments let a
    /// ring touch both axes, so the bounds reach the full diameter; six would give only 1.73 of 2
    /// across one axis.
    /// </summary>
    public static TheoryData<string, int, int, Vector3> Shapes => new()
    {
        { "box", 24, 12, new Vector3(1, 2, 3) },
        { "cylinder", 4 * 8 + 6, 4 * 8, new Vector3(1, 2, 1) },
        { "sphere", 9 * 7, 2 * 8 * 5, new Vector3(2, 2, 2) },
        { "plane", 5 * 3, 2 * 4 * 2, new Vector3(4, 0, 2) },
        { "terrain", 25, 32, new Vector3(8, 3, 8) },
    };

    public static TheoryData<string> ShapeNames => new() { "box", "cylinder", "sphere", "plane", "terrain" };

    /// <summary>
    /// Any name not listed builds the terrain, so a new shape needs its own arm here.
    /// </summary>
    static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 8),
        "sphere" => MeshBuilder.Sphere(1f, 8, 6),
        "plane" => MeshBuilder.Plane(4f, 2f, 4, 2),
        // A ramp rising along x from 0 to 1 (times 3): its normals must lean back against the slope.
        _ => MeshBuilder.TerrainGrid(Enumerable.Range(0, 25).Select(i => (i % 5) / 4f).ToArray(), 5, new Vector3(8, 3, 8)),
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Builders_make_valid_meshes_of_the_documented_size(string shape, int vertices, int triangles, Vector3 size)
    {
        var mesh = Build(shape);
        Assert.Null(mesh.Validate());
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(vertices, mesh.Normals.Length);
        Assert.Equal(vertices, mesh.Uv.Length);
        AssertNear(size, mesh.Bounds.Size, 1e-4f);
    }

    [Theory, MemberData(nameof(ShapeNames))]
    public void Triangles_wind_clockwise_seen_from_the_side_their_normals_face(string shape)
    {
        var mesh = Build(shape);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.GetTriangles(0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            // With x right, y up and z ahead, the axes are left-handed, so this cross product
            // points towards the side from which the corners run clockwise.
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            // A triangle with almost no area has no usable direction, and its zero dot product
            // would fail the check below.
            if (face.LengthSquared() < 1e-12f) continue;
            // The sum is not normalised because only the sign of the dot product matters.
            var vertexNormal = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            Assert.True(Vector3.Dot(face, vertexNormal) > 0f, $"{shape}: triangle {t / 3} faces away from its normals");
        }
        foreach (var normal in n) Assert.InRange(normal.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    public void Closed_shapes_face_outwards(string shape)
    {
        var mesh = Build(shape);
        var v = mesh.Vertices;
        var idx = mesh.GetTriangles(0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]];
            var face = Vector3.Cross(v[idx[t + 1]] - a, v[idx[t + 2]] - a);
            // The triangle's centre serves as the outward direction. That works only for convex
            // shapes with the origin inside: a box standing on y = 0 would give 0 for its bottom
            // face and fail.
            var centre = (a + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centre) > 0f, $"{shape}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Terrain_grid_follows_its_height_map_and_tilts_its_normals_against_the_slope()
    {
        var mesh = Build("terrain");
        var v = mesh.Vertices;
        // Vertices run along x first, then z: index 4 ends the first row and 24 is the far corner.
        // Heights of 0 to 1 are scaled by the size's y, here 3.
        Assert.Equal(new Vector3(0, 0, 0), v[0]);
        Assert.Equal(new Vector3(8, 3, 0), v[4]);
        Assert.Equal(new Vector3(8, 3, 8), v[24]);
        foreach (var n in mesh.Normals)
        {
            // The ramp climbs 3 over 8, so the exact normal is (-0.375, 1, 0) normalised, about
            // (-0.35, 0.94, 0). The limits are loose, but they hold for edge vertices too.
            Assert.True(n.X < -0.1f, "the slope rises along +x, so the normal leans towards -x");
            Assert.True(n.Y > 0.5f);
        }
    }

    [Fact]
    public void Flat_shading_gives_each_triangle_its_own_vertices_and_face_normal()
    {
        var smooth = MeshBuilder.Sphere(1f, 8, 6);
        var flat = MeshBuilder.FlatShaded(smooth);
        Assert.Equal(smooth.TriangleCount, flat.TriangleCount);
        // Nothing is shared any more: 80 triangles need 240 vertices, where the smooth sphere had
        // 63.
        Assert.Equal(smooth.TriangleCount * 3, flat.VertexCount);
        var v = flat.Vertices;
        var n = flat.Normals;
        var idx = flat.GetTriangles(0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]));
            for (int k = 0; k < 3; k++) AssertNear(face, n[idx[t + k]], 1e-4f);
        }
    }

    /// <summary>
    /// The tolerance applies to the distance between the vectors, not to each component. A NaN
    /// fails, since its comparison is false.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
