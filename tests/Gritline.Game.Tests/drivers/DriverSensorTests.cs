/*
 * Drives OpponentControl with real colliders and triggers and reads back its brake, steering and
 * nitro state. Build makes a new engine and a kinematic car at the origin, so it has to run before
 * a test adds boxes, terrain or zones to the scene. The car moves only when a test moves its body,
 * either through the Cruising behaviour or by calling MovePosition itself. Results appear only
 * after RunFrames, so each test arranges the scene, runs some frames and then checks the flags.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Drivers;

/// <summary>The nine sensor rays against real colliders, and the track events a computer driver reacts to.</summary>
public class DriverSensorTests
{
    const float Frame = 1f / 60f;

    sealed class Rig
    {
        public HeadlessHost Host = null!;
        public SceneObject Vehicle = null!;
        /// <summary>
        /// Stays null when Build is asked for a bike, so a test that reads it needs the default
        /// car.
        /// </summary>
        public Car_Controller Car = null!;
        public OpponentControl Driver = null!;
        public RigidBody Body = null!;
    }

    /// <summary>A kinematic car body at the origin facing +Z, with a computer driver; the race may have started.</summary>
    static Rig Build(bool raceStarted = false, bool bike = false)
    {
        var rig = new Rig { Host = new HeadlessHost(Engine.CreateHeadless()) };
        Preferences.Store = PreferenceStore.InMemory();
        // A fixed seed makes the driver's random draws repeat from run to run.
        Rng.SetSeed(3);
        // Hooks wait until this block ends, so they find the vehicle with all its components and
        // the race already disabled with raceStarted set.
        using (Engine.Current.DeferHooks())
        {
            var race = new SceneObject("Race").AddComponent<RaceManager>();
            race.Enabled = false;
            race.raceStarted = raceStarted;
            var v = rig.Vehicle = new SceneObject("Opponent");
            rig.Body = v.AddComponent<RigidBody>();
            // Being kinematic, the body ignores gravity and collisions and stays at the origin
            // without any ground under it.
            rig.Body.IsKinematic = true;
            v.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 3.6f);
            if (bike) v.AddComponent<Motorbike_Controller>();
            else rig.Car = v.AddComponent<Car_Controller>();
            v.AddComponent<Statistics>();
            rig.Driver = v.AddComponent<OpponentControl>();
        }
        return rig;
    }

    static SceneObject Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// The boxes are 1.5 m wide, so the wall ahead begins at 5.25 m and the far one at 13.25 m,
    /// which is beyond braking range. A box beside the car at 3.2 m has its inner face at 2.45 m,
    /// about 1.5 m from the car's flank at 0.9 m. Negative steering is to the left, away from a car
    /// on the right. The IgnoreCollision rows reuse positions that do cause a reaction, so only the
    /// layer can explain the silence.
    /// </summary>
    public static TheoryData<string, Vector3, int, bool, int?> Obstacles => new()
    {
        // what, where, layer, brakes, sign of the avoidance steering (null: any)
        { "wall ahead", new(0f, 0.5f, 6f), Layers.Default, true, null },
        { "ghost ahead", new(0f, 0.5f, 6f), GameLayers.IgnoreCollision, false, 0 },
        { "far ahead", new(0f, 0.5f, 14f), Layers.Default, false, 0 },
        { "car on the right", new(3.2f, 0.5f, 0f), Layers.Default, false, -1 },
        { "car on the left", new(-3.2f, 0.5f, 0f), Layers.Default, false, 1 },
        { "knocked-out car on the right", new(3.2f, 0.5f, 0f), GameLayers.IgnoreCollision, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void The_sensors_brake_for_what_is_ahead_and_steer_away_from_what_is_beside(string what, Vector3 at, int layer, bool brakes, int? steerSign)
    {
        var rig = Build();
        Box(what, at, new Vector3(1.5f, 1.5f, 1.5f), layer);
        rig.Host.RunFrames(3, Frame);

        Assert.Equal(brakes, rig.Driver.shouldBrake);
        // MathF.Sign gives 0 only for exactly zero, so an expected 0 allows no avoidance steering
        // at all.
        if (steerSign != null) Assert.Equal(steerSign, MathF.Sign(rig.Driver.avoidanceSteer));
        Assert.InRange(rig.Driver.avoidanceSteer, -rig.Driver.avoidanceSensitivity, rig.Driver.avoidanceSensitivity);
    }

    [Theory]
    [InlineData(0.5f, false)]   // a 27 degree rise: road to drive up
    [InlineData(2f, true)]      // a 63 degree bank: a wall
    public void Rising_ground_ahead_is_road_unless_it_is_too_steep_to_climb(float grade, bool brakes)
    {
        var rig = Build();
        // Flat up to 5 m ahead of the car, then rising at the grade.
        var ground = new SceneObject("Terrain") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(-32f, -0.5f, -32f);
        var data = new TerrainData(65, 65, new Vector3(64f, 40f, 64f));
        // The terrain has 65 samples over 64 m, one per metre, and its corner lies at z = -32, so
        // the rise starts at 37 - 32 = 5 m. At a grade of 0.5 the ground 8 m ahead is (40 - 37) *
        // 0.5 - 0.5 = 1 m high.
        data.SetHeights((x, z) => MathF.Max(0f, (z - 37f) * grade));
        ground.AddComponent<Terrain>().Data = data;
        ground.AddComponent<TerrainCollider>();
        rig.Host.RunFrames(3, Frame);

        // Casts the forward ray again by hand: without a proven hit on the terrain, the gentle
        // slope could pass merely because the sensor saw nothing.
        Assert.True(Physics.Raycast(rig.Vehicle.Transform.Position + new Vector3(0f, rig.Driver.rayHeight, 0f),
            Vector3.UnitZ, out var hit, rig.Driver.forward_rayDistance), "the forward ray should reach the rise");
        Assert.Same(ground, hit.SceneObject);
        Assert.Equal(brakes, rig.Driver.shouldBrake);
    }

    [Fact]
    public void A_clear_road_lifts_the_brake_again()
    {
        var rig = Build();
        var wall = Box("Wall", new Vector3(0f, 0.5f, 5f), new Vector3(4f, 2f, 1f));
        rig.Host.RunFrames(3, Frame);
        // Proves the brake was on, so the later false means the flag was lifted and not that it
        // was never set.
        Assert.True(rig.Driver.shouldBrake);

        SceneObject.Destroy(wall);
        rig.Host.RunFrames(3, Frame);
        Assert.False(rig.Driver.shouldBrake);
    }

    [Fact]
    public void The_vehicles_own_parts_are_never_obstacles()
    {
        var rig = Build();
        // A roll cage sticking out in front of the body, where the forward ray starts outside it.
        var cage = new SceneObject("Cage");
        // The parent link is what makes the cage part of the vehicle. Its box spans 2.75 to 3.25
        // m, clear of the nose at 1.8 m, so the forward ray does meet it.
        cage.Transform.SetParent(rig.Vehicle.Transform, false);
        cage.Transform.LocalPosition = new Vector3(0f, 0.5f, 3f);
        cage.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.5f);
        rig.Host.RunFrames(3, Frame);

        Assert.False(rig.Driver.shouldBrake);
        Assert.Equal(0f, rig.Driver.avoidanceSteer);
    }

    /// <summary>Carries the kinematic car straight ahead at a speed the controller reads off its body.</summary>
    sealed class Cruising : Behaviour
    {
        public float metresPerSecond;
        protected override void OnPhysicsTick()
        {
            var body = GetComponent<RigidBody>()!;
            // Moving through the body instead of the transform is what gives the controller a
            // speed to read.
            body.MovePosition(Transform.Position + Transform.Forward * (metresPerSecond * GameTime.DeltaTime));
        }
    }

    static Cruising Cruise(Rig rig, float mph)
    {
        var cruise = rig.Vehicle.AddComponent<Cruising>();
        // Converts to the metres per second that Cruising works in; 60 mph is about 26.8 m/s.
        cruise.metresPerSecond = mph / VehicleController.MphPerMetrePerSecond;
        return cruise;
    }

    /// <summary>A brake-zone trigger 200 m long ahead of the car.</summary>
    static SceneObject LongZone() => Box("BrakeZone", new Vector3(0f, 0.5f, 95f), new Vector3(10f, 4f, 200f), trigger: true);

    /// <summary>
    /// The middle case sits on the target itself: a car at 50 in a zone of 50 is left alone, and
    /// only a higher speed brakes.
    /// </summary>
    [Theory]
    [InlineData(60f, true)]
    [InlineData(50f, false)]
    [InlineData(30f, false)]
    public void A_brake_zone_brakes_a_car_only_above_its_target_speed(float speed, bool brakes)
    {
        var rig = Build();
        // Centred at 95 m and 200 m long, the zone runs from z = -5 to 195. The car is inside from
        // the start and covers under 3 m in the six frames, even at 60 mph.
        var zone = LongZone();
        var brakezone = zone.AddComponent<Brakezone>();
        brakezone.targetSpeed = 50f;
        brakezone.brakeAmount = 0.8f;
        var cruise = Cruise(rig, speed);
        rig.Host.RunFrames(6, Frame);

        Assert.Equal(brakes, rig.Driver.brakezone);
        if (brakes) Assert.True(rig.Car.brakeInput > 0f);

        // Leaving the zone lets go of the brake.
        cruise.Enabled = false;
        rig.Body.MovePosition(new Vector3(0f, 0f, 400f));
        rig.Host.RunFrames(6, Frame);
        Assert.False(rig.Driver.brakezone);
    }

    [Fact]
    public void A_driver_switched_off_inside_a_brake_zone_does_not_come_back_braking()
    {
        var rig = Build();
        LongZone().AddComponent<Brakezone>().targetSpeed = 50f;
        var cruise = Cruise(rig, 80f);
        rig.Host.RunFrames(6, Frame);
        Assert.True(rig.Driver.brakezone);

        // A respawn switches the driver off and puts the car elsewhere: it never hears the zone's exit.
        rig.Driver.Enabled = false;
        cruise.Enabled = false;
        rig.Body.MovePosition(new Vector3(0f, 0f, 400f));
        rig.Host.RunFrames(6, Frame);
        // The car is now far from the zone, so no trigger event can clear the flag; switching the
        // driver off and on has to do it.
        rig.Driver.Enabled = true;
        rig.Host.RunFrames(2, Frame);
        Assert.False(rig.Driver.brakezone);
    }

    [Fact]
    public void Two_nitro_triggers_in_quick_succession_start_one_five_second_burst()
    {
        var rig = Build();
        rig.Driver.nitroProbability = 1f;
        Box("Nitro1", new Vector3(0f, 0.5f, 10f), new Vector3(10f, 4f, 1f), trigger: true).Tag = Tags.NitroTrigger;
        Box("Nitro2", new Vector3(0f, 0.5f, 20f), new Vector3(10f, 4f, 1f), trigger: true).Tag = Tags.NitroTrigger;

        // 10 m per second: the first trigger at about 1 s, the second a second later.
        float start = GameTime.Time;
        // Minus one means not seen yet. Each time is recorded once, so a later burst cannot
        // overwrite the first.
        float firstOn = -1f, off = -1f;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            // The position is worked out from elapsed time, not added up frame by frame, which
            // keeps the pace at 10 m/s.
            rig.Body.MovePosition(new Vector3(0f, 0f, (GameTime.Time - start) * 10f));
            rig.Host.RunFrames(1, Frame);
            if (rig.Car.usingNitro && firstOn < 0f) firstOn = GameTime.Time;
            if (!rig.Car.usingNitro && firstOn >= 0f && off < 0f) off = GameTime.Time;
        }

        // The nose is 1.8 m ahead of the centre and the first trigger's near face is at 9.5 m, so
        // they meet after 7.7 m, at about 0.8 s.
        Assert.InRange(firstOn - start, 0.8f, 1.3f);
        // The second trigger is met about a second into the burst. Had it restarted the timer, the
        // nitro would have run for about six seconds and missed this range.
        Assert.InRange(off - firstOn, 4.9f, 5.1f);
    }

    [Theory]
    [InlineData(-1f, false)]   // the draw always misses
    [InlineData(1f, true)]     // the same trigger, a draw that always hits: the set-up can fire
    public void A_nitro_trigger_starts_a_burst_only_when_the_draw_hits(float probability, bool bursts)
    {
        var rig = Build();
        rig.Driver.nitroProbability = probability;
        // The trigger surrounds the car where it stands, so no movement is needed. Ten frames are
        // a sixth of a second, far less than a burst lasts, so a started one is still on at the
        // check.
        Box("Nitro", new Vector3(0f, 0.5f, 0f), new Vector3(10f, 4f, 10f), trigger: true).Tag = Tags.NitroTrigger;
        rig.Host.RunFrames(10, Frame);
        Assert.Equal(bursts, rig.Car.usingNitro);
    }
}
