/*
 * Checks how GhostVehicle records a lap, caches the best one and replays it, all in a headless
 * engine. Recorder builds a tagged vehicle whose Mover supplies known motion, and HeadlessHost
 * then advances the frames in which the ghost samples or replays. A step adds one metre along Z,
 * so record i should hold Z = i + 1, and the expected positions rest on that. The playback test
 * clones a vehicle that has already recorded its lap.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Drivers;

public class GhostVehicleTests
{
    /// <summary>
    /// A frame of this length makes one physics step, so frame counts below double as record
    /// counts.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>Moves its object one metre forward and turns its wheels a little per physics step.</summary>
    sealed class Mover : Behaviour
    {
        public float speed = 1f;
        protected override void OnPhysicsTick()
        {
            Transform.Position += new Vector3(0f, 0f, speed);
            // Only direct children tagged as wheels turn, so the chassis keeps the angle a test
            // gives it.
            foreach (var wheel in Transform.Children)
                if (wheel.SceneObject.Tag == Tags.Wheel) wheel.Rotate(new Vector3(10f, 0f, 0f));
        }
    }

    static SceneObject Vehicle(int wheels, bool chassis = false)
    {
        var root = new SceneObject("Player") { Tag = Tags.Player };
        for (int i = 0; i < wheels; i++)
        {
            var w = new SceneObject("Wheel" + i) { Tag = Tags.Wheel };
            w.Transform.SetParent(root.Transform, false);
        }
        if (chassis)
        {
            var c = new SceneObject("Chassis");
            c.Transform.SetParent(root.Transform, false);
        }
        return root;
    }

    /// <summary>
    /// Mover goes on before GhostVehicle, and the expected poses include the move of the same step:
    /// the tenth record is at Z = 10, not 9.
    /// </summary>
    static (HeadlessHost host, SceneObject vehicle, GhostVehicle ghost) Recorder(int wheels, bool chassis = false)
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        var vehicle = Vehicle(wheels, chassis);
        vehicle.AddComponent<Mover>();
        var ghost = vehicle.AddComponent<GhostVehicle>();
        ghost.record = true;
        return (host, vehicle, ghost);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    public void Recording_keeps_one_pose_and_one_wheel_record_per_physics_step(int wheels)
    {
        var (host, vehicle, ghost) = Recorder(wheels);
        host.RunFrames(10, Step);

        Assert.Equal(10, ghost.vehiclePosition.Count);
        Assert.Equal(10, ghost.wheelRotations.Count);
        Assert.Equal(wheels, ghost.vehicleWheels.Count);
        Assert.Equal(new Vector3(0f, 0f, 10f), ghost.vehiclePosition[9].pos);
        var last = ghost.wheelRotations[9];
        Assert.NotEqual(default, last.rot2);
        // With two wheels the fourth slot stays an all-zero quaternion, which is not
        // Quaternion.Identity, whose W is 1.
        Assert.Equal(wheels == 4 ? vehicle.Transform.GetChild(3).Rotation : new Quaternion(0f, 0f, 0f, 0f), last.rot4);
    }

    [Fact]
    public void A_vehicle_without_tagged_wheels_is_reported_and_records_no_wheel_track()
    {
        using var log = Log.Capture();
        var (host, _, ghost) = Recorder(0);
        host.RunFrames(5, Step);

        Assert.True(log.Contains(LogLevel.Warning, "No wheels found! Please tag your wheel transforms 'Wheel' or reconfigure your vehicle for the ghost to work properly"));
        Assert.Equal(5, ghost.vehiclePosition.Count);
        Assert.Empty(ghost.wheelRotations);
    }

    [Fact]
    public void The_best_lap_cache_is_a_copy_and_an_empty_cache_keeps_the_current_lap()
    {
        var (host, _, ghost) = Recorder(4);
        host.RunFrames(5, Step);
        // The cache is still empty, so restoring from it must not wipe the five records just made.
        ghost.UseCachedValues();
        Assert.Equal(5, ghost.vehiclePosition.Count);

        ghost.CacheValues();
        ghost.ClearValues();
        Assert.Empty(ghost.vehiclePosition);
        Assert.Empty(ghost.wheelRotations);
        Assert.Equal(5, ghost.vehiclePositionCache.Count);
        Assert.Equal(5, ghost.wheelRotationCache.Count);

        // Eight new records make the current lap differ from the cached five, so the restore has
        // to replace them, not append.
        host.RunFrames(8, Step);
        ghost.UseCachedValues();
        Assert.Equal(ghost.vehiclePositionCache, ghost.vehiclePosition);
        Assert.Equal(ghost.wheelRotationCache, ghost.wheelRotations);
    }

    [Fact]
    public void A_copy_plays_its_lap_from_record_one_with_its_own_wheels_and_then_removes_itself()
    {
        var (host, vehicle, recorder) = Recorder(4, chassis: true);
        vehicle.Transform.Find("Chassis")!.LocalEulerAngles = new Vector3(0f, 0f, 20f);
        host.RunFrames(30, Step);

        var copy = SceneObject.Instantiate(vehicle, Vector3.Zero, Quaternion.Identity);
        // With Mover gone, the copy's position can come only from playback.
        SceneObject.Destroy(copy.GetComponent<Mover>());
        var ghost = copy.GetComponent<GhostVehicle>()!;
        ghost.record = false;
        ghost.play = true;
        // The copy's track is its own: clearing the recorder's lap leaves the ghost's lap intact.
        recorder.ClearValues();
        recorder.record = false;

        host.RunFrames(1, Step);
        // Thirty recorded steps fill indexes 0 to 29. The first playback step already shows index
        // 1, so the copy stands at Z = 2 and record 0 is skipped.
        Assert.Equal(1, ghost.progress);
        Assert.Equal(ghost.vehiclePosition[1].pos, copy.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, 2f), copy.Transform.Position);
        Assert.Equal(4, ghost.vehicleWheels.Count);
        Assert.Equal(4, ghost.vehicleWheels.Distinct().Count());
        // Wheel references left pointing at the recorder's children would turn the wrong vehicle.
        Assert.All(ghost.vehicleWheels, w => Assert.Same(copy.Transform, w.Parent));
        Assert.Equal(ghost.wheelRotations[1].rot3, ghost.vehicleWheels[2].Rotation);
        Assert.Same(copy.Transform.Find("Chassis"), ghost.motorbikeChassis);
        Assert.Equal(20f, ghost.motorbikeChassis!.LocalEulerAngles.Z, 3);

        // 1 + 28 steps reach index 29, the last record, at Z = 30. The next step finds no record
        // left and the copy is removed.
        host.RunFrames(28, Step);
        Assert.True(copy.Exists);
        Assert.Equal(new Vector3(0f, 0f, 30f), copy.Transform.Position);
        host.RunFrames(1, Step);
        Assert.False(copy.Exists);
    }
}
