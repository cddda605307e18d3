using System.Numerics;
using Gritline.Game;
using Gritline.Game.Tests.Vehicles;
using Gritline.Platform;

namespace Gritline.Game.Tests.Drivers;

/// <summary>The time-trial start and the ghost with the test quad on real physics, driven by the computer.</summary>
public class TimeTrialDrivingTests
{
    const float Step = DrivingScene.Step;

    [Fact]
    public void The_quad_drives_itself_to_the_line_where_the_clock_starts_and_the_first_lap_runs_to_the_next_crossing()
    {
        var t = TimeTrialTrack.Start();
        t.Frame();
        var player = t.Player;
        var playerControl = player.GetComponent<PlayerControl>()!;
        var computer = player.GetComponent<OpponentControl>()!;
        var body = player.GetComponent<RigidBody>()!;
        var spawn = player.Transform.Position;
        Assert.NotNull(player.GetComponent<TimeTrialConfig>());
        Assert.True(t.Car.controllable);
        Assert.Equal("Auto Drive...", t.ui.raceInfo!.Text);
        float shown = GameTime.Time, infoCleared = float.NaN;

        // Up to the line the computer drives and the player's input is off, every frame.
        while (!t.race.raceStarted)
        {
            Assert.False(playerControl.Enabled);
            Assert.True(computer.Enabled);
            t.Frame();
            if (float.IsNaN(infoCleared) && t.ui.raceInfo.Text == "") infoCleared = GameTime.Time;
            Assert.True(GameTime.Time - shown < 15f, "never reached the line");
        }
        float crossed = GameTime.Time;
        Assert.True(Vector3.Distance(spawn, player.Transform.Position) > TimeTrialTrack.StartBeforeLine - 5f);
        Assert.InRange(player.Transform.Position.Z, -3f, 3f);
        Assert.True(body.Velocity.Length() > 5f, "the player should take over a moving vehicle");
        Assert.Equal("GO!", t.ui.countdown!.Text);
        Assert.InRange(player.totalTimeCounter, 0f, Step + 1e-4f);
        Assert.Equal(1, player.lap);
        Assert.True(playerControl.Enabled);
        Assert.False(computer.Enabled);
        Assert.True(player.GetComponent<GhostVehicle>()!.record);

        // "GO!" for a second; "Auto Drive..." for five seconds from the start hook, whenever the line came.
        float goCleared = float.NaN;
        while (float.IsNaN(goCleared) || float.IsNaN(infoCleared))
        {
            t.Frame();
            if (float.IsNaN(goCleared) && t.ui.countdown.Text == "") goCleared = GameTime.Time;
            if (float.IsNaN(infoCleared) && t.ui.raceInfo.Text == "") infoCleared = GameTime.Time;
            Assert.True(GameTime.Time - shown < 10f, "a message never cleared");
        }
        Assert.InRange(goCleared - crossed, 1f - Step, 1f + Step);
        Assert.InRange(infoCleared - shown, 5f - Step, 5f + Step);
        Assert.Null(player.GetComponent<TimeTrialConfig>());

        // The computer drives the lap for the player; the lap is timed from the crossing that started the race.
        player.AIMode();
        Assert.True(t.track.host.RunUntil(() => player.lap == 2, 60f, Step), "the first lap never ended");
        float lap = GameTime.Time - crossed;
        float best = Preferences.GetFloat(PreferenceKeys.BestTimeFloat(DrivingTrack.SceneName));
        Assert.InRange(best, lap - Step - 1e-3f, lap + 1e-3f);
        Assert.InRange(player.totalTimeCounter, lap - 1e-3f, lap + Step + 1e-3f);
        Assert.Equal(RaceManager.FormatTime(best), player.prevLapTime);
        Assert.InRange(lap, t.track.shape.Length / 30f, t.track.shape.Length / 8f);
        Assert.Equal(0, Engine.Current.HookExceptions);
    }

