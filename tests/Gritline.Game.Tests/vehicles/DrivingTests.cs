/*
 * Puts a vehicle through simulated driving and checks speed caps, gear changes, braking into
 * reverse, coasting, hard turns and recovery from a knock. Drive gives each test its own host and
 * a vehicle that has already settled on the ground. The tests then set inputs or body velocity
 * directly, step the host by DrivingScene.Step and read the result from the controller and its
 * rigid body. Two speed scales are in use: currentSpeed is in mph, while ForwardSpeed is in m/s
 * and turns negative when the vehicle rolls backwards.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Vehicles;

/// <summary>The controllers on real physics: the quad bike and the dirt bike of the fixtures on flat dirt.</summary>
public class DrivingTests
{
    /// <summary>
    /// The ground is laid before the vehicle is spawned above it, and control is handed over only
    /// after the settle time, so the drop onto the wheels is not part of what a test measures.
    /// </summary>
    static (HeadlessHost host, VehicleController vehicle) Drive(VehicleKind kind, float settle = 1f)
    {
        var host = DrivingScene.Fresh();
        DrivingScene.FlatDirt();
        DrivingScene.Skidmarks();
        var vehicle = DrivingScene.Spawn(kind, new Vector3(0, 0.6f, -500));
        host.RunSeconds(settle, DrivingScene.Step);
        vehicle.controllable = true;
        return (host, vehicle);
    }

    [Theory]
    [InlineData(VehicleKind.Quad, Quadbike.TopSpeed, 10f)]
    [InlineData(VehicleKind.Bike, Dirtbike.TopSpeed, 10f)]
    public void Full_throttle_reaches_the_top_speed_and_the_cap_holds(VehicleKind kind, float topSpeed, float within)
    {
        var (host, v) = Drive(kind);
        v.motorInput = 1;
        // RunUntil gives back whether the condition came true within the time limit, so a vehicle
        // that is too slow fails here and not in the cap checks below.
        Assert.True(host.RunUntil(() => v.currentSpeed >= topSpeed, within, DrivingScene.Step),
            $"only {v.currentSpeed} mph after {within} s");
        float highest = 0;
        // Throttle stays on while the peak is recorded. A single frame may overshoot the cap by up
        // to 1 mph, but the speed after the last frame must lie at or below it.
        for (int i = 0; i < 250; i++)
        {
            host.RunFrames(1, DrivingScene.Step);
            highest = Math.Max(highest, v.currentSpeed);
        }
        Assert.InRange(v.currentSpeed, topSpeed - 1, topSpeed);
        Assert.True(highest <= topSpeed + 1, $"ran away to {highest} mph");
        Assert.True(v.Transform.Up.Y > 0.99f, "not level at top speed");
        Assert.True(MathF.Abs(v.Transform.Position.X) < 1f, $"wandered {v.Transform.Position.X} m sideways");
    }

    [Theory]
    [InlineData(VehicleKind.Quad)]
    [InlineData(VehicleKind.Bike)]
    public void Gears_change_up_at_their_thresholds(VehicleKind kind)
    {
        var (host, v) = Drive(kind);
        v.motorInput = 1;
        int gear = 0;
        var changes = new List<(int gear, float speed)>();
        // The condition doubles as a probe: it notes the gear and speed whenever the gear differs
        // from the last one seen. Counting starts from gear 0, so the first change into gear 1 is
        // recorded too.
        host.RunUntil(() =>
        {
            if (v.currentGear != gear) { gear = v.currentGear; changes.Add((gear, v.currentSpeed)); }
            return v.currentSpeed >= v.topSpeed;
        }, 10, DrivingScene.Step);

        var ratio = v.gearRatio!;
        // Top speed 65 or 75 over six gears: five bands climbed, the sixth starts 60 mph above the top speed.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, changes.Select(c => c.gear).ToArray());
        // Gear g begins at ratio[g - 1]. With a threshold of 30 mph there, a change seen at 30 to
        // just under 33 passes; the 3 mph allow for the speed gained before the change is noticed.
        foreach (var (g, speed) in changes)
        {
            Assert.True(speed >= ratio[g - 1], $"gear {g} at {speed} mph, below {ratio[g - 1]}");
            Assert.True(speed < ratio[g - 1] + 3, $"gear {g} late, at {speed} mph");
        }
    }

    [Theory]
    [InlineData(VehicleKind.Quad, 25f)]
    [InlineData(VehicleKind.Bike, 10f)]
    public void Braking_stops_the_vehicle_then_reverses_it_up_to_the_reverse_cap(VehicleKind kind, float reverseCap)
    {
        var (host, v) = Drive(kind);
        v.motorInput = 1;
        host.RunSeconds(3, DrivingScene.Step);
        float before = DrivingScene.ForwardSpeed(v.rigid!);
        v.motorInput = 0;
        v.brakeInput = 1;
        host.RunSeconds(0.5f, DrivingScene.Step);
        Assert.True(DrivingScene.ForwardSpeed(v.rigid!) < before - 2, $"braking only took {before - DrivingScene.ForwardSpeed(v.rigid!)} m/s off in 0.5 s");
        // Half a second of braking must slow the vehicle without yet switching to reverse, because
        // it is still rolling forwards.
        Assert.False(v.reversing);

        // The brake input is never released: the same held brake that stops the vehicle must then
        // drive it backwards.
        Assert.True(host.RunUntil(() => v.reversing, 10, DrivingScene.Step), "never started reversing");
        float fastest = 0;
        for (int i = 0; i < 500; i++)
        {
            host.RunFrames(1, DrivingScene.Step);
            fastest = Math.Max(fastest, v.currentSpeed);
        }
        // The cap is compared with a positive currentSpeed, which says nothing about direction, so
        // the sign of ForwardSpeed is checked separately.
        Assert.True(DrivingScene.ForwardSpeed(v.rigid!) < 0, "not going backwards");
        Assert.True(fastest <= reverseCap + 1, $"reversed at {fastest} mph");
        Assert.True(fastest >= reverseCap - 2, $"reversed only at {fastest} mph");
        Assert.True(v.reversing);
    }

    [Theory]
    [InlineData(VehicleKind.Quad, 1f)]
    [InlineData(VehicleKind.Quad, -1f)]
    public void Coasting_slows_the_vehicle_against_its_rolling_direction(VehicleKind kind, float direction)
    {
        var (host, v) = Drive(kind);
        // The velocity is set on the body directly, with no throttle or brake given, so only the
        // resisting forces act. The start speed is read one frame later, once the physics has
        // taken a step with it.
        v.rigid!.Velocity = v.Transform.Forward * (5f * direction);
        host.RunFrames(1, DrivingScene.Step);
        float start = v.rigid!.Velocity.Length();
        host.RunSeconds(1, DrivingScene.Step);
        float loss = start - v.rigid!.Velocity.Length();
        // 250 N on 800 kg is 0.31 m/s², plus tyre rolling resistance and the speed-scaled drag.
        Assert.InRange(loss, 0.35f, 0.8f);
        // Length drops the sign, so the loss is positive in both directions. This check shows that
        // the resistance slowed the roll without turning it round: a start at -5 m/s must still be
        // negative.
        Assert.Equal(MathF.Sign(direction), MathF.Sign(DrivingScene.ForwardSpeed(v.rigid!)));
    }

    [Fact]
    public void A_quad_at_racing_speed_takes_a_full_lock_turn_on_all_fours()
    {
        var (host, v) = Drive(VehicleKind.Quad);
        v.motorInput = 1;
        host.RunSeconds(6, DrivingScene.Step);
        float yaw = v.Transform.EulerAngles.Y;
        v.steerInput = 1;
        // Both trackers start at values the first frame can only match or improve on: 1 is the
        // largest up.y possible, and MaxValue is above any real speed.
        float lowestUp = 1, slowest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            host.RunFrames(1, DrivingScene.Step);
            lowestUp = Math.Min(lowestUp, v.Transform.Up.Y);
            slowest = Math.Min(slowest, v.currentSpeed);
        }
        // An up.y of 0.95 is a tilt of about 18 degrees.
        Assert.True(lowestUp > 0.95f, $"rolled to up.y {lowestUp}");
        Assert.True(slowest > 30, $"scrubbed down to {slowest} mph");
        // Wrapping keeps the turn right when the heading passes north: from 350 to 80 degrees
        // gives -270, which wraps to 90. A left turn of 90 would read as 270 and fail the range.
        float turned = EulerMath.Wrap360(v.Transform.EulerAngles.Y - yaw);
        Assert.InRange(turned, 60f, 240f);
        Assert.Equal(0, host.Engine.HookExceptions);
    }

    [Fact]
    public void A_dirt_bike_at_racing_speed_leans_into_a_turn_and_stays_upright()
    {
        var (host, v) = Drive(VehicleKind.Bike);
        v.motorInput = 1;
        host.RunSeconds(6, DrivingScene.Step);
        float yaw = v.Transform.EulerAngles.Y;
        v.steerInput = 1;
        float lowestUp = 1;
        for (int i = 0; i < 150; i++)
        {
            host.RunFrames(1, DrivingScene.Step);
            lowestUp = Math.Min(lowestUp, v.Transform.Up.Y);
        }
        // Only the chassis model is meant to lean. The physics body itself must stay within about
        // 11 degrees of upright, which is an up.y of 0.98.
        Assert.True(lowestUp > 0.98f, $"body rolled to up.y {lowestUp}");
        Assert.InRange(EulerMath.Wrap360(v.Transform.EulerAngles.Y - yaw), 45f, 300f);
        // Turning right leans the chassis to negative roll, within the limit.
        var bike = (Motorbike_Controller)v;
        Assert.InRange(bike.lean, -bike.maxLeanAngle, -5f);
        // The drawn chassis must match the lean value to one decimal. Wrap180 makes the two
        // comparable, since a roll of 340 degrees is the same as -20.
        Assert.Equal(bike.lean, EulerMath.Wrap180(bike.chassis!.Transform.LocalEulerAngles.Z), 1);
    }

    [Fact]
    public void A_bike_knocked_sideways_is_set_back_upright_on_the_next_tick()
    {
        var (host, v) = Drive(VehicleKind.Bike);
        // Control is taken away first, so the bike has to right itself without a driver.
        v.controllable = false;
        var body = v.rigid!;
        // Pushing 1.2 m above the vehicle's position makes the impulse tip the bike over as well
        // as shove it sideways.
        body.AddForceAtPosition(v.Transform.Right * 900f, v.Transform.Position + Vector3.UnitY * 1.2f, ForceMode.Impulse);
        host.RunFrames(1, DrivingScene.Step);
        host.RunFrames(1, DrivingScene.Step);
        // Wrapping before taking the absolute value lets 358 degrees count as a 2 degree roll.
        Assert.InRange(MathF.Abs(EulerMath.Wrap180(v.Transform.EulerAngles.Z)), 0f, 3f);
        host.RunSeconds(2, DrivingScene.Step);
        Assert.True(v.Transform.Up.Y > 0.99f, $"fell to up.y {v.Transform.Up.Y}");
    }
}
