/*
 * Checks the components that mark out a track: checkpoint and spawn point containers, the path
 * creator, and the defaults of single markers. The tests build small hierarchies of scene objects
 * and run a frame or more, during which the containers collect and rename their children. The
 * editing commands of the path creator are called directly. Arrays gathered by a container hold
 * its own transform in slot 0, so the markers start at index 1.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class TrackMarkerTests
{
    readonly HeadlessHost host;

    /// <summary>
    /// The headless engine has to exist before a test creates its first scene object, and a new one
    /// per test keeps leftover objects out of the searches and counts.
    /// </summary>
    public TrackMarkerTests() => host = new HeadlessHost(Engine.CreateHeadless());

    [Fact]
    public void Checkpoints_are_named_by_their_kind()
    {
        var container = new SceneObject("Checkpoints").AddComponent<CheckpointContainer>();
        var kinds = new[] { Checkpoint.CheckpointType.Speedtrap, Checkpoint.CheckpointType.TimeCheckpoint, Checkpoint.CheckpointType.Speedtrap };
        foreach (var kind in kinds)
        {
            var o = new SceneObject("cp");
            o.Transform.SetParent(container.Transform);
            o.AddComponent<Checkpoint>().checkpointType = kind;
        }
        host.RunFrames(1);
        // Three markers give a length of 4, because the container's own transform comes first. It
        // is gathered but keeps its name.
        Assert.Equal(4, container.checkpoints!.Length);
        Assert.Same(container.Transform, container.checkpoints[0]);
        Assert.Equal("Checkpoints", container.Name);
        // Names come from the kind alone, without a number, so the two speed traps end up with the
        // same one.
        Assert.Equal(new[] { "Checkpoint(SpeedTrap)", "Checkpoint(TimeCheckpoint)", "Checkpoint(SpeedTrap)" },
            container.checkpoints[1..].Select(t => t.Name));
    }

    [Fact]
    public void A_checkpoint_without_its_marker_is_reported_once_and_left_alone()
    {
        var container = new SceneObject("Checkpoints").AddComponent<CheckpointContainer>();
        new SceneObject("Stray").Transform.SetParent(container.Transform);
        using var log = Log.Capture();
        // Three frames with a single warning show that the report is not repeated on every
        // refresh.
        host.RunFrames(3);
        Assert.Equal(1, log.Count(LogLevel.Warning, "'Stray' below checkpoint container"));
        Assert.Equal(0, Engine.Current.HookExceptions);
    }

    [Fact]
    public void Spawn_points_are_numbered_with_two_digits_in_hierarchy_order_reusing_the_array()
    {
        var container = new SceneObject("Grid").AddComponent<SpawnpointContainer>();
        var made = new List<SceneObject>();
        for (int k = 0; k < 12; k++)
        {
            var o = new SceneObject("spot");
            // The sixth spot is a child of the fifth, not of the container. Numbering goes depth
            // first, so it becomes 06, right after its parent 05 and ahead of the parent's next
            // sibling.
            o.Transform.SetParent(k == 5 ? made[4].Transform : container.Transform);
            made.Add(o);
        }
        host.RunFrames(1);
        var first = container.spawnpoints;
        host.RunFrames(1);
        // With an unchanged number of points the second frame must fill the same array, so
        // refreshing does not allocate one per frame.
        Assert.Same(first, container.spawnpoints);
        Assert.Equal(Enumerable.Range(1, 12).Select(n => n.ToString("00")), container.spawnpoints![1..].Select(t => t.Name));
        Assert.Equal("05", made[4].Name);
        Assert.Equal("06", made[5].Name);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), container.spawnpointColor);
    }

    [Fact]
    public void The_path_creator_numbers_its_nodes_and_keeps_at_least_one()
    {
        var creator = new SceneObject("Path").AddComponent<PathCreator>();
        for (int k = 0; k < 3; k++) new SceneObject("n").Transform.SetParent(creator.Transform);
        host.RunFrames(1);
        Assert.Equal(new[] { "000", "001", "002" }, creator.Transform.Children.Select(t => t.Name));
        // Three deletions on three nodes leave 2, then 1, then still 1: the last node is refused.
        // The frame after each call lets the removal take effect before the next.
        for (int k = 0; k < 3; k++)
        {
            creator.DeleteLastNode();
            host.RunFrames(1);
        }
        Assert.Equal(new[] { "000" }, creator.Transform.Children.Select(t => t.Name));
    }

    [Fact]
    public void Aligning_drops_nodes_to_the_origin_height_of_the_ground_below_and_ignores_other_layers()
    {
        var creator = new SceneObject("Path").AddComponent<PathCreator>();
        // The road's origin is at height 2, while a box one unit high and centred on it has its
        // top at 2.5. The expected node height of 2 therefore shows that the ground object's
        // origin is used and not the point hit on its surface.
        Ground("Road", new System.Numerics.Vector3(0, 2, 0), GameLayers.Ground);
        Ground("Roof", new System.Numerics.Vector3(20, 2, 0), Layers.Default);
        var onRoad = Node(creator, new System.Numerics.Vector3(0, 10, 0));
        var onRoof = Node(creator, new System.Numerics.Vector3(20, 10, 0));
        var overNothing = Node(creator, new System.Numerics.Vector3(40, 10, 0));
        // The frames run before aligning, so the new colliders are live when the creator looks for
        // ground below its nodes.
        host.RunFrames(2);
        creator.AlignToGround();
        Assert.Equal(new System.Numerics.Vector3(0, 2, 0), onRoad.Position);
        Assert.Equal(new System.Numerics.Vector3(20, 10, 0), onRoof.Position);
        Assert.Equal(new System.Numerics.Vector3(40, 10, 0), overNothing.Position);
    }

    static Transform Node(PathCreator creator, System.Numerics.Vector3 at)
    {
        var node = new SceneObject("n");
        node.Transform.SetParent(creator.Transform);
        node.Transform.Position = at;
        return node.Transform;
    }

    /// <summary>
    /// Adds a slab 10 units square. Tests space them 20 apart, so a node above one is never above
    /// its neighbour.
    /// </summary>
    static void Ground(string name, System.Numerics.Vector3 origin, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = origin;
        o.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(10, 1, 10);
    }

    [Fact]
    public void Marker_defaults()
    {
        var cp = new SceneObject("c").AddComponent<Checkpoint>();
        var zone = new SceneObject("z").AddComponent<Brakezone>();
        Assert.Equal((Checkpoint.CheckpointType.Speedtrap, 10f), (cp.checkpointType, cp.timeToAdd));
        Assert.Equal((0.5f, 50f), (zone.brakeAmount, zone.targetSpeed));
        // The numeric value is pinned, so reordering the enum's members fails here.
        Assert.Equal(1, (int)Checkpoint.CheckpointType.TimeCheckpoint);
    }
}
