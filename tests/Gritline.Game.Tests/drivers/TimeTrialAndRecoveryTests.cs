/*
 * Builds a small headless scene by hand and steps it at 60 frames a second, to check when a
 * standing car is put back on the route and how a time trial begins at the finish line. Each test
 * calls Build for its own engine, then either leaves the kinematic car at the origin or moves it
 * with MovePosition, so the timing follows from the test's own numbers and not from tyres or
 * engine. The race manager is disabled, so raceStarted changes only when a test sets it or when
 * the car reaches the trigger at the line.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Drivers;

/// <summary>The time-trial start at the finish line and the computer driver's stuck recovery, with real triggers.</summary>
public class TimeTrialAndRecoveryTests
{
    const float Frame = 1f / 60f;

    sealed class Rig
    {
        public HeadlessHost Host = null!;
        public RaceManager Race = null!;
        public RaceUI Ui = null!;
        public SceneObject Vehicle = null!;
        public RigidBody Body = null!;
        public Car_Controller Car = null!;
    }

    /// <summary>A race controller that sets nothing up by itself, a route node at (50, 0, 50) and a parked car.</summary>
    static Rig Build(RaceManager.RaceType type, bool ghosts = true, bool timeTrialStart = false)
    {
        var rig = new Rig { Host = new HeadlessHost(Engine.CreateHeadless()) };
        Preferences.Store = PreferenceStore.InMemory();
        Rng.SetSeed(5);
        // Hooks are deferred for the whole block, so the race is already disabled and the fields
        // are filled in before a hook can read them.
        using (Engine.Current.DeferHooks())
        {
            var route = new SceneObject("Route");
            var node = new SceneObject("Node0");
            node.Transform.SetParent(route.Transform);
            node.Transform.Position = new Vector3(50f, 0f, 50f);

            rig.Race = new SceneObject("Race").AddComponent<RaceManager>();
            rig.Race.Enabled = false;
            rig.Race._raceType = type;
            rig.Race.enableGhostVehicle = ghosts;
            rig.Race.pathContainer = route.Transform;

            rig.Ui = new SceneObject("HUD").AddComponent<RaceUI>();
            rig.Ui.countdown = new SceneObject("Countdown").AddComponent<UiText>();
            rig.Ui.raceInfo = new SceneObject("RaceInfo").AddComponent<UiText>();

            var line = new SceneObject("FinishLine") { Tag = Tags.FinishLine };
            line.Transform.Position = new Vector3(0f, 0.5f, 20f);
            var box = line.AddComponent<BoxCollider>();
            // One unit deep and centred at z = 20, so the near face is at 19.5. The car's nose is
            // 1.8 ahead of its centre and meets it when the car is at z = 17.7.
            box.Size = new Vector3(20f, 5f, 1f);
            box.IsTrigger = true;

            var v = rig.Vehicle = new SceneObject("Player") { Tag = Tags.Player };
            rig.Body = v.AddComponent<RigidBody>();
            // There is no ground here. A kinematic body does not fall, which is why the tests can
            // compare positions exactly.
            rig.Body.IsKinematic = true;
            v.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 3.6f);
            rig.Car = v.AddComponent<Car_Controller>();
            v.AddComponent<Statistics>();
            if (timeTrialStart)
            {
                v.AddComponent<PlayerControl>();
                v.AddComponent<TimeTrialConfig>();
            }
            else v.AddComponent<OpponentControl>();
        }
        return rig;
    }

    [Fact]
    public void A_car_held_still_is_respawned_after_two_and_a_half_seconds_of_race_and_never_before_the_start()
    {
        var rig = Build(RaceManager.RaceType.Circuit);
        // Twice the stuck wait: if standing time counted before the start, the car would already
        // have moved.
        rig.Host.RunSeconds(5f, Frame);
        Assert.Equal(Vector3.Zero, rig.Vehicle.Transform.Position);

        rig.Race.raceStarted = true;
        rig.Host.RunSeconds(2.4f, Frame);
        Assert.Equal(Vector3.Zero, rig.Vehicle.Transform.Position);
        // 2.4 s and then 2.6 s after the start lie on either side of the 2.5 s limit. The respawn
        // point is the node at (50, 0, 50) raised by 2.
        rig.Host.RunSeconds(0.2f, Frame);
        Assert.Equal(new Vector3(50f, 2f, 50f), rig.Vehicle.Transform.Position);
    }

    [Fact]
    public void A_moving_car_is_never_respawned()
    {
        var rig = Build(RaceManager.RaceType.Circuit);
        rig.Race.raceStarted = true;
        float start = GameTime.Time;
        // Four seconds, well past the stuck limit. At 4 units a second the car ends near z = 16,
        // while a respawn would have thrown it to x = 50.
        for (int i = 0; i < 60 * 4; i++)
        {
            rig.Body.MovePosition(new Vector3(0f, 0f, (GameTime.Time - start) * 4f));
            rig.Host.RunFrames(1, Frame);
        }
        Assert.True(rig.Vehicle.Transform.Position.Z > 10f);
        Assert.Equal(0f, rig.Vehicle.Transform.Position.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_time_trial_starts_at_the_finish_line_and_hands_a_moving_car_to_the_player(bool ghosts)
    {
        var rig = Build(RaceManager.RaceType.TimeTrial, ghosts, timeTrialStart: true);
        rig.Host.RunFrames(1, Frame);

        // Before the line the computer drives and the player cannot.
        var player = rig.Vehicle.GetComponent<PlayerControl>()!;
        // Build adds no OpponentControl for a time trial, so finding one shows that the start
        // added it.
        var computer = rig.Vehicle.GetComponent<OpponentControl>();
        Assert.NotNull(computer);
        Assert.True(computer!.Enabled);
        Assert.False(player.Enabled);
        Assert.True(rig.Car.controllable);
        Assert.Equal("Auto Drive...", rig.Ui.raceInfo!.Text);

        // Roll up to the line at 5 m/s: it is 18 m ahead, so about 3.6 s.
        float start = GameTime.Time, crossed = -1f;
        // The line comes after about 3.5 s, so running for 8 s leaves time for both messages to
        // clear.
        while (GameTime.Time - start < 8f)
        {
            rig.Body.MovePosition(new Vector3(0f, 0f, (GameTime.Time - start) * 5f));
            rig.Host.RunFrames(1, Frame);
            if (crossed < 0f && rig.Race.raceStarted)
            {
                crossed = GameTime.Time;
                Assert.Equal("GO!", rig.Ui.countdown!.Text);
                Assert.True(player.Enabled);
                Assert.False(computer.Enabled);
                // Without ghosts there is no GhostVehicle to ask, and the missing component counts
                // as not recording.
                Assert.Equal(ghosts, rig.Vehicle.GetComponent<GhostVehicle>()?.record ?? false);
                Assert.Equal("Auto Drive...", rig.Ui.raceInfo.Text);
            }
            if (crossed > 0f && GameTime.Time - crossed < 0.95f) Assert.Equal("GO!", rig.Ui.countdown!.Text);
        }

        Assert.InRange(crossed - start, 3f, 4.2f);
        Assert.Equal("", rig.Ui.countdown!.Text);
        Assert.Equal("", rig.Ui.raceInfo.Text);
        Assert.Null(rig.Vehicle.GetComponent<TimeTrialConfig>());
        Assert.Equal(ghosts, rig.Vehicle.GetComponent<GhostVehicle>() != null);
        // The race clock started at the line, not when the car set off.
        var stats = rig.Vehicle.GetComponent<Statistics>()!;
        // A clock started when the car set off would be over 3 s ahead, far outside this
        // tolerance.
        Assert.InRange(stats.totalTimeCounter, GameTime.Time - crossed - 0.1f, GameTime.Time - crossed + 0.1f);
    }
}
