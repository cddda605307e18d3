using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>
/// One racer's record on its own, without a race running: the edges of the wrong-way window and the node a
/// respawn goes back to.
/// </summary>
public class StatisticsEdgeTests
{
    const float Frame = 0.02f;

    readonly HeadlessHost host;
    readonly WaypointCircuit circuit;
    readonly Statistics racer;
    readonly Transform target;

    public StatisticsEdgeTests()
    {
        host = new HeadlessHost(Engine.CreateHeadless());
        circuit = RouteFixture.Build(RouteFixture.Loop(40f, 4));
        var race = new SceneObject("Race").AddComponent<RaceManager>();
        race.Enabled = false;
        race.pathContainer = circuit.Transform;
        target = new SceneObject("Target").Transform;
        using (Engine.Current.DeferHooks())
        {
            var o = new SceneObject("Racer");
            var body = o.AddComponent<RigidBody>();
            body.UseGravity = false;
            o.AddComponent<BoxCollider>();
            racer = o.AddComponent<Statistics>();
        }
        host.RunFrames(1, Frame);
        racer.target = target;
    }

    // The window is 120 to 230 degrees between the racer's heading and the route's, not wrapped.
    [Theory]
    [InlineData(119.5f, false)]
    [InlineData(120.5f, true)]
    [InlineData(180f, true)]
    [InlineData(229.5f, true)]
    [InlineData(230.5f, false)]
    [InlineData(235f, false)]
    [InlineData(-119.5f, false)]
    [InlineData(-120.5f, true)]
    [InlineData(-229.5f, true)]
    [InlineData(-230.5f, false)]
    public void The_wrong_way_window_runs_from_120_to_230_degrees_off_the_route(float offRoute, bool flagged)
    {
        // Headings are read from 0 to 360: keep both inside that range so the difference is the one meant.
        float routeHeading = offRoute > 0f ? 20f : 250f;
        target.Rotation = EulerMath.FromEuler(0f, routeHeading, 0f);
        racer.Transform.Rotation = EulerMath.FromEuler(0f, routeHeading + offRoute, 0f);
        var body = racer.GetComponent<RigidBody>()!;
        for (int k = 0; k < 60; k++)
        {
            body.Velocity = racer.Transform.Forward * 10f;
            host.RunFrames(1, Frame);
        }
        Assert.Equal(flagged, racer.goingWrongway);
    }

    // A racer is put back one node behind the node it reached last: a little behind its progress.
    [Theory]
    [InlineData(1, 15)]   // the lap's first node: back to the last node of the lap
    [InlineData(2, 0)]
    [InlineData(6, 4)]
    [InlineData(16, 14)]
    [InlineData(17, 15)]  // the next lap's first node
    [InlineData(18, 0)]
    public void A_respawn_goes_back_to_the_node_before_the_one_reached_last(int nodesReached, int respawnNode)
    {
        var path = racer.path;
        Assert.Equal(16, path.Count);
        Assert.Same(path[0], racer.lastPassedNode);
        for (int k = 0; k < nodesReached; k++)
        {
            target.Position = path[k % path.Count].Position;
            racer.GetPath();
        }
        Assert.Same(path[respawnNode], racer.lastPassedNode);
    }
}