    /// <summary>Counts the player's collisions with the ghost.</summary>
    sealed class GhostContacts : Behaviour
    {
        public int count;
        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.Transform.Root.Name == "Ghost") count++;
        }
    }

    [Fact]
    public void Over_three_driven_laps_the_ghost_replays_lap_one_keeps_it_after_a_slower_lap_and_takes_the_faster_lap_three()
    {
        var t = TimeTrialTrack.Start();
        t.Frame();
        var player = t.Player;
        var car = t.Car;
        var body = player.GetComponent<RigidBody>()!;
        // The speed cap sets the pace: lap 1 touring, lap 2 slower still, lap 3 flat out.
        TimeTrialTrack.SetTopSpeed(car, 30f);
        float[] nextCap = { 20f, Quadbike.TopSpeed }; // from early in laps 2 and 3
        int[] replayed = { 1, 1, 3 };
        t.RunToLine();
        player.AIMode();
        var recorder = player.GetComponent<GhostVehicle>()!;
        var contacts = player.SceneObject.AddComponent<GhostContacts>();

        var laps = new List<List<Vector3>>();
        var lapTimes = new List<float>();
        var ghosts = new List<SceneObject>();
        var bornAt = new List<int>();
        var goneAt = new List<int>();
        var goneInLap = new List<int>();
        var trace = new List<Vector3>();
        float lapStart = GameTime.Time, closest = float.MaxValue, worstJolt = 0f;
        int frame = 0;
        // Three laps, and the first frame of the third ghost.
        while (ghosts.Count < 3 || frame == bornAt[2])
        {
            // The pose the recorder takes at the next physics step.
            trace.Add(player.Transform.Position);
            int lap = player.lap;
            var velocity = body.Velocity;
            t.Frame();
            frame++;
            Assert.True(GameTime.Time < 200f, $"stuck in lap {lap}");
            for (int g = 0; g < ghosts.Count; g++)
                if (goneAt[g] < 0 && !ghosts[g].Exists) { goneAt[g] = frame; goneInLap[g] = player.lap; }
            if (ghosts.Count > 0 && frame - bornAt[^1] == 1)
            {
                // The new ghost drives the lap again from its second pose, having started as a model of its own.
                var newest = ghosts[^1].GetComponent<GhostVehicle>()!;
                Assert.Equal(1, newest.progress);
                Assert.True(Vector3.Distance(newest.vehiclePosition[1].pos, ghosts[^1].Transform.Position) < 1e-4f);
                AssertPassiveGhost(ghosts[^1], newest, player.SceneObject);
            }
            // A lower cap snaps the car's speed down at once: change it after the ghost has drawn away.
            if (ghosts.Count is 1 or 2 && frame - bornAt[^1] == 30) TimeTrialTrack.SetTopSpeed(car, nextCap[ghosts.Count - 1]);
            if (ghosts.Count > 0 && frame - bornAt[^1] <= 25)
            {
                closest = MathF.Min(closest, Vector3.Distance(ghosts[^1].Transform.Position, player.Transform.Position));
                worstJolt = MathF.Max(worstJolt, (body.Velocity - velocity).Length());
            }
            if (player.lap == lap) continue;

            // A lap line: the lap just driven is on record, and a new ghost replays the best lap so far.
            laps.Add(trace);
            trace = new List<Vector3>();
            lapTimes.Add(GameTime.Time - lapStart);
            lapStart = GameTime.Time;
            var ghost = t.race.activeGhostCar!;
            Assert.True(ghost.Exists);
            Assert.DoesNotContain(ghost, ghosts);
            Assert.Equal("Ghost", ghost.Name);
            Assert.Equal(Tags.Untagged, ghost.Tag);
            ghosts.Add(ghost);
            bornAt.Add(frame);
            goneAt.Add(-1);
            goneInLap.Add(0);
            Assert.Empty(recorder.vehiclePosition);
            Assert.Empty(recorder.wheelRotations);

            var played = ghost.GetComponent<GhostVehicle>()!;
            var source = laps[replayed[lap - 1] - 1];
            Assert.Equal(source.Count, played.vehiclePosition.Count);
            for (int k = 0; k < source.Count; k++)
                Assert.True(Vector3.Distance(source[k], played.vehiclePosition[k].pos) < 1e-3f, $"lap {lap} ghost, pose {k}");
            Assert.Equal(played.vehiclePosition.Count, played.wheelRotations.Count);

        }

        Assert.True(lapTimes[1] > lapTimes[0] && lapTimes[2] < lapTimes[0], "lap times " + string.Join(", ", lapTimes));
        Assert.Equal(lapTimes[2], player.currentBestTime, 0.05f);
        // The first ghost ran out of lap while the slower lap 2 went on, and removed itself then.
        Assert.Equal(2, goneInLap[0]);
        Assert.Equal(laps[0].Count, goneAt[0] - bornAt[0]);
        // The second one was still replaying lap 1 when the faster lap 3 replaced it.
        Assert.Equal(bornAt[2], goneAt[1]);
        Assert.True(ghosts[2].Exists);
        // Ghost and player drove through each other at the line, never touching.
        Assert.True(closest < 2f, $"the ghost never came near the player ({closest:0.0} m)");
        Assert.Equal(0, contacts.count);
        Assert.True(worstJolt < 1.5f, $"the player was jolted by {worstJolt:0.00} m/s");
        Assert.Equal(0, Engine.Current.HookExceptions);
    }

    /// <summary>A started ghost is a model: kinematic, off the collision layers, its own wheels listed once each.</summary>
    static void AssertPassiveGhost(SceneObject ghost, GhostVehicle played, SceneObject player)
    {
        Assert.True(ghost.GetComponent<RigidBody>()!.IsKinematic);
        var below = new List<Transform>();
        Statistics.CollectBelow(ghost.Transform, below);
        Assert.All(below, part => Assert.Equal(GameLayers.IgnoreCollision, part.SceneObject.Layer));
        Assert.Equal(4, played.vehicleWheels.Count);
        Assert.Equal(4, played.vehicleWheels.Distinct().Count());
        Assert.All(played.vehicleWheels, wheel => Assert.Same(ghost.Transform, wheel.Root));
        Assert.All(played.vehicleWheels, wheel => Assert.False(wheel.SceneObject.GetComponent<WheelCollider>()!.Enabled));
        Assert.Same(played, ghost.Components.OfType<Behaviour>().Single());
        Assert.NotSame(player, ghost);
    }

    // Which lap each new ghost replays, or "-" for a line that makes no ghost.
    [Theory]
    [InlineData("20 24 16", "1 1 3")]
    [InlineData("20 20 24", "1 - 1")]
    [InlineData("20 20 16", "1 - 3")]
    [InlineData("20 16 16", "1 2 -")]
    public void With_lap_times_set_by_hand_the_ghost_replays_the_best_recorded_lap_and_an_equal_lap_makes_none(string times, string ghosts)
    {
        var lapTimes = times.Split(' ').Select(float.Parse).ToArray();
        var expected = ghosts.Split(' ');
        var t = TimeTrialTrack.Start();
        t.RunToLine();
        var player = t.Player;
        player.AIMode();
        var recorder = player.GetComponent<GhostVehicle>()!;
        var laps = new List<List<GhostVehicle.VehiclePositions>>();

        for (int k = 0; k < lapTimes.Length; k++)
        {
            // A short stretch of real driving stands for the lap; each one a different length.
            t.track.host.RunFrames(20 + 5 * k, Step);
            laps.Add(new List<GhostVehicle.VehiclePositions>(recorder.vehiclePosition));
            Assert.Equal(20 + 5 * k, recorder.vehiclePosition.Count);
            var before = t.race.activeGhostCar;
            player.lapTimeCounter = lapTimes[k];
            player.NewLap();

            Assert.Empty(recorder.vehiclePosition);
            if (expected[k] == "-")
            {
                Assert.Same(before, t.race.activeGhostCar);
                continue;
            }
            var ghost = t.race.activeGhostCar!;
            Assert.NotSame(before, ghost);
            Assert.True(ghost.Exists);
            Assert.Equal(laps[int.Parse(expected[k]) - 1], ghost.GetComponent<GhostVehicle>()!.vehiclePosition);
        }
        Assert.Equal(lapTimes.Min(), player.currentBestTime);
        Assert.Equal(0, Engine.Current.HookExceptions);
    }
}
