using System.Numerics;
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class ModelTests
{
    public static TheoryData<string, Mesh, Vector3, Vector3> Models() => new()
    {
        { "quad body", VehicleModels.QuadBody(Color.Red, Color.White, 0), new(0.9f, 0.6f, 1.9f), new(1.4f, 1.3f, 2.4f) },
        { "wheel", VehicleModels.Wheel(0.33f, 0.25f, Color.Gray), new(0.2f, 0.6f, 0.6f), new(0.35f, 0.8f, 0.8f) },
        { "rider", VehicleModels.Rider(Color.Blue, Color.Yellow, true), new(0.3f, 0.8f, 0.4f), new(0.8f, 1.6f, 1.0f) },
        { "bike chassis", VehicleModels.DirtbikeChassis(Color.Green, Color.White), new(0.2f, 0.5f, 1.2f), new(0.5f, 1.0f, 2.0f) },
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
        mesh.RecalculateBounds();
        var size = mesh.Bounds.Size;
        Assert.True(size.X >= minSize.X && size.Y >= minSize.Y && size.Z >= minSize.Z, $"{name} too small: {size}");
        Assert.True(size.X <= maxSize.X && size.Y <= maxSize.Y && size.Z <= maxSize.Z, $"{name} too large: {size}");
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.99f, 1.01f);
    }
}
