/*
 * Checks the rules of the car and motorbike controllers: speed rounding, gear choice, engine
 * sound, lean, brake lights, crash sounds and behaviour with parts missing. The simplest tests
 * call a single method on values set by hand. The rest build a scene through DrivingScene, run
 * frames so the controller can initialise, and then set its inputs. A controller needs its rigid
 * body before that first frame, otherwise it stays uninitialised.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Vehicles;

/// <summary>Rules of the controllers that need little or no driving: speed rounding, gears, lean, missing parts.</summary>
public class ControllerRulesTests
{
    /// <summary>
    /// A half goes to the even neighbour, so 10.5 becomes 10 while 11.5 becomes 12. Rounding halves
    /// upwards would fail the first and fourth rows.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 10f)]
    [InlineData(11.5f, 12f)]
    [InlineData(12.49f, 12f)]
    [InlineData(0.5f, 0f)]
    [InlineData(64.51f, 65f)]
    public void Speeds_are_whole_mph_with_halves_to_even(float mph, float shown) =>
        Assert.Equal(shown, DrivingRules.RoundMph(mph));

    [Fact]
    public void The_speed_is_the_body_speed_times_2_237()
    {
        var host = DrivingScene.Fresh();
        var o = new SceneObject("Crate");
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        o.AddComponent<BoxCollider>();
        var car = o.AddComponent<Car_Controller>();
        host.RunFrames(1, DrivingScene.Step);
        body.Velocity = new Vector3(3f, 0f, -4f);
        Assert.Equal(11f, car.CalculateSpeed()); // 5 m/s is 11.185 mph
        // The method stores its result as well as returning it, so the field must agree.
        Assert.Equal(11f, car.currentSpeed);
    }

    /// <summary>A default-tuned car (top speed 150) on a body that floats, so only the frame's gear logic runs.</summary>
    static (HeadlessHost host, Car_Controller car, AudioSource engine) DefaultCar()
    {
        var host = DrivingScene.Fresh();
        Car_Controller car;
        // Hooks are held back until the object is complete, so the controller's start-up already
        // sees the body, the audio source and the clip. The frame run afterwards fills the gear
        // table and starts the engine sound.
        using (Engine.Current.DeferHooks())
        {
            var o = new SceneObject("Car");
            o.AddComponent<RigidBody>().IsKinematic = true;
            o.AddComponent<BoxCollider>();
            car = o.AddComponent<Car_Controller>();
            car.engineAudioSource = o.AddComponent<AudioSource>();
            car.engineSound = AudioClip.Synthesize("Engine", 0.5f, 8000, t => MathF.Sin(t * 600f));
        }
        host.RunFrames(1, DrivingScene.Step);
        return (host, car, car.engineAudioSource!);
    }

    /// <summary>
    /// A threshold belongs to the gear it opens: 24 is still first gear and 25 is already second.
    /// Above the last threshold, 210, the sixth gear has no upper end.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(24f, 1)]
    [InlineData(25f, 2)]
    [InlineData(50f, 3)]
    [InlineData(75f, 4)]
    [InlineData(100f, 5)]
    [InlineData(209f, 5)]
    [InlineData(210f, 6)]
    public void Default_gears_change_at_0_25_50_75_100_and_210_mph(float speed, int gear)
    {
        var (_, car, _) = DefaultCar();
        Assert.Equal(new[] { 0f, 25f, 50f, 75f, 100f, 210f }, car.gearRatio);
        car.currentSpeed = speed;
        car.ShiftGears();
        Assert.Equal(gear, car.currentGear);
    }

    [Fact]
    public void The_engine_pitch_climbs_through_each_gear_and_the_volume_eases_toward_the_throttle()
    {
        var (_, car, engine) = DefaultCar();
        Assert.True(engine.IsPlaying);
        Assert.True(engine.Loop);
        Assert.Equal(1f, engine.SpatialBlend);
        Assert.Equal(3f, engine.MinDistance);

        car.currentSpeed = 30f;
        car.motorInput = 1f;
        engine.Volume = 0.5f;
        car.ShiftGears();
        // At 30 mph the car is in second gear, between 25 and 50, so the pitch is 55 / 75 + 1,
        // about 1.733.
        Assert.Equal((25f + 30f) / (25f + 50f) + 1f, engine.Pitch, 5);
        // The volume covers a fraction of the gap to 0.8 given by the frame time times 5. With a
        // frame of 0.02 s that is a tenth of 0.3, taking it from 0.5 to 0.53.
        Assert.Equal(0.5f + (0.8f - 0.5f) * GameTime.DeltaTime * 5f, engine.Volume, 4);

        // At or above the last threshold the sound is left alone.
        engine.Pitch = 1.1f;
        car.currentSpeed = 215f;
        car.ShiftGears();
        Assert.Equal(6, car.currentGear);
        Assert.Equal(1.1f, engine.Pitch);
    }

    /// <summary>
    /// The target is -60 times the yaw rate while rolling forwards and +60 times it otherwise.
    /// Standing still counts with rolling backwards, as the row with velocity 0 shows.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f, -30f)]
    [InlineData(10f, -0.5f, 30f)]
    [InlineData(-3f, 0.5f, 30f)] // rolling backwards mirrors the lean
    [InlineData(0f, 0.5f, 30f)]
    [InlineData(10f, 1f, -60f)]  // the target may exceed the limit; the lean itself is clamped
    public void The_lean_target_follows_the_yaw_rate(float forwardVelocity, float yawRate, float target)
    {
        // The target is plain arithmetic on its arguments, so the controller is created without a
        // scene object or an engine.
        var bike = new Motorbike_Controller();
        Assert.Equal(target, bike.LeanTarget(forwardVelocity, yawRate), 4);
    }

    [Fact]
    public void A_turning_bike_leans_smoothly_toward_its_target_within_the_limit()
    {
        var host = DrivingScene.Fresh();
        DrivingScene.FlatDirt();
        var bike = DrivingScene.SpawnBike(new Vector3(0, 0.6f, 0));
        host.RunSeconds(1, DrivingScene.Step);
        var body = bike.rigid!;
        // Gravity is off and the lean is reset after the settling second, so the single call below
        // starts from a known state.
        body.UseGravity = false;
        bike.lean = 0;
        body.Velocity = Vector3.Zero;
        // Yaw at 0.5 rad/s while rolling forward: the target is −30 degrees, approached at 2.5 per second.
        body.Velocity = bike.Transform.Forward * 5f;
        body.AngularVelocity = new Vector3(0f, 0.5f, 0f);
        bike.LeanChassis();
        // One step covers 0.02 × 2.5 = 5% of the way to -30, which is -1.5 degrees.
        Assert.Equal(-30f * 0.02f * 2.5f, bike.lean, 3);
        // The lean must not roll the bike's own transform. Wrapping the angle first keeps a tiny
        // negative roll from reading as nearly 360.
        Assert.Equal(0f, EulerMath.Wrap180(bike.Transform.EulerAngles.Z), 3);
    }

    [Fact]
    public void A_vehicle_without_a_rigid_body_stays_uninitialised_and_quiet()
    {
        var host = DrivingScene.Fresh();
        var car = new SceneObject("Shell").AddComponent<Car_Controller>();
        var bike = new SceneObject("Frame").AddComponent<Motorbike_Controller>();
        using var log = Log.Capture();
        host.RunFrames(1, DrivingScene.Step);
        // The controls are all pressed and held for a second, so the drive, nitro and sound paths
        // get their chance to touch the body that is missing.
        car.controllable = bike.controllable = true;
        car.motorInput = bike.motorInput = 1;
        car.nitro = bike.nitro = car.usingNitro = bike.usingNitro = true;
        host.RunSeconds(1, DrivingScene.Step);
        Assert.Null(car.rigid);
        Assert.Null(bike.rigid);
        Assert.Null(car.gearRatio);
        Assert.Equal(0, host.Engine.HookExceptions);
        // One warning per vehicle after more than a second of frames shows that the report is not
        // repeated.
        Assert.Equal(2, log.Count(LogLevel.Warning, "has no rigid body"));
    }

    /// <summary>
    /// The optional parts are taken away or never supplied, and the wall ahead is there to bring
    /// the crash path into play without a sound manager. Progress is read from the gear and the
    /// nitro used, and an exception in a hook would show in the engine's count.
    /// </summary>
    [Fact]
    public void Without_sounds_nitro_group_steering_wheel_or_sound_manager_the_vehicle_still_drives()
    {
        var host = DrivingScene.Fresh();
        DrivingScene.FlatDirt();
        var car = DrivingScene.SpawnQuad(new Vector3(0, 0.6f, 0));
        car.engineAudioSource = null;
        car.brakelightGroup = null;
        car.nitro = true;
        car.crashSounds.Add(AudioClip.Synthesize("Crash", 0.2f, 8000, t => MathF.Sin(t * 900f)));
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 30);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 1);
        host.RunSeconds(1, DrivingScene.Step);
        car.controllable = true;
        car.motorInput = 1;
        car.usingNitro = true;
        car.brakeInput = 0;
        host.RunSeconds(4, DrivingScene.Step);
        Assert.True(car.currentGear >= 1);
        Assert.True(car.nitroCapacity < 1f);
        Assert.Equal(0, host.Engine.HookExceptions);
    }

    [Fact]
    public void Brake_lights_show_exactly_while_the_brake_is_pressed()
    {
        var host = DrivingScene.Fresh();
        DrivingScene.FlatDirt();
        var car = DrivingScene.SpawnQuad(new Vector3(0, 0.6f, 0));
        host.RunSeconds(1, DrivingScene.Step);
        Assert.False(car.brakelightGroup!.ActiveSelf);
        car.controllable = true;
        // A light press is enough: the lights follow whether there is any brake input, not how
        // strong it is.
        car.brakeInput = 0.3f;
        host.RunFrames(1, DrivingScene.Step);
        Assert.True(car.brakelightGroup.ActiveSelf);
        car.brakeInput = 0f;
        host.RunFrames(1, DrivingScene.Step);
        Assert.False(car.brakelightGroup.ActiveSelf);

        // Destroying the controller with the brake held must switch the lights off, since no later
        // frame of it would do so.
        car.brakeInput = 1f;
        host.RunFrames(1, DrivingScene.Step);
        SceneObject.Destroy(car);
        host.RunFrames(1, DrivingScene.Step);
        Assert.False(car.brakelightGroup.ActiveSelf);
    }

    [Fact]
    public void A_hard_crash_plays_one_of_the_crash_sounds_through_the_sound_manager()
    {
        var host = DrivingScene.Fresh();
        DrivingScene.FlatDirt();
        new SceneObject("Sounds").AddComponent<SoundManager>();
        var car = DrivingScene.SpawnQuad(new Vector3(0, 0.6f, 0));
        var crash = AudioClip.Synthesize("Crash", 0.5f, 8000, t => MathF.Sin(t * 900f));
        car.crashSounds.Add(crash);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 25);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 1);
        host.RunSeconds(1, DrivingScene.Step);
        car.controllable = true;
        car.motorInput = 1;

        AudioSource? played = null;
        // The object that plays the sound is found by name while it exists. The clip lasts only
        // half a second, so the search runs on every check and keeps the source it finds, where a
        // single look after the drive could miss it.
        host.RunUntil(() =>
        {
            var shot = SceneObject.Find("One shot audio");
            played = shot?.GetComponent<AudioSource>();
            return played != null;
        }, 8, DrivingScene.Step);
        Assert.NotNull(played);
        // The list holds one clip, so the choice among crash sounds has a single possible outcome.
        Assert.Same(crash, played!.Clip);
        Assert.Equal(0.75f, played.Volume);
        Assert.Equal(2f, played.MinDistance);
    }
}
