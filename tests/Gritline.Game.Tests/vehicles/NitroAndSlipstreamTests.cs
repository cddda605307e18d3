using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Vehicles;

public class NitroAndSlipstreamTests
{
    static (HeadlessHost host, Car_Controller car) Quad(bool nitro = true, Vector3? at = null)
    {
        var host = DrivingScene.Fresh();
        DrivingScene.FlatDirt();
        var car = DrivingScene.SpawnQuad(at ?? new Vector3(0, 0.6f, -500));
        car.nitro = nitro;
        host.RunSeconds(1, DrivingScene.Step);
        car.controllable = true;
        return (host, car);
    }

    [Fact]
    public void A_full_tank_burns_for_four_seconds_and_refills_from_empty_in_ten()
    {
        var (host, car) = Quad();
        car.motorInput = 1;
        car.usingNitro = true;
        host.RunFrames(1, DrivingScene.Step);
        Assert.Equal(car.nitroTopSpeed, car.topSpeed);
        Assert.Equal(Quadbike.TopSpeed + 20, car.nitroTopSpeed);

        float burnt = 0;
        host.RunUntil(() => { burnt += DrivingScene.Step; return car.nitroCapacity <= 0; }, 6, DrivingScene.Step);
        Assert.InRange(burnt + DrivingScene.Step, 3.95f, 4.05f);

        // Holding the request with an empty tank neither burns nor refills; nor does it without throttle.
        host.RunSeconds(1, DrivingScene.Step);
        Assert.Equal(0f, car.nitroCapacity);
        Assert.Equal(Quadbike.TopSpeed, car.topSpeed);
        car.motorInput = 0;
        host.RunSeconds(1, DrivingScene.Step);
        Assert.Equal(0f, car.nitroCapacity);

        car.usingNitro = false;
        host.RunSeconds(5, DrivingScene.Step);
        Assert.InRange(car.nitroCapacity, 0.49f, 0.51f);
        host.RunSeconds(5.1f, DrivingScene.Step);
        Assert.Equal(1f, car.nitroCapacity);
    }

    [Fact]
    public void Nitro_carries_the_vehicle_past_its_normal_top_speed()
    {
        var (host, car) = Quad();
        car.motorInput = 1;
        host.RunSeconds(9, DrivingScene.Step);
        Assert.Equal(Quadbike.TopSpeed, car.currentSpeed);
        car.usingNitro = true;
        host.RunSeconds(3, DrivingScene.Step);
        Assert.True(car.currentSpeed > Quadbike.TopSpeed + 5, $"only {car.currentSpeed} mph on nitro");
    }

    [Theory]
    [InlineData(true, 50f)]
    [InlineData(false, Quadbike.TopSpeed)]
    public void A_knocked_out_racer_with_nitro_falls_back_to_50_mph(bool nitro, float expected)
    {
        var (host, car) = Quad(nitro);
        car.motorInput = 1;
        host.RunSeconds(9, DrivingScene.Step);
        car.topspeedCache = 50;
        host.RunFrames(1, DrivingScene.Step);
        Assert.Equal(expected, car.topSpeed);
        host.RunSeconds(2, DrivingScene.Step);
        Assert.Equal(expected, car.currentSpeed);
    }

    /// <summary>Static boxes ahead of a vehicle in its left, middle and right slipstream rays, not racers yet.</summary>
    static void PlaceBoxes(Transform vehicle, bool left, bool middle, bool right, List<SceneObject> into)
    {
        void Box(bool present, float degrees)
        {
            if (!present) return;
            var direction = Vector3.Transform(vehicle.Forward, EulerMath.AngleAxis(degrees, Vector3.UnitY));
            var o = new SceneObject("Scenery");
            o.Transform.Position = vehicle.Position + new Vector3(0, 0.5f, 0) + direction * 15f;
            o.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.4f, 1f);
            into.Add(o);
        }
        Box(left, -15f);
        Box(middle, 0f);
        Box(right, 15f);
    }

    [Theory]
    [InlineData(false, false, false, 5f, 0)]
    [InlineData(true, false, false, 5f, 1)]
    [InlineData(false, true, true, 5f, 2)]
    [InlineData(true, true, true, 5f, 3)]
    [InlineData(true, true, true, 0.6f, 0)] // below 25 mph
    public void Each_ray_that_sees_a_racer_adds_the_slipstream_boost(bool left, bool middle, bool right, float accelerate, int rays)
    {
        var host = DrivingScene.Fresh();
        DrivingScene.FlatDirt();
        var drafting = DrivingScene.SpawnQuad(new Vector3(0, 0.6f, -300));
        var alone = DrivingScene.SpawnQuad(new Vector3(40, 0.6f, -300));
        host.RunSeconds(1, DrivingScene.Step);
        foreach (var car in new[] { drafting, alone })
        {
            car.canSlipstream = true;
            car.controllable = true;
            car.motorInput = 1;
        }
        host.RunSeconds(accelerate, DrivingScene.Step);

        // Both quads see boxes; only the drafting quad's become racers (they get statistics), for one tick.
        // A force shows in the body's velocity one step after the tick that adds it, so the gain is read a
        // frame later, with the slipstream switched off again.
        var racers = new List<SceneObject>();
        PlaceBoxes(drafting.Transform, left, middle, right, racers);
        PlaceBoxes(alone.Transform, true, true, true, new List<SceneObject>());
        host.RunFrames(1, DrivingScene.Step);
        foreach (var r in racers) r.AddComponent<Statistics>();
        float before = DrivingScene.ForwardSpeed(drafting.rigid!) - DrivingScene.ForwardSpeed(alone.rigid!);
        host.RunFrames(1, DrivingScene.Step);
        drafting.canSlipstream = alone.canSlipstream = false;
        host.RunFrames(1, DrivingScene.Step);
        float gained = DrivingScene.ForwardSpeed(drafting.rigid!) - DrivingScene.ForwardSpeed(alone.rigid!) - before;

        float expected = rays * drafting.slipstreamBoost / drafting.rigid!.Mass * DrivingScene.Step;
        Assert.True(MathF.Abs(gained - expected) < 0.002f, $"gained {gained} m/s at {drafting.currentSpeed} mph, expected {expected}");
    }
}
