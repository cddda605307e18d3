/*
 * Puts a wheeled test rig through rest, acceleration, braking, steering, a slope, a drop and a
 * lane change, and checks its motion against numeric bounds. Each test makes a fresh physics host,
 * then the terrain, then the rig. The tests control the rig only through its motor, brake and
 * steer fields, and what they set shows as the host runs frames of PhysicsScene.Step.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

/// <summary>The wheel colliders' quality bars, on the plain rig rather than the game's controllers.</summary>
public class WheelRigTests
{
    /// <summary>
    /// With sleeping allowed the body may come to rest by being put to sleep; with it off, the
    /// suspension and tyres have to hold it still by themselves.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_rest_it_settles_within_two_seconds_then_stays_put_without_jitter(bool allowSleeping)
    {
        var host = PhysicsScene.Fresh(allowSleeping);
        PhysicsScene.FlatTerrain();
        var rig = TestRig.Build(new Vector3(3, 1.0f, 5));
        host.RunSeconds(2, PhysicsScene.Step);
        Assert.True(rig.Speed < 0.05f, $"still moving at {rig.Speed} m/s after 2 s");

        var settled = rig.Position;
        // The extremes start at the far ends of the float range, so the first step replaces both.
        // Tracking every step catches a bob that returns to its start, which the end-to-end drift
        // check would miss.
        float minY = float.MaxValue, maxY = float.MinValue, maxSpeed = 0;
        for (int i = 0; i < 500; i++)
        {
            host.RunFrames(1, PhysicsScene.Step);
            minY = Math.Min(minY, rig.Position.Y);
            maxY = Math.Max(maxY, rig.Position.Y);
            maxSpeed = Math.Max(maxSpeed, rig.Speed);
        }
        Assert.True(Vector3.Distance(settled, rig.Position) < 0.01f, $"drifted {Vector3.Distance(settled, rig.Position)} m");
        Assert.True(maxY - minY < 0.002f, $"bobbed {maxY - minY} m");
        Assert.True(maxSpeed < 0.01f, $"jittered at up to {maxSpeed} m/s");
        Assert.InRange(rig.Position.Y, TestRig.RestHeight - 0.05f, TestRig.RestHeight + 0.05f);
        foreach (var w in rig.wheels) Assert.True(w.IsGrounded);
    }

    [Fact]
    public void Motor_torque_accelerates_it_smoothly_past_20_m_s_and_full_brakes_stop_it_plausibly()
    {
        var host = PhysicsScene.Fresh();
        PhysicsScene.FlatTerrain(800);
        var rig = TestRig.Build(new Vector3(0, TestRig.RestHeight, -380));
        host.RunSeconds(1, PhysicsScene.Step);

        rig.motor = 800;
        float last = rig.ForwardSpeed, worstJump = 0, seconds = 0;
        // The 20 s limit ends the loop for a rig that never gets there, and the first assertion
        // after it then reports the speed reached.
        while (rig.ForwardSpeed < 20 && seconds < 20)
        {
            host.RunFrames(1, PhysicsScene.Step);
            seconds += PhysicsScene.Step;
            worstJump = Math.Max(worstJump, MathF.Abs(rig.ForwardSpeed - last));
            Assert.True(rig.ForwardSpeed >= last - 0.02f, $"lost speed under full throttle at {seconds:0.00} s");
            last = rig.ForwardSpeed;
        }
        Assert.True(rig.ForwardSpeed >= 20, $"only {rig.ForwardSpeed} m/s after {seconds} s");
        Assert.True(worstJump < 0.3f, $"speed jumped by {worstJump} m/s in one step");
        Assert.True(MathF.Abs(rig.Position.X) < 0.5f, $"wandered {rig.Position.X} m sideways");

        rig.motor = 0;
        rig.brake = 3000;
        var start = rig.Position;
        Assert.True(host.RunUntil(() => rig.Speed < 0.05f, 10, PhysicsScene.Step), "did not stop within 10 s");
        float distance = Vector3.Distance(start, rig.Position);
        // Stopping distance is v²/2a, so from 20 m/s it is about 20 m at 1 g and 41 m at 0.5 g;
        // the range leaves room on both sides.
        Assert.InRange(distance, 18f, 60f);   // about 0.5 g to 1 g from 20 m/s
        Assert.True(rig.Transform.Up.Y > 0.99f, "nosed over while braking");
    }

    /// <summary>
    /// The rig starts at X = 0 and runs along +Z, so a turn to one side shows in the sign of both X
    /// and the yaw rate.
    /// </summary>
    [Theory]
    [InlineData(15f, 1)]
    [InlineData(-15f, -1)]
    public void Steering_turns_the_way_of_the_steer_angle(float steer, int side)
    {
        var host = PhysicsScene.Fresh();
        PhysicsScene.FlatTerrain();
        var rig = TestRig.Build(new Vector3(0, TestRig.RestHeight, -100));
        rig.motor = 400;
        host.RunSeconds(3, PhysicsScene.Step);
        rig.motor = 150;
        rig.steer = steer;
        float yawBefore = EulerMath.ToEuler(rig.Transform.Rotation).Y;
        host.RunSeconds(1.5f, PhysicsScene.Step);
        Assert.Equal(side, MathF.Sign(rig.Position.X));
        Assert.Equal(side, MathF.Sign(rig.body.AngularVelocity.Y));
        // Wrapping makes the difference the short way round, so a raw change of -330 degrees
        // counts as 30. Multiplying by side lets one comparison check both direction and size: -25
        // with side -1 gives 25.
        float turned = EulerMath.Wrap180(EulerMath.ToEuler(rig.Transform.Rotation).Y - yawBefore);
        Assert.True(turned * side > 20, $"turned only {turned} degrees");
        Assert.True(rig.Transform.Up.Y > 0.95f, "rolled over in a gentle turn");
    }

    [Fact]
    public void Braked_on_a_15_degree_slope_it_slides_less_than_10_cm_in_10_s()
    {
        var host = PhysicsScene.Fresh(allowSleeping: false);
        // The ground rises 0.268 m for each metre of +Z, and the negative turn about X lifts the
        // rig's nose to match, so it starts parallel to the ground.
        float tan = MathF.Tan(15 * MathF.PI / 180);
        var terrain = PhysicsScene.Terrain(200, 2, (_, z) => 30 + z * tan);
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -15 * MathF.PI / 180);
        var rig = TestRig.Build(new Vector3(0, terrain.SampleHeight(Vector3.Zero) + 0.85f, 0), slope);
        rig.brake = 2000;
        host.RunSeconds(2, PhysicsScene.Step);
        var settled = rig.Position;
        host.RunSeconds(10, PhysicsScene.Step);
        float slid = Vector3.Distance(settled, rig.Position);
        Assert.True(slid < 0.1f, $"slid {slid} m");
        foreach (var w in rig.wheels) Assert.True(w.IsGrounded);
    }

    [Fact]
    public void Dropped_from_a_metre_it_bounces_on_its_suspension_settles_and_never_sinks_through()
    {
        var host = PhysicsScene.Fresh();
        var terrain = PhysicsScene.FlatTerrain();
        var rig = TestRig.Build(new Vector3(0, TestRig.RestHeight + 1, 0));
        float lowest = float.MaxValue, lowestWheelTravel = 1;
        bool roseAgain = false;
        float previousY = rig.Position.Y;
        for (int i = 0; i < 200; i++)
        {
            host.RunFrames(1, PhysicsScene.Step);
            float y = rig.Position.Y;
            // A bounce is a rise of more than 0.1 mm in one step, after some earlier step went
            // below rest height; lowest is therefore updated after this test.
            if (y > previousY + 1e-4f && lowest < TestRig.RestHeight) roseAgain = true;
            previousY = y;
            lowest = Math.Min(lowest, y);
            foreach (var w in rig.wheels)
                if (w.GetGroundHit(out var hit))
                    lowestWheelTravel = Math.Min(lowestWheelTravel, Travel(w, hit));
        }
        Assert.True(roseAgain, "did not bounce");
        Assert.True(lowest - 0.3f > terrain.SampleHeight(rig.Position), $"body bottom went to {lowest - 0.3f}");
        Assert.True(lowestWheelTravel < 0.5f, "suspension never compressed past its rest");
        Assert.True(rig.Speed < 0.05f, $"still moving at {rig.Speed} m/s after 4 s");
        Assert.InRange(rig.Position.Y, TestRig.RestHeight - 0.05f, TestRig.RestHeight + 0.05f);
    }

    [Fact]
    public void At_30_m_s_it_runs_straight_and_takes_a_lane_change_without_weaving()
    {
        var host = PhysicsScene.Fresh();
        PhysicsScene.FlatTerrain(1600);
        var rig = TestRig.Build(new Vector3(0, TestRig.RestHeight, -780));
        rig.motor = 1000;
        Assert.True(host.RunUntil(() => rig.ForwardSpeed > 30, 40, PhysicsScene.Step), $"only {rig.ForwardSpeed} m/s");
        rig.motor = 250;   // about what holds the speed against the tyres' rolling resistance
        host.RunSeconds(2, PhysicsScene.Step);
        Assert.True(MathF.Abs(rig.Position.X) < 0.5f, $"wandered {rig.Position.X} m sideways on the straight");
        Assert.True(MathF.Abs(rig.body.AngularVelocity.Y) < 0.01f, "yawing on the straight");

        // A lane change: a little right, a little left, then straight again.
        float peakYaw = 0, lastYaw = 0;
        int swings = 0;
        for (int i = 0; i < 200; i++)
        {
            rig.steer = i < 40 ? 2 : i < 80 ? -2 : 0;
            host.RunFrames(1, PhysicsScene.Step);
            float yaw = rig.body.AngularVelocity.Y;
            peakYaw = Math.Max(peakYaw, MathF.Abs(yaw));
            // Counting starts after the wheel is centred, and yaw within 0.005 rad/s is ignored.
            // Since lastYaw also skips that band, 0.02, 0.003, -0.02 counts as one swing and noise
            // around zero as none. One swing is allowed for the yaw left from the last steer to
            // die out.
            if (i > 80 && MathF.Abs(yaw) > 0.005f && MathF.Sign(yaw) != MathF.Sign(lastYaw)) swings++;
            if (MathF.Abs(yaw) > 0.005f) lastYaw = yaw;
            Assert.True(rig.Transform.Up.Y > 0.97f, "rolled in a lane change");
        }
        Assert.InRange(rig.Position.X, 0.5f, 6f);                        // moved over to the right
        Assert.True(peakYaw < 0.5f, $"yawed at {peakYaw} rad/s");
        Assert.True(swings <= 1, $"weaved {swings} times after the wheel was centred");
        Assert.True(MathF.Abs(rig.body.AngularVelocity.Y) < 0.01f, "still yawing two seconds after the wheel was centred");
        foreach (var w in rig.wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(MathF.Abs(hit.SidewaysSlip) < 0.02f, $"{w.Name} still slides sideways: {hit.SidewaysSlip}");
        }
        Assert.True(rig.ForwardSpeed > 25, $"slowed to {rig.ForwardSpeed} m/s");
    }

    /// <summary>
    /// Spring length as a share of its full travel: the contact's depth below the wheel's origin,
    /// less the radius, over the suspension distance. With radius 0.35, distance 0.2 and a contact
    /// at y = -0.45 it gives 0.5; 0 is fully compressed and 1 fully extended. The suspension
    /// distance must not be zero, since it is the divisor.
    /// </summary>
    internal static float Travel(WheelCollider w, WheelHit hit)
    {
        float y = w.Transform.InverseTransformPoint(hit.Point).Y;
        return (-y - w.Radius) / w.SuspensionDistance;
    }
}
