/*
 * Checks that merging props into shared meshes moves nothing, loses nothing and splits where it
 * must. Both tests create a headless engine, add props to a SceneryBatches, and pass it to
 * BuildBatches, which builds it under a new root and returns the renderers found there. One test
 * compares a single prop with an ordinary transform; the other counts the batches.
 */
using System.Numerics;
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>Combined scenery meshes: the same triangles in the same places, in draws the renderer can take.</summary>
public class SceneryBatchesTests
{
    static List<MeshRenderer> BuildBatches(SceneryBatches batches)
    {
        var root = new SceneObject("Scenery");
        batches.Build(root.Transform, "Batch");
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        return renderers;
    }

    [Fact]
    public void A_prop_lands_in_the_world_where_its_transform_would_put_it()
    {
        Engine.CreateHeadless();
        var box = MeshBuilder.Box(new Vector3(2f, 1f, 4f));
        var material = new Material("Diffuse", Color.White);
        var position = new Vector3(10f, 2f, -5f);
        // A quarter turn with an uneven scale makes the order of operations visible: the height is
        // stretched threefold and the 2 by 4 footprint becomes 4 by 2.
        var rotation = EulerMath.FromEuler(0f, 90f, 0f);
        var scale = new Vector3(1f, 3f, 1f);
        var batches = new SceneryBatches();
        batches.Add(box, material, position, rotation, scale, Layers.Default);

        var renderers = BuildBatches(batches);
        var mesh = Assert.Single(renderers).SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        // An object with the same placement serves as the yardstick for the merged vertices.
        var reference = new SceneObject("Reference");
        reference.Transform.SetPositionAndRotation(position, rotation);
        reference.Transform.LocalScale = scale;
        Assert.Equal(box.VertexCount, mesh.VertexCount);
        Assert.Equal(box.TriangleCount, mesh.TriangleCount);
        // Comparing index by index also requires the batch to keep the source's vertex order.
        for (int i = 0; i < box.VertexCount; i++)
        {
            Assert.True(Vector3.Distance(reference.Transform.TransformPoint(box.Vertices[i]), mesh.Vertices[i]) < 1e-4f);
            // A box's normals lie along its own axes, so the stretch cannot tilt them and only the
            // turn matters.
            var expectedNormal = Vector3.Normalize(reference.Transform.TransformDirection(box.Normals[i]));
            Assert.True(Vector3.Dot(expectedNormal, mesh.Normals[i]) > 0.999f, $"normal {i}");
        }
    }

    [Fact]
    public void Batches_split_by_patch_material_and_layer_and_stay_under_one_draw()
    {
        Engine.CreateHeadless();
        var sphere = MeshBuilder.Sphere(1f, 32, 24);
        var a = new Material("Diffuse", Color.White);
        var b = new Material("Diffuse", Color.Black);
        var batches = new SceneryBatches();
        // The integer division gives the whole spheres that fit in one draw, so five more must
        // spill into a second.
        int copies = SceneryBatches.MaxVertices / sphere.VertexCount + 5;   // more than one draw's worth in one patch
        for (int i = 0; i < copies; i++) batches.Add(sphere, a, new Vector3(1f + i * 0.01f, 0f, 1f), Quaternion.Identity, Vector3.One, Layers.Default);
        batches.Add(sphere, b, new Vector3(1f, 0f, 1f), Quaternion.Identity, Vector3.One, Layers.Default);
        batches.Add(sphere, a, new Vector3(1f, 0f, 1f), Quaternion.Identity, Vector3.One, TrackBuilder.SmallSceneryLayer);
        batches.Add(sphere, a, new Vector3(1f + SceneryBatches.PatchSize, 0f, 1f), Quaternion.Identity, Vector3.One, Layers.Default);

        var renderers = BuildBatches(batches);
        // Two batches for the crowded patch, and one each for the other material, the other layer
        // and the neighbouring patch.
        Assert.Equal(5, renderers.Count);
        int vertices = 0;
        foreach (var r in renderers)
        {
            var mesh = r.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.InRange(mesh.VertexCount, 1, SceneryBatches.MaxVertices);
            Assert.Null(mesh.Validate());
            vertices += mesh.VertexCount;
        }
        // The 3 are the single spheres added after the loop; a lost or doubled prop would change
        // the sum.
        Assert.Equal((copies + 3) * sphere.VertexCount, vertices);
        Assert.Single(renderers, r => r.SceneObject.Layer == TrackBuilder.SmallSceneryLayer);
        Assert.Single(renderers, r => ReferenceEquals(r.SharedMaterial, b));
    }
}
