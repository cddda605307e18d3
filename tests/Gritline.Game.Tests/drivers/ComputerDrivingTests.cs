using System.Numerics;
using Gritline.Game;
using Gritline.Game.Tests.Vehicles;
using Gritline.Platform;

namespace Gritline.Game.Tests.Drivers;

/// <summary>Computer drivers on real physics: the fixture vehicles racing round fixture routes.</summary>
public class ComputerDrivingTests
{
    public static TheoryData<string, bool> Tracks => new()
    {
        { "oval", false },
        { "winding", false },
        { "winding", true },
    };

    static TrackShape Shape(string name) => name == "oval" ? TrackShape.Oval() : TrackShape.Winding();

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_computer_driver_laps_the_route_without_leaving_it(string track, bool bike)
    {
        var shape = Shape(track);
        var t = DrivingTrack.Start(shape, racers: 1, laps: 2, bikes: bike, extras: d => WithHairpinBrakeZone(d));
        t.RunToStart();
        var watch = new RaceWatch(t);

        Assert.True(watch.RunUntilAllFinish(150f), watch.Summary());
        Assert.Equal(0, watch.Respawns[0]);
        // The wandering aim point and the corners take it a few metres off the line, never away for good.
        Assert.InRange(watch.WorstOffRoute[0], 0f, 8f);
        // Two laps at a racing pace: well above a third of the top speed on average.
        float average = 2f * shape.Length / watch.FinishTime[0];
        Assert.True(average > 10f, $"averaged {average:0.0} m/s; {watch.Summary()}");
    }

    [Fact]
    public void Three_computer_drivers_on_one_grid_all_finish_without_getting_stuck()
    {
        var t = DrivingTrack.Start(TrackShape.Winding(), racers: 3, laps: 2, extras: d => WithHairpinBrakeZone(d));
        t.RunToStart();
        var watch = new RaceWatch(t);

        Assert.True(watch.RunUntilAllFinish(200f), watch.Summary());
        Assert.All(watch.Respawns, r => Assert.Equal(0, r));
        float first = watch.FinishTime.Min(), last = watch.FinishTime.Max();
        Assert.True(last < first * 1.15f, watch.Summary());
    }

    [Fact]
    public void A_car_above_the_zones_target_speed_is_braked_down_before_the_hairpin()
    {
        Brakezone? zone = null;
        var t = DrivingTrack.Start(TrackShape.Winding(), racers: 1, extras: d => zone = WithHairpinBrakeZone(d));
        t.RunToStart();
        var racer = t.Racers()[0];
        var driver = racer.GetComponent<OpponentControl>()!;
        var car = racer.GetComponent<Car_Controller>()!;
        var tracker = racer.GetComponent<ProgressTracker>()!;
        var (from, to) = t.shape.Features["brake zone"];

        float entry = 0f, exit = 0f;
        bool braked = false;
        while (tracker.progressDistance < to + 2f)
        {
            t.host.RunFrames(1, DrivingScene.Step);
            float d = tracker.progressDistance;
            if (d < from) entry = car.currentSpeed;
            else if (d < to)
            {
                exit = car.currentSpeed;
                braked |= driver.brakezone && car.brakeInput > 0f && car.motorInput == 0f;
            }
            Assert.True(GameTime.Time < 60f, "never reached the hairpin");
        }

        Assert.True(entry > zone!.targetSpeed + 10f, $"came in at {entry} mph");
        Assert.True(braked);
        Assert.True(exit < entry - 10f, $"entered at {entry} mph, left at {exit} mph");
    }

    [Fact]
    public void An_obstacle_ahead_makes_a_car_brake_then_back_away_with_mirrored_steering_until_clear()
    {
        var t = DrivingTrack.Start(TrackShape.Oval(), racers: 1, extras: d =>
        {
            // A block on the start straight, a little left of the car's line.
            var at = d.circuit.GetRoutePoint(30f);
            var block = new SceneObject("Block");
            block.Transform.SetPositionAndRotation(at.position + new Vector3(-1f, 1f, 0f), EulerMath.LookRotation(at.direction, Vector3.UnitY));
            block.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 2f);
        });
        t.RunToStart();
        var racer = t.Racers()[0];
        var driver = racer.GetComponent<OpponentControl>()!;
        var car = racer.GetComponent<Car_Controller>()!;
        var tracker = racer.GetComponent<ProgressTracker>()!;

        bool braked = false;
        int reversing = 0, mirrored = 0;
        for (float s = 0f; s < 20f && tracker.progressDistance < 45f; s += DrivingScene.Step)
        {
            t.host.RunFrames(1, DrivingScene.Step);
            if (driver.shouldBrake && !car.reversing) braked |= car.brakeInput == 1f && car.motorInput == 0f;
            // The sensors rebuild the avoidance term every frame and the car decides it is reversing in its own
            // tick, so a frame at the turn of either may differ; backing away as a whole must steer mirrored.
            float wanted = Math.Clamp(driver.avoidanceSteer + driver.newSteer, -1f, 1f);
            if (car.reversing && driver.Enabled && MathF.Abs(wanted) > 0.02f)
            {
                reversing++;
                if (MathF.Sign(car.steerInput) == -MathF.Sign(wanted)) mirrored++;
            }
        }

        Assert.True(braked, "never braked for the block");
        Assert.True(reversing > 10, "never backed away");
        Assert.True(mirrored >= reversing * 0.9f, $"steered mirrored in {mirrored} of {reversing} frames backing away");
        Assert.True(tracker.progressDistance >= 45f, $"stuck at {tracker.progressDistance:0.0} m behind the block");
        Assert.True(t.OffRoute(racer) < 8f);
    }

    /// <summary>A 20 mph brake zone over the last 40 m before the winding route's hairpin.</summary>
    static Brakezone? WithHairpinBrakeZone(DrivingTrack d)
    {
        if (!d.shape.Features.TryGetValue("brake zone", out var zone)) return null;
        return d.AddBrakeZone(zone.from, zone.to, targetSpeed: 20f);
    }
}
