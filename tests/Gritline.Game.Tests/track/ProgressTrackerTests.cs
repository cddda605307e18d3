/*
 * Checks the tracker's arithmetic by placing a racer by hand on a known route and running single
 * frames. The constructor builds the loop, a disabled RaceManager with three laps, and a racer
 * with Statistics and a ProgressTracker. Most tests run one frame first so that the tracker has
 * started and made its target, then set its state with Place, run a frame of length Frame and read
 * the result. Three laps of 400 units give the 1200 units behind the expected percentages.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class ProgressTrackerTests
{
    /// <summary>
    /// Place works back from this frame length, so the frame after it must use the same one or the
    /// measured speed comes out differently.
    /// </summary>
    const float Frame = 1f / 60f;

    // A 400-unit loop whose second segment, from (0,0,50) to (0,0,100), is an exact straight along +Z.
    static readonly Vector3[] Loop =
    {
        new(0, 0, 0), new(0, 0, 50), new(0, 0, 100), new(0, 0, 150),
        new(50, 0, 150), new(50, 0, 100), new(50, 0, 50), new(50, 0, 0),
    };

    readonly HeadlessHost host;
    readonly RaceManager race;
    readonly ProgressTracker tracker;

    public ProgressTrackerTests()
    {
        host = new HeadlessHost(Engine.CreateHeadless());
        RouteFixture.Build(Loop);
        race = new SceneObject("Race").AddComponent<RaceManager>();
        race.Enabled = false;
        race.totalLaps = 3;
        // Hooks wait until the block ends, so the tracker starts only when both components are on
        // the object.
        using (Engine.Current.DeferHooks())
        {
            var racer = new SceneObject("Racer");
            racer.AddComponent<Statistics>();
            tracker = racer.AddComponent<ProgressTracker>();
        }
    }

    /// <summary>Puts the racer at route distance <paramref name="at"/> on the straight, having moved at <paramref name="speed"/>.</summary>
    void Place(float at, float progress, float speed = 0f)
    {
        tracker.Transform.Position = new Vector3(0, 0, at);
        // The earlier position is set back by one frame of travel. At speed 30 that is 0.5 units,
        // which the tracker measures as 30 again.
        tracker.lastPosition = new Vector3(0, 0, at - speed * Frame);
        tracker.speed = speed;
        tracker.progressDistance = progress;
    }

    [Fact]
    public void The_target_runs_twenty_units_ahead_at_rest_and_further_with_speed()
    {
        host.RunFrames(1);
        Assert.Equal("Racer_ProgressTracker", tracker.target!.Name);

        // At rest the target stands at 55 + 20 = 75. At speed 30 it stands at 78, so each unit of
        // speed adds 0.1 units of lead.
        Place(55f, 55f);
        host.RunFrames(1, Frame);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 75), tracker.target.Position) < 1e-3f);

        Place(55f, 55f, speed: 30f);
        host.RunFrames(1, Frame);
        Assert.Equal(30f, tracker.speed, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 78), tracker.target.Position) < 1e-2f);
        // Its heading is taken 35 units ahead, beyond the corner at 150: still along the straight here.
        Assert.True(Vector3.Dot(tracker.target.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void A_racer_spawned_far_from_the_origin_starts_at_rest_with_its_target_twenty_units_ahead()
    {
        // Replaces the engine made by the constructor as the current one, so this test uses its
        // own host and route and leaves the class fields alone.
        Engine.CreateHeadless();
        var h = new HeadlessHost(Engine.Current);
        var circuit = RouteFixture.Build(Loop);
        new SceneObject("Race").AddComponent<RaceManager>().Enabled = false;
        ProgressTracker far;
        using (Engine.Current.DeferHooks())
        {
            var racer = new SceneObject("Far");
            // Position and progress are set before the hooks run, so the tracker starts with them
            // already in place.
            racer.Transform.Position = new Vector3(0, 0, 60);
            racer.AddComponent<Statistics>();
            far = racer.AddComponent<ProgressTracker>();
            far.progressDistance = 60f;
        }
        h.RunFrames(1, Frame);
        // Had the last position begun at the origin, the first frame would measure 60 units in
        // 1/60 s, a speed of 3600.
        Assert.Equal(0f, far.speed);
        Assert.True(Vector3.Distance(circuit.GetRoutePosition(80f), far.target!.Position) < 1e-3f);
    }

    /// <summary>
    /// A lead of the progress point up to 5 units is left alone. At 10 units it gives back half,
    /// from 70 to 65; with the racer 4 units in front it gains half, from 70 to 72.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(4.99f, 0f)]
    [InlineData(10f, -5f)]
    [InlineData(-4f, 2f)]
    public void Progress_waits_for_a_small_roll_back_and_follows_a_larger_gap_by_half(float behind, float change)
    {
        host.RunFrames(1);
        Place(70f - behind, 70f);
        tracker.lastPosition = tracker.Transform.Position;
        host.RunFrames(1, Frame);
        Assert.Equal(70f + change, tracker.progressDistance, 3);
        float settled = tracker.progressDistance;
        if (behind > 5f)
        {
            // Exactly 5 units behind now: it stays there.
            host.RunFrames(3, Frame);
            Assert.Equal(settled, tracker.progressDistance, 3);
        }
    }

    /// <summary>
    /// The share is taken of 3 × 400 = 1200 units. It is not clamped: 1201 gives 100.08 and -6
    /// gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(600f, 50f)]
    [InlineData(1201f, 100.08f)]
    [InlineData(0.123456f, 0.01f)]
    [InlineData(-6f, -0.5f)]
    public void Completion_is_the_share_of_all_laps_to_hundredths(float distance, float percent)
    {
        host.RunFrames(1);
        tracker.UpdateCompletion(distance, 3);
        Assert.Equal(percent, tracker.raceCompletion, 4);
    }

    // The progress point may rest up to 5 units ahead of the racer, or be catching up from behind; two grid
    // places stand 1.5 units apart. The completion is the racer's own: 60 of 1200 is 5 %, 62 is 5.17 %.
    [Theory]
    [InlineData(60f, 60f, 5f)]
    [InlineData(60f, 64.9f, 5f)]
    [InlineData(60f, 57f, 5f)]
    [InlineData(60f, 75f, 5f)]
    [InlineData(62f, 62.1f, 5.17f)]
    [InlineData(58.8f, 60f, 4.9f)]
    public void Completion_is_measured_at_the_racer_not_at_the_point_chasing_it(float at, float progress, float percent)
    {
        host.RunFrames(1);
        Place(at, progress);
        tracker.lastPosition = tracker.Transform.Position;
        host.RunFrames(1, Frame);
        Assert.Equal(percent, tracker.raceCompletion, 4);
    }

    [Fact]
    public void Completion_freezes_at_a_knock_out_and_is_full_at_the_finish()
    {
        host.RunFrames(1);
        tracker.UpdateCompletion(600f, 3);
        tracker.myStats!.knockedOut = true;
        // 900 units would be 75 %, but the knock-out holds the value at 50. The finish takes
        // precedence over the knock-out and sets 100.
        tracker.UpdateCompletion(900f, 3);
        Assert.Equal(50f, tracker.raceCompletion);
        tracker.myStats.finishedRace = true;
        tracker.UpdateCompletion(900f, 3);
        Assert.Equal(100f, tracker.raceCompletion);
    }

    [Fact]
    public void Without_a_race_controller_nothing_moves_and_the_target_goes_with_the_racer()
    {
        SceneObject.Destroy(race.SceneObject);
        host.RunFrames(1);
        Place(55f, 55f);
        var before = tracker.target!.Position;
        host.RunFrames(5);
        Assert.Equal(before, tracker.target.Position);
        Assert.Equal(55f, tracker.progressDistance);
        // The target is a scene object of its own, so it is fetched before the racer is destroyed,
        // and a frame is run before checking that it went too.
        var target = tracker.target.SceneObject;
        SceneObject.Destroy(tracker.SceneObject);
        host.RunFrames(1);
        Assert.False(target.Exists);
    }
}
