using System.Numerics;

namespace Gritline.Platform.Tests;

/// <summary>
/// The broad phase's pair table is kept small for speed: it must shrink after a crowd has gone, and every
/// contact must still be found while it shrinks and grows again.
/// </summary>
public class BroadPhasePairsTests
{
    static RigidBody Ball(Vector3 at)
    {
        var o = new SceneObject("Ball");
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        body.Mass = 2;
        o.AddComponent<SphereCollider>().Radius = 0.4f;
        return body;
    }

    [Fact]
    public void The_table_follows_its_pairs_and_bodies_keep_landing_on_the_ground()
    {
        var host = PhysicsScene.Fresh();
        var world = PhysicsScene.WorldOf(host);
        PhysicsScene.Floor(100);
        // A crowd of 300 balls on the floor: more pairs than the small table holds, so it grows.
        var crowd = new List<RigidBody>();
        for (int i = 0; i < 300; i++) crowd.Add(Ball(new Vector3(i % 20 * 2f - 20f, 1f, i / 20 * 2f - 15f)));
        host.RunSeconds(1, PhysicsScene.Step);
        foreach (var ball in crowd) Assert.InRange(ball.Position.Y, 0.3f, 0.5f);
        Assert.True(world.PairTable.Pairs >= 300, $"only {world.PairTable.Pairs} pairs for 300 balls on the floor");

        foreach (var ball in crowd) SceneObject.Destroy(ball.SceneObject);
        host.RunSeconds(4, PhysicsScene.Step);   // long enough for the broad phase to drop the stale pairs
        var (slots, pairs) = world.PairTable;
        Assert.True(slots <= 1024, $"the table kept {slots} slots for {pairs} pairs");

        // Landing after the shrink: the new pair is found in the small table.
        var late = Ball(new Vector3(3f, 2f, 3f));
        host.RunSeconds(1.5f, PhysicsScene.Step);
        Assert.InRange(late.Position.Y, 0.3f, 0.5f);
    }
}
