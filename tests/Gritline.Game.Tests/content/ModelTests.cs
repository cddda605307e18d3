/*
 * Checks generated meshes by measuring their geometry. Models pairs each mesh with the smallest
 * and largest box it may fill, and the theory validates the mesh, measures it and tests its
 * normals. The arrow test works on raw vertices and triangle winding instead, because a flat shape
 * seen from above depends on facing and outline more than on size.
 */
using System.Numerics;
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class ModelTests
{
    /// <summary>
    /// Each row gives a name for messages, the mesh, then its least and greatest size per axis. The
    /// wheel's limits of 0.6 to 0.8 in Y and Z bracket twice its 0.33 argument, 0.66.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3, Vector3> Models() => new()
    {
        { "quad body", VehicleModels.QuadBody(Color.White, 0), new(0.6f, 0.6f, 1.9f), new(1.4f, 1.3f, 2.4f) },
        { "quad paint", VehicleModels.QuadPaint(2), new(1.1f, 0.3f, 1.9f), new(1.4f, 0.7f, 2.4f) },
        { "wheel", VehicleModels.Wheel(0.33f, 0.25f, Color.Gray), new(0.2f, 0.6f, 0.6f), new(0.35f, 0.8f, 0.8f) },
        { "rider", VehicleModels.Rider(Color.Blue, Color.Yellow, true), new(0.3f, 0.8f, 0.4f), new(0.8f, 1.6f, 1.0f) },
        { "bike chassis", VehicleModels.DirtbikeChassis(Color.White), new(0.2f, 0.5f, 1.0f), new(0.5f, 1.0f, 2.0f) },
        { "bike paint", VehicleModels.DirtbikePaint(), new(0.25f, 0.25f, 1.2f), new(0.5f, 0.6f, 1.8f) },
        { "tree", SceneryModels.Tree(1), new(1.5f, 3f, 1.5f), new(5f, 7f, 5f) },
        { "pine", SceneryModels.Pine(2), new(2f, 4f, 2f), new(4f, 7f, 4f) },
        { "rock", SceneryModels.Rock(3), new(0.8f, 0.3f, 0.8f), new(5f, 3f, 5f) },
        { "gantry", SceneryModels.Gantry(20f, 7f), new(19f, 7f, 0.3f), new(22f, 9f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Models_are_valid_meshes_of_a_believable_size(string name, Mesh mesh, Vector3 minSize, Vector3 maxSize)
    {
        Assert.Null(mesh.Validate());
        Assert.True(mesh.TriangleCount > 10, name);
        // Recomputed so that the size comes from the vertices and not from bounds stored earlier.
        mesh.RecalculateBounds();
        var size = mesh.Bounds.Size;
        Assert.True(size.X >= minSize.X && size.Y >= minSize.Y && size.Z >= minSize.Z, $"{name} too small: {size}");
        Assert.True(size.X <= maxSize.X && size.Y <= maxSize.Y && size.Z <= maxSize.Z, $"{name} too large: {size}");
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.99f, 1.01f);
    }

    [Fact]
    public void The_arrows_lie_flat_face_up_point_ahead_and_sit_on_a_rim_all_round()
    {
        var mesh = RacerPointers.Arrow("arrow", 10f, Color.Yellow, Color.Black);
        Assert.Null(mesh.Validate());
        var v = mesh.Vertices.ToArray();
        var tris = mesh.GetTriangles(0).ToArray();
        for (int i = 0; i < tris.Length; i += 3)
        {
            // The cross product of two edges points up only if the winding does, and has no X or Z
            // part only if the triangle is level. A triangle without area gives zero and fails
            // too.
            var n = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
            Assert.True(n.Y > 0f && MathF.Abs(n.X) + MathF.Abs(n.Z) < 1e-4f, "a triangle faces away from the camera above");
        }
        Assert.Equal(v.Max(p => p.Z), v.Where(p => MathF.Abs(p.X) < 1e-4f).Max(p => p.Z), 4);   // the tip is ahead, on the axis
        // The fill (the top colour) lies inside the rim on every side.
        float top = v.Max(p => p.Y);
        // Exact float comparison works here because top is itself one of these Y values.
        var fill = Enumerable.Range(0, v.Length).Where(i => v[i].Y == top).ToList();
        var rim = Enumerable.Range(0, v.Length).Where(i => v[i].Y < top).ToList();
        // The four checks demand more than half a unit of rim beyond the fill at each extreme.
        Assert.True(fill.Max(i => v[i].Z) < rim.Max(i => v[i].Z) - 0.5f);
        Assert.True(fill.Min(i => v[i].Z) > rim.Min(i => v[i].Z) + 0.5f);
        Assert.True(fill.Max(i => v[i].X) < rim.Max(i => v[i].X) - 0.5f);
        Assert.True(fill.Min(i => v[i].X) > rim.Min(i => v[i].X) + 0.5f);
        Assert.NotEqual(mesh.Colors[fill[0]], mesh.Colors[rim[0]]);
    }
}
