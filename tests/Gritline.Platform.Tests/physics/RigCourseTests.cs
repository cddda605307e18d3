/*
 * Drives the test rig for minutes of simulated time to show that the wheel simulation stays
 * stable. One test circles on the short bumps of Bumps and watches for non-finite values and lost
 * ground clearance. The other lays 40 points along LoopPoint's course over Hills and steers from
 * one to the next with a simple driver. Both set the rig's controls first and then run a single
 * frame, so each step uses fresh inputs.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

/// <summary>Long drives: the wheels must carry a race before any vehicle is tuned on them.</summary>
public class RigCourseTests
{
    /// <summary>
    /// The three waves add up to at most 0.15 + 0.1 + 0.05 = 0.3 m above or below zero.
    /// </summary>
    static float Bumps(float x, float z) =>
        0.15f * MathF.Sin(x * 1.7f) * MathF.Cos(z * 1.3f) + 0.1f * MathF.Sin(x * 0.37f + z * 0.71f) + 0.05f * MathF.Sin(z * 3.1f);

    [Fact]
    public void Ten_thousand_steps_over_rough_terrain_give_no_NaN_and_never_fall_through()
    {
        var host = PhysicsScene.Fresh();
        var terrain = PhysicsScene.Terrain(240, 1, Bumps);
        var rig = TestRig.Build(new Vector3(0, 1.5f, 0));
        float lowestClearance = float.MaxValue;
        for (int i = 0; i < 10_000; i++)
        {
            rig.motor = rig.Speed < 12 ? 600 : 0;
            rig.steer = 12 + 5 * MathF.Sin(i * 0.002f);   // circles of 10 to 20 m, staying on the terrain
            host.RunFrames(1, PhysicsScene.Step);
            var p = rig.Position;
            Assert.True(JitterFinite(p) && JitterFinite(rig.body.Velocity) && JitterFinite(rig.body.AngularVelocity), $"NaN at step {i}");
            // Measured against the terrain right below the body centre, so falling through would
            // turn it negative and fail the check after the loop.
            lowestClearance = Math.Min(lowestClearance, p.Y - terrain.SampleHeight(p));
        }
        Assert.True(lowestClearance > 0.2f, $"body centre came within {lowestClearance} m of the ground");
        Assert.True(rig.Speed > 3, "stopped on the bumps");
    }

    static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>About 1 km round, wobbling in and out, over rolling hills.</summary>
    static Vector3 LoopPoint(float t, Terrain terrain)
    {
        // t from 0 to 1 is one full turn. The radius swings between 130 and 180 m, three times a
        // round.
        float a = t * 2 * MathF.PI;
        float r = 155 + 25 * MathF.Sin(3 * a);
        var p = new Vector3(r * MathF.Sin(a), 0, r * MathF.Cos(a));
        return p with { Y = terrain.SampleHeight(p) };
    }

    static float Hills(float x, float z) => 6 * MathF.Sin(x / 45f) * MathF.Cos(z / 55f) + 3 * MathF.Sin((x + z) / 30f);

    [Fact]
    public void Steered_toward_40_points_it_completes_a_hilly_one_kilometre_loop_at_up_to_20_m_s()
    {
        var host = PhysicsScene.Fresh();
        var terrain = PhysicsScene.Terrain(440, 2, Hills);
        var points = new Vector3[40];
        for (int i = 0; i < points.Length; i++) points[i] = LoopPoint(i / 40f, terrain);
        float length = 0;
        for (int i = 0; i < points.Length; i++) length += Vector3.Distance(points[i], points[(i + 1) % points.Length]);
        Assert.InRange(length, 900, 1200);

        var start = points[0];
        var heading = Vector3.Normalize(points[1] - points[0]);
        var rig = TestRig.Build(start + new Vector3(0, 1.2f, 0), EulerMath.LookRotation(heading with { Y = 0 }, Vector3.UnitY));
        host.RunSeconds(1, PhysicsScene.Step);

        // The rig starts on point 0, so it aims at point 1 first. The 40th point reached is then
        // point 0 again, which closes the loop.
        int next = 1, reached = 0;
        float topSpeed = 0, lowestUp = 1, seconds = 0;
        while (reached < points.Length && seconds < 240)
        {
            var to = points[next] - rig.Position;
            to.Y = 0;
            var fwd = rig.Forward with { Y = 0 };
            float angle = EulerMath.SignedAngle(Vector3.Normalize(fwd), Vector3.Normalize(to), Vector3.UnitY);
            // Slows for turns: 20 m/s straight ahead, 10 at 30 degrees off, and never under 7,
            // which applies from 39 degrees on.
            float wanted = 20 * Math.Clamp(1 - MathF.Abs(angle) / 60, 0.35f, 1);
            // Less lock at speed, as a driver (and the game's car controller) would use.
            float lockAngle = 30 - 15 * Math.Clamp(rig.Speed / 20, 0, 1);
            rig.steer = Math.Clamp(angle * 0.7f, -lockAngle, lockAngle);
            // Full motor from about 2.7 m/s too slow, fading to zero at the wanted speed. Up to 3
            // m/s over it the rig coasts, so motor and brake never work together.
            rig.motor = rig.ForwardSpeed < wanted ? Math.Clamp((wanted - rig.ForwardSpeed) * 300, 0, 800) : 0;
            rig.brake = rig.ForwardSpeed > wanted + 3 ? 800 : 0;

            host.RunFrames(1, PhysicsScene.Step);
            seconds += PhysicsScene.Step;
            topSpeed = Math.Max(topSpeed, rig.Speed);
            lowestUp = Math.Min(lowestUp, rig.Transform.Up.Y);
            // Uses the flat distance from before this step. Moving on at 12 m also keeps the
            // vector normalised above from shrinking to zero.
            if (to.Length() < 12)
            {
                next = (next + 1) % points.Length;
                reached++;
            }
        }
        Assert.True(reached == points.Length, $"reached {reached} of {points.Length} points in {seconds:0} s");
        Assert.True(lowestUp > 0.5f, $"tilted to up.y = {lowestUp}");
        Assert.InRange(topSpeed, 15, 23);
    }
}
