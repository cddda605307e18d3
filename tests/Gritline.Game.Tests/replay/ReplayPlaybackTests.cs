/*
 * Records racers with known motion and checks what ReplayManager shows when it plays them back,
 * step by step. Build sets up a Rig of host, manager and vehicles; Record runs the host while
 * Mover drives each vehicle, then switches the movers off; Play takes the maximum and starts
 * playback. After that, each frame run advances playback by one step, and AssertShows compares the
 * live transforms with the stored record. The calls have to come in that order, since a mover left
 * on would overwrite the poses being played.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests.Replay;

/// <summary>
/// Recording and playing back racers that move in a known way: each step a racer moves one metre along x,
/// turns, spins its wheels and leans its chassis, so every frame record differs from every other.
/// </summary>
public class ReplayPlaybackTests
{
    const float Step = 0.02f;

    sealed class Mover : Behaviour
    {
        public int ticks;
        /// <summary>
        /// Offset across the track, 4 m per racer, which keeps the racers' positions apart while
        /// their x values match.
        /// </summary>
        public float lane;
        readonly List<Transform> parts = new();

        protected override void OnPhysicsTick()
        {
            ticks++;
            Transform.Position = new Vector3(ticks, lane, 0f);
            Transform.Rotation = EulerMath.FromEuler(0f, ticks * 3f, ticks * 0.5f);
            int w = 0;
            parts.Clear();
            Transform.CollectDepthFirst(parts);
            foreach (var t in parts)
            {
                if (t.SceneObject.Tag == Tags.Wheel) t.LocalRotation = EulerMath.FromEuler(ticks * 17f + w * 5f, 0f, 0f);
                if (t.Name == Motorbike_Controller.ChassisName) t.LocalEulerAngles = new Vector3(0f, 0f, 20f * MathF.Sin(ticks * 0.1f));
                // Counts each part visited, not just wheels, so neighbouring wheels differ by 5
                // degrees and swapped wheel tracks would show.
                w++;
            }
        }
    }

    sealed class Rig
    {
        public required HeadlessHost Host;
        public required ReplayManager Replay;
        public required List<SceneObject> Vehicles;

        public void Record(int ticks)
        {
            Replay.record = true;
            Host.RunFrames(ticks, Step);
            Replay.record = false;
            // Without this the movers would go on driving during playback and fight with it over
            // the transforms.
            foreach (var v in Vehicles) v.GetComponent<Mover>()!.Enabled = false;
        }

        public void Play()
        {
            // The progress bar divides by this maximum, so it is taken after recording has ended
            // and before the first step is played.
            Replay.maxProgress = Replay.GetMaxProgress();
            Replay.play = true;
        }
    }

    /// <summary>A quad (4 wheels), a motorbike (2 wheels and a chassis) and a racer with no tagged wheels.</summary>
    static Rig Build(params int[] wheelCounts)
    {
        if (wheelCounts.Length == 0) wheelCounts = new[] { 4, 2, 0 };
        var host = new HeadlessHost(Engine.CreateHeadless());
        var replay = new SceneObject("RaceManager").AddComponent<ReplayManager>();
        var vehicles = new List<SceneObject>();
        for (int i = 0; i < wheelCounts.Length; i++)
        {
            var root = new SceneObject("Racer" + i);
            var parent = root.Transform;
            if (wheelCounts[i] == 2)
            {
                var chassis = new SceneObject(Motorbike_Controller.ChassisName);
                chassis.Transform.SetParent(root.Transform, false);
            }
            for (int k = 0; k < wheelCounts[i]; k++)
            {
                var wheel = new SceneObject("Wheel" + k) { Tag = Tags.Wheel };
                wheel.Transform.SetParent(parent, false);
            }
            // Untagged parts are never taken for wheels.
            new SceneObject("Wheel").Transform.SetParent(root.Transform, false);
            root.AddComponent<Mover>().lane = i * 4f;
            vehicles.Add(root);
        }
        var transforms = vehicles.Select(v => v.Transform).ToList();
        // Handed over once wheels and chassis are attached, in creation order, so slot i of the
        // manager's racers is vehicle i.
        replay.AddRacers(transforms);
        return new Rig { Host = host, Replay = replay, Vehicles = vehicles };
    }

    /// <summary>
    /// Asserts that the racer in a slot stands exactly at the given record. Positions must be
    /// equal; wheel and chassis rotations may differ by rounding. Racers without wheels or chassis
    /// skip those parts.
    /// </summary>
    static void AssertShows(Rig rig, int slot, int index)
    {
        var s = rig.Replay.racers[slot];
        var pose = s.racerPosition[index];
        var racer = s.racer!;
        Assert.Equal(pose.pos, racer.Position);
        // Records sit on the file's grid, a hair off unit length; the transform keeps rotations normalised.
        Assert.Equal(Quaternion.Normalize(pose.rot), racer.Rotation);
        if (s.vehicleWheels.Count > 0)
        {
            var w = s.wheelRotations[index];
            var want = new[] { w.rot1, w.rot2, w.rot3, w.rot4 };
            for (int k = 0; k < s.vehicleWheels.Count; k++) Assert.Equal(Quaternion.Normalize(want[k]), s.vehicleWheels[k].Rotation, new QuaternionNear());
        }
        if (s.motorbikeChassis != null)
            Assert.Equal(EulerMath.FromEuler(pose.chassisRot), s.motorbikeChassis.LocalRotation, new QuaternionNear());
    }

    /// <summary>Which frame record a racer shows, found from its x (one metre per recorded step).</summary>
    static int Shown(Rig rig, int slot)
    {
        var s = rig.Replay.racers[slot];
        float x = s.racer!.Position.X;
        for (int k = 0; k < s.racerPosition.Count; k++)
            if (s.racerPosition[k].pos.X == x) return k;
        return -1;
    }

    sealed class QuaternionNear : IEqualityComparer<Quaternion>
    {
        // Rotations pass through the transform's parent; a few ulps are all they may lose.
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;
        /// <summary>
        /// Nearly equal rotations must share a hash code, and a constant is the simple way to keep
        /// that rule.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }

    [Fact]
    public void Every_step_records_one_pose_per_racer_and_wheel_tracks_only_for_racers_with_wheels()
    {
        // Capture starts before Build, so the warning is caught whether adding the racers or
        // recording them logs it.
        using var log = Log.Capture();
        var rig = Build();
        rig.Record(30);

        var quad = rig.Replay.racers[0];
        var bike = rig.Replay.racers[1];
        var bare = rig.Replay.racers[2];
        Assert.All(rig.Replay.racers, s => Assert.Equal(30, s.racerPosition.Count));
        Assert.Equal(new[] { "Wheel0", "Wheel1", "Wheel2", "Wheel3" }, quad.vehicleWheels.Select(w => w.Name));
        Assert.Equal(30, quad.wheelRotations.Count);
        Assert.Equal(30, bike.wheelRotations.Count);
        // The unused wheel slots of a two-wheeler hold all zeros, not the identity rotation.
        Assert.Equal(new Quaternion(0, 0, 0, 0), bike.wheelRotations[29].rot3);
        Assert.Equal(new Quaternion(0, 0, 0, 0), bike.wheelRotations[29].rot4);
        Assert.NotEqual(Vector3.Zero, bike.racerPosition[29].chassisRot);
        Assert.Equal(Vector3.Zero, quad.racerPosition[29].chassisRot);
        Assert.Equal(0, bare.wheelRotations.Count);
        Assert.Empty(bare.vehicleWheels);
        // One racer has no wheels, yet 30 steps give one warning, not one per step.
        Assert.Equal(1, log.Count(LogLevel.Warning, "No wheels were found in one or more racers!"));
    }

    [Fact]
    public void Playback_advances_before_it_shows_and_loops_with_the_first_racer_keeping_its_pose_on_the_restart_step()
    {
        const int n = 20;
        var rig = Build();
        rig.Record(n);
        rig.Play();

        // The first step already shows record 1, because progress moves before the pose is
        // applied.
        rig.Host.RunFrames(1, Step);
        Assert.Equal(1, rig.Replay.progress);
        for (int slot = 0; slot < 3; slot++) AssertShows(rig, slot, 1);
        // Stops at 18, the last record shown with 20 recorded: reaching 19 triggers the restart.
        for (int k = 2; k <= n - 2; k++)
        {
            rig.Host.RunFrames(1, Step);
            for (int slot = 0; slot < 3; slot++) AssertShows(rig, slot, k);
            Assert.Equal(k / (float)n, rig.Replay.replayPercent);
        }

        rig.Host.RunFrames(1, Step);   // progress reaches N-1: the loop starts over
        Assert.Equal(0, rig.Replay.progress);
        // The first racer has already been passed over when progress returns to 0, so it stays at
        // record 18 for this step while the others show record 0.
        AssertShows(rig, 0, n - 2);
        AssertShows(rig, 1, 0);
        AssertShows(rig, 2, 0);
        rig.Host.RunFrames(1, Step);
        for (int slot = 0; slot < 3; slot++) AssertShows(rig, slot, 1);
        Assert.Equal(1f / n, rig.Replay.replayPercent);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Poses_wheels_and_lean_come_back_exactly_at_every_speed_and_across_the_loop(int speed)
    {
        const int n = 25;
        var rig = Build();
        rig.Record(n);
        rig.Play();
        rig.Host.RunFrames(5, Step);   // past the first records, where a held picture would resume at once
        rig.Replay.AdjustSpeed(speed);

        int expected = rig.Replay.progress;
        // 75 steps cross the loop several times: at speed 1 from record 5, the restarts fall on
        // steps 19, 43 and 67.
        for (int tick = 0; tick < 3 * n; tick++)
        {
            rig.Host.RunFrames(1, Step);
            expected += rig.Replay.speed == 0 ? 0 : speed;
            // At speed 4 progress runs 5, 9, 13, 17, 21, and the next value, 25, is past 24.
            // Progress then restarts at 0 and the overshoot is dropped.
            if (expected >= n - 1)
            {
                // The first racer triggered the restart and keeps its pose; the others show record 0.
                Assert.Equal(0, rig.Replay.progress);
                AssertShows(rig, 1, 0);
                AssertShows(rig, 2, 0);
                expected = 0;
                continue;
            }
            Assert.Equal(expected, rig.Replay.progress);
            for (int slot = 0; slot < 3; slot++) AssertShows(rig, slot, expected);
        }
        if (speed == 0) Assert.Equal(5, Shown(rig, 0));
    }

    [Fact]
    public void Speed_buttons_and_pause_follow_the_replay_panel_rules()
    {
        var rig = Build(4);
        rig.Record(40);
        rig.Play();

        rig.Replay.AdjustSpeed(2);
        // Pressing the button of the speed already in use returns to normal speed.
        rig.Replay.AdjustSpeed(2);
        Assert.Equal(1, rig.Replay.speed);

        // Pause only works while the replay is watched.
        Preferences.Store = PreferenceStore.InMemory();
        var race = new SceneObject("Race").AddComponent<RaceManager>();
        rig.Replay.PauseReplay();
        Assert.Equal(1, rig.Replay.speed);
        race.viewingReplay = true;

        rig.Replay.AdjustSpeed(4);
        rig.Replay.PauseReplay();
        Assert.Equal(0, rig.Replay.speed);
        rig.Replay.PauseReplay();
        // Leaving a pause goes back to 1, not to the 4 that was set before it. Choosing a speed
        // during a pause also ends it, as the next lines show.
        Assert.Equal(1, rig.Replay.speed);
        rig.Replay.PauseReplay();
        rig.Replay.AdjustSpeed(2);
        Assert.Equal(2, rig.Replay.speed);

        // A pause within the first two records does not hold: the speed returns to 1 on the next step.
        rig.Replay.progress = 0;
        rig.Replay.speed = 0;
        // The step that puts the speed back to 1 doesn't advance; progress reaches 1 on the one
        // after.
        rig.Host.RunFrames(1, Step);
        Assert.Equal(1, rig.Replay.speed);
        rig.Host.RunFrames(1, Step);
        Assert.Equal(1, rig.Replay.progress);

        // A backwards speed plays back to the start, then forwards.
        rig.Replay.progress = 10;
        rig.Replay.speed = -3;
        // Three steps at -3 take progress from 10 to 7, 4 and 1, and within the first two records
        // the speed turns back to 1.
        rig.Host.RunFrames(3, Step);
        Assert.Equal(1, rig.Replay.progress);
        Assert.Equal(1, rig.Replay.speed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_recording_too_short_to_loop_holds_its_first_record_and_the_bar_stays_at_zero(int records)
    {
        // With two records the first advance reaches N-1 = 1 and restarts at once, so progress
        // never leaves 0; with none there is no pose to compare.
        var rig = Build(4);
        rig.Record(records);
        rig.Play();
        for (int i = 0; i < 5; i++)
        {
            rig.Host.RunFrames(1, Step);
            Assert.Equal(0, rig.Replay.progress);
            Assert.Equal(0f, rig.Replay.replayPercent);
            if (records > 0) AssertShows(rig, 0, 0);
        }
    }

    [Fact]
    public void Without_a_maximum_the_bar_reads_zero_rather_than_infinity()
    {
        var rig = Build(4);
        rig.Record(10);
        rig.Replay.play = true;   // playing without the replay view having taken the maximum
        rig.Host.RunFrames(3, Step);
        Assert.Equal(3, rig.Replay.progress);
        Assert.Equal(0f, rig.Replay.replayPercent);
    }

    [Fact]
    public void The_recording_stops_at_its_limit_with_a_log_line()
    {
        using var log = Log.Capture();
        var rig = Build(4, 2);
        // Lowered before recording starts; 320 steps then run 20 past it, and the manager must
        // clear its own record flag.
        rig.Replay.recordingLimit = 300;
        rig.Replay.record = true;
        rig.Host.RunFrames(320, Step);
        Assert.False(rig.Replay.record);
        Assert.All(rig.Replay.racers, s => Assert.Equal(300, s.racerPosition.Count));
        Assert.True(log.Contains(LogLevel.Warning, "The replay holds 300 frame records per racer"));
        // 30 minutes of 60 seconds at 50 steps a second, or 90,000 records per racer.
        Assert.Equal(30 * 60 * 50, ReplayManager.DefaultRecordingLimit);
    }

    [Fact]
    public void A_racer_removed_during_the_race_keeps_its_last_pose_so_the_tracks_stay_in_step()
    {
        var rig = Build(4, 0);
        rig.Replay.record = true;
        rig.Host.RunFrames(10, Step);
        SceneObject.Destroy(rig.Vehicles[1]);
        rig.Host.RunFrames(10, Step);
        var gone = rig.Replay.racers[1];
        Assert.Equal(20, gone.racerPosition.Count);
        // Record 10 is the first one taken after the vehicle was destroyed, and 19 is the last;
        // equal positions show the pose was held.
        Assert.Equal(gone.racerPosition[10].pos, gone.racerPosition[19].pos);
        rig.Replay.record = false;
        // Only the surviving vehicle's mover is switched off here, since Rig.Record would go
        // through the destroyed one as well.
        rig.Vehicles[0].GetComponent<Mover>()!.Enabled = false;
        rig.Play();
        rig.Host.RunFrames(5, Step);   // playback passes over the missing racer
        AssertShows(rig, 0, 5);
    }

    [Fact]
    public void Recording_allocates_nothing_per_step_while_a_chunk_has_room()
    {
        var rig = Build(4, 2, 0, 4, 2, 4);
        rig.Replay.record = true;
        // A few steps run first, so that one-time allocations at the start of recording are not
        // counted as a cost per step.
        rig.Host.RunFrames(3, Step);
        // The first chunk was readied when the racers were added; every window below still fits in it.
        long bytes = SteadyAllocation.Bytes(() => rig.Host.RunFrames(60, Step));
        Assert.Equal(0, bytes);
        // Confirms that no racer needed a second chunk, which would have meant an allocation.
        Assert.All(rig.Replay.racers, s => Assert.Equal(1, s.racerPosition.ChunkCount));
    }
}
