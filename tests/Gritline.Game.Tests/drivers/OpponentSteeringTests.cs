/*
 * Pins down how OpponentControl turns speed, road direction and hazards into motor, brake and
 * steer values on a vehicle controller. Build sets up an engine, a RaceManager, a target and a
 * car; most tests then set a few fields, call NavigateCar once and read the car's inputs without
 * running a frame. The target's yaw stands for the bend of the road, while its X offset gives the
 * direction to steer. The engine, preferences and RaceManager.instance are static, so a test sets
 * up what it needs before use.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Drivers;

/// <summary>The computer driver's pedal and steering choice, one physics step at a time, without obstacles.</summary>
public class OpponentSteeringTests
{
    sealed class Rig
    {
        public Car_Controller Car = null!;
        public OpponentControl Driver = null!;
        public Transform Target = null!;
    }

    /// <summary>A car at the origin facing +Z, its progress target <paramref name="ahead"/> metres in front.</summary>
    static Rig Build(float targetYaw = 0f, float ahead = 20f, float targetX = 0f)
    {
        Engine.CreateHeadless();
        Preferences.Store = PreferenceStore.InMemory();
        new SceneObject("Race").AddComponent<RaceManager>();
        var rig = new Rig();
        var target = new SceneObject("Target");
        target.Transform.SetPositionAndRotation(new Vector3(targetX, 0f, ahead), EulerMath.FromEuler(0f, targetYaw, 0f));
        rig.Target = target.Transform;
        // Hooks wait until this block ends, so the driver starts with its target and wander
        // distance already set.
        using (Engine.Current.DeferHooks())
        {
            var car = new SceneObject("Opponent");
            rig.Car = car.AddComponent<Car_Controller>();
            car.AddComponent<Statistics>().target = rig.Target;
            rig.Driver = car.AddComponent<OpponentControl>();
            // Wandering would shift the steering away from the exact angles the tests compute.
            rig.Driver.maxWanderDistance = 0f;
        }
        return rig;
    }

    /// <summary>
    /// The motor follows the speed still missing, up to 1. At 149.5 of 150 the gap is 0.5, and a
    /// noise factor between 1 and 2 puts the result between 0.5 and 1; at 150 the gap is zero and
    /// the noise has nothing to scale.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(100f, 1f, 1f)]
    [InlineData(149.5f, 0.5f, 1f)]
    [InlineData(150f, 0f, 0f)]
    public void On_a_straight_road_the_driver_asks_for_top_speed(float currentSpeed, float minMotor, float maxMotor)
    {
        var rig = Build();
        rig.Car.currentSpeed = currentSpeed;
        rig.Driver.NavigateCar();

        Assert.Equal(rig.Car.topSpeed, rig.Driver.requiredSpeed);
        Assert.Equal(0f, rig.Driver.cautionRequired);
        Assert.InRange(rig.Car.motorInput, minMotor, maxMotor);
        Assert.Equal(0f, rig.Car.brakeInput);
        Assert.Equal(0f, rig.Car.steerInput, 4);
    }

    /// <summary>
    /// Caution is the size of the angle over 45 degrees, capped at 1, so -60 and 170 give the same
    /// result as 45. A speed of 100 is far above the required 45, hence no motor and full brake.
    /// </summary>
    [Theory]
    [InlineData(45f)]
    [InlineData(-60f)]
    [InlineData(170f)]
    public void A_bend_of_45_degrees_or_more_asks_for_caution_speed_and_brakes(float targetYaw)
    {
        var rig = Build(targetYaw);
        rig.Car.currentSpeed = 100f;
        rig.Driver.NavigateCar();

        Assert.Equal(1f, rig.Driver.cautionRequired);
        Assert.Equal(45f, rig.Driver.requiredSpeed, 3);
        Assert.Equal(0f, rig.Car.motorInput);
        Assert.Equal(1f, rig.Car.brakeInput);
    }

    [Fact]
    public void A_gentle_bend_asks_for_part_of_the_caution()
    {
        var rig = Build(targetYaw: 22.5f);
        rig.Car.currentSpeed = 10f;
        rig.Driver.NavigateCar();

        Assert.Equal(0.5f, rig.Driver.cautionRequired, 3);
        // Caution takes its share of the 105 between top speed 150 and caution speed 45: 22.5 / 45
        // = 0.5, so 150 - 52.5 = 97.5.
        Assert.Equal(150f - 0.5f * 105f, rig.Driver.requiredSpeed, 2);
        Assert.Equal(1f, rig.Car.motorInput);
    }

    [Theory]
    [InlineData(10f, false, 1f)]
    [InlineData(-10f, false, -1f)]
    [InlineData(10f, true, -1f)]
    [InlineData(-10f, true, 1f)]
    public void The_driver_steers_toward_the_target_and_mirrors_it_while_reversing(float targetX, bool reversing, float sign)
    {
        var rig = Build(targetX: targetX);
        rig.Car.reversing = reversing;
        rig.Driver.NavigateCar();

        // For X = 10 and 20 ahead the angle is about 26.57 degrees, giving 0.2657. newSteer keeps
        // that sign even in reverse; only the value sent to the car is flipped, to -0.2657.
        float expected = MathF.Atan2(targetX, 20f) * EulerMath.Rad2Deg * 0.01f;
        Assert.Equal(expected, rig.Driver.newSteer, 4);
        Assert.Equal(sign * MathF.Abs(expected), rig.Car.steerInput, 4);
    }

    /// <summary>
    /// Either flag alone must override the full throttle that a straight road would otherwise get.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Something_ahead_or_a_brake_zone_means_a_full_brake_for_a_car(bool shouldBrake, bool brakezone)
    {
        var rig = Build();
        rig.Driver.shouldBrake = shouldBrake;
        rig.Driver.brakezone = brakezone;
        rig.Driver.NavigateCar();

        Assert.Equal(0f, rig.Car.motorInput);
        Assert.Equal(1f, rig.Car.brakeInput);
    }

    [Fact]
    public void A_bike_ignores_brake_zones_but_not_what_is_ahead()
    {
        Engine.CreateHeadless();
        new SceneObject("Race").AddComponent<RaceManager>();
        Motorbike_Controller bike;
        OpponentControl driver;
        using (Engine.Current.DeferHooks())
        {
            var o = new SceneObject("Bike");
            bike = o.AddComponent<Motorbike_Controller>();
            driver = o.AddComponent<OpponentControl>();
        }
        driver.brakezone = true;
        // Both calls pass the same arguments, so the change in the result comes from shouldBrake
        // alone.
        driver.FeedInput(1f, 1f, 0f);
        Assert.Equal(1f, bike.motorInput);
        Assert.Equal(0f, bike.brakeInput);

        driver.shouldBrake = true;
        driver.FeedInput(1f, 1f, 0f);
        Assert.Equal(0f, bike.motorInput);
        Assert.Equal(1f, bike.brakeInput);
    }

    [Fact]
    public void Taking_over_from_the_player_lets_go_of_a_held_nitro_request()
    {
        // The player crossed the line holding nitro; the computer that drives on must not keep burning it
        // (a held request also stops the tank from refilling).
        var rig = Build();
        rig.Car.SetInputs(new DriverInput(1f, 0f, 0f, nitro: true));
        rig.Driver.NavigateCar();
        Assert.False(rig.Car.usingNitro);

        // Its own bursts still come through.
        rig.Driver.StartTask(rig.Driver.UseNitro(5f));
        // No frame has run since StartTask, so the burst must set the flag as soon as the task
        // starts. The next NavigateCar must then leave it on, unlike the player's leftover request
        // above.
        Assert.True(rig.Car.usingNitro);
        rig.Driver.NavigateCar();
        Assert.True(rig.Car.usingNitro);
    }

    [Fact]
    public void The_pedal_noise_factor_stays_between_one_and_two()
    {
        var rig = Build();
        rig.Car.currentSpeed = 149f;
        var host = new HeadlessHost(Engine.Current);
        // Two hundred frames of 0.05 s cover ten simulated seconds, enough to sample the changing
        // factor many times.
        for (int i = 0; i < 200; i++)
        {
            host.RunFrames(1, 0.05f);
            rig.Driver.NavigateCar();
            Assert.InRange(rig.Driver.throttle, 1f, 2f);
        }
    }

    [Fact]
    public void Without_a_race_controller_the_driver_sends_nothing()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        // The static instance can outlive the test that created it, so it is cleared by hand.
        RaceManager.instance = null;
        Car_Controller car;
        using (Engine.Current.DeferHooks())
        {
            var o = new SceneObject("Opponent");
            car = o.AddComponent<Car_Controller>();
            o.AddComponent<Statistics>();
            o.AddComponent<OpponentControl>();
        }
        // A non-zero marker shows that nothing was written; with 0, a driver sending zero would go
        // unnoticed.
        car.motorInput = 0.3f;
        host.RunFrames(10, 0.02f);
        Assert.Equal(0.3f, car.motorInput);
    }
}
