using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Vehicles;

/// <summary>The rules both controllers share, run on the quad bike and the dirt bike alike.</summary>
public class NitroAndSlipstreamTests
{
    static float TopSpeed(VehicleKind kind) => kind == VehicleKind.Quad ? Quadbike.TopSpeed : Dirtbike.TopSpeed;

    static (HeadlessHost host, VehicleController vehicle) OnDirt(VehicleKind kind, bool nitro = true, Vector3? at = null)
    {
        var host = DrivingScene.Fresh();
        DrivingScene.FlatDirt();
        var vehicle = DrivingScene.Spawn(kind, at ?? new Vector3(0, 0.6f, -500));
        vehicle.nitro = nitro;
        host.RunSeconds(1, DrivingScene.Step);
        vehicle.controllable = true;
        return (host, vehicle);
    }

    [Theory]
    [InlineData(VehicleKind.Quad)]
    [InlineData(VehicleKind.Bike)]
    public void A_full_tank_burns_for_four_seconds_and_refills_from_empty_in_ten(VehicleKind kind)
    {
        var (host, v) = OnDirt(kind);
        float topSpeed = TopSpeed(kind);
        v.motorInput = 1;
        v.usingNitro = true;
        host.RunFrames(1, DrivingScene.Step);
        Assert.Equal(v.nitroTopSpeed, v.topSpeed);
        Assert.Equal(topSpeed + 20, v.nitroTopSpeed);

        float burnt = 0;
        host.RunUntil(() => { burnt += DrivingScene.Step; return v.nitroCapacity <= 0; }, 6, DrivingScene.Step);
        Assert.InRange(burnt + DrivingScene.Step, 3.95f, 4.05f);

        // Holding the request with an empty tank neither burns nor refills; nor does it without throttle.
        host.RunSeconds(1, DrivingScene.Step);
        Assert.Equal(0f, v.nitroCapacity);
        Assert.Equal(topSpeed, v.topSpeed);
        Assert.Equal(v.topspeedCache, v.topSpeed);
        v.motorInput = 0;
        host.RunSeconds(1, DrivingScene.Step);
        Assert.Equal(0f, v.nitroCapacity);

        v.usingNitro = false;
        host.RunSeconds(5, DrivingScene.Step);
        Assert.InRange(v.nitroCapacity, 0.49f, 0.51f);
        host.RunSeconds(5.1f, DrivingScene.Step);
        Assert.Equal(1f, v.nitroCapacity);
    }

    [Theory]
    [InlineData(VehicleKind.Quad, 5f)]
    [InlineData(VehicleKind.Bike, 2f)]
    public void Nitro_carries_the_vehicle_past_its_normal_top_speed(VehicleKind kind, float margin)
    {
        var (host, v) = OnDirt(kind);
        float topSpeed = TopSpeed(kind);
        v.motorInput = 1;
        host.RunSeconds(9, DrivingScene.Step);
        Assert.Equal(topSpeed, v.currentSpeed);
        v.usingNitro = true;
        host.RunSeconds(3, DrivingScene.Step);
        Assert.True(v.currentSpeed > topSpeed + margin, $"only {v.currentSpeed} mph on nitro");

        // Once the burn ends the vehicle is held to its own top speed again.
        v.usingNitro = false;
        host.RunSeconds(3, DrivingScene.Step);
        Assert.Equal(topSpeed, v.topSpeed);
        Assert.InRange(v.currentSpeed, topSpeed - 1, topSpeed);
    }

    [Theory]
    [InlineData(VehicleKind.Quad, true, 50f, 0f)]
    [InlineData(VehicleKind.Quad, false, Quadbike.TopSpeed, 0f)]
    // The light bike gains a mile an hour in the step after each check of its cap, and is set back on the next.
    [InlineData(VehicleKind.Bike, true, 50f, 1f)]
    [InlineData(VehicleKind.Bike, false, Dirtbike.TopSpeed, 1f)]
    public void A_knocked_out_racer_with_nitro_falls_back_to_50_mph(VehicleKind kind, bool nitro, float expected, float over)
    {
        var (host, v) = OnDirt(kind, nitro);
        v.motorInput = 1;
        host.RunSeconds(9, DrivingScene.Step);
        v.topspeedCache = 50;
        host.RunFrames(1, DrivingScene.Step);
        Assert.Equal(expected, v.topSpeed);
        host.RunSeconds(2, DrivingScene.Step);
        Assert.InRange(v.currentSpeed, expected, expected + over);
    }

    [Theory]
    [InlineData(VehicleKind.Quad)]
    [InlineData(VehicleKind.Bike)]
    public void The_body_drag_grows_with_speed_up_to_a_tenth_at_top_speed(VehicleKind kind)
    {
        var (host, v) = OnDirt(kind, nitro: false);
        float topSpeed = TopSpeed(kind);
        v.motorInput = 1;
        var seen = new List<float>();
        for (int i = 0; i < 500; i++)
        {
            host.RunFrames(1, DrivingScene.Step);
            float expected = Math.Min(v.currentSpeed / topSpeed / 10f, 0.1f);
            Assert.Equal(expected, v.rigid!.Drag, 5);
            Assert.Equal(expected, v.CalculateDrag(), 5);
            seen.Add(v.rigid!.Drag);
        }
        Assert.Contains(seen, d => d > 0.02f && d < 0.08f);
        Assert.Equal(0.1f, seen[^1], 3);
    }

    /// <summary>
    /// Both kinds' wheel models roll by the wheel's own speed each tick: rpm / 60 × 360 × the step, in degrees.
    /// The quad's come from the wheel's drawn pose, the bike's are turned by the controller.
    /// </summary>
    [Theory]
    [InlineData(VehicleKind.Quad)]
    [InlineData(VehicleKind.Bike)]
    public void The_rear_wheel_model_rolls_with_the_wheel_speed(VehicleKind kind)
    {
        var (host, v) = OnDirt(kind, nitro: false);
        v.motorInput = 1;
        host.RunSeconds(2, DrivingScene.Step);   // rolling at a steady climb, well below 180 degrees a tick

        int rear = v.wheelcolliderList.Count - 1;
        var model = v.wheeltransformList[rear];
        var collider = v.wheelcolliderList[rear];
        for (int i = 0; i < 5; i++)
        {
            var before = model.LocalRotation;
            float rpmBefore = collider.Rpm;
            host.RunFrames(1, DrivingScene.Step);
            float rpmAfter = collider.Rpm;
            float turned = AngleBetween(before, model.LocalRotation);
            float low = MathF.Min(rpmBefore, rpmAfter) / 60f * 360f * DrivingScene.Step;
            float high = MathF.Max(rpmBefore, rpmAfter) / 60f * 360f * DrivingScene.Step;
            Assert.True(low > 20f, $"only {low} degrees a tick: not rolling");
            Assert.InRange(turned, low * 0.97f, high * 1.03f);
        }
    }

    static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * EulerMath.Rad2Deg;
    }

    /// <summary>Static boxes in front of a vehicle, each at its angle off the heading, not racers yet.</summary>
    static void PlaceBoxes(Transform vehicle, (float degrees, float width)[] boxes, List<SceneObject> into)
    {
        foreach (var (degrees, width) in boxes)
        {
            var direction = Vector3.Transform(vehicle.Forward, EulerMath.AngleAxis(degrees, Vector3.UnitY));
            var o = new SceneObject("Scenery");
            o.Transform.Position = vehicle.Position + new Vector3(0, 0.5f, 0) + direction * 15f;
            o.Transform.Rotation = vehicle.Rotation;
            o.AddComponent<BoxCollider>().Size = new Vector3(width, 0.4f, 1f);
            into.Add(o);
        }
    }

    static readonly (float, float)[] None = Array.Empty<(float, float)>();
    static readonly (float, float)[] CarLeft = { (-15f, 1f) };
    static readonly (float, float)[] CarMiddleRight = { (0f, 1f), (15f, 1f) };
    static readonly (float, float)[] CarAll = { (-15f, 1f), (0f, 1f), (15f, 1f) };
    static readonly (float, float)[] CarSides = { (-15f, 1f), (15f, 1f) };
    // 15 m out the bike's rays are 0.39 m apart: one racer dead ahead fills all three, a thin one beside the
    // middle ray only the side ray that passes it.
    static readonly (float, float)[] Ahead = { (0f, 1f) };
    static readonly (float, float)[] ThinRight = { (1.5f, 0.3f) };

    public static TheoryData<VehicleKind, (float, float)[], float, int> Slipstreams => new()
    {
        // vehicle, racers ahead (angle, width), seconds of throttle first, rays that see one
        { VehicleKind.Quad, None, 5f, 0 },
        { VehicleKind.Quad, CarLeft, 5f, 1 },
        { VehicleKind.Quad, CarMiddleRight, 5f, 2 },
        { VehicleKind.Quad, CarAll, 5f, 3 },
        { VehicleKind.Quad, Ahead, 5f, 1 },
        { VehicleKind.Quad, CarAll, 0.6f, 0 },   // below 25 mph
        { VehicleKind.Bike, None, 5f, 0 },
        { VehicleKind.Bike, Ahead, 5f, 3 },
        { VehicleKind.Bike, ThinRight, 5f, 1 },
        { VehicleKind.Quad, CarSides, 5f, 2 },
        { VehicleKind.Bike, CarSides, 5f, 0 },   // the car's side angles lie far outside the bike's rays
        { VehicleKind.Bike, Ahead, 0.6f, 0 },    // below 25 mph
    };

    [Theory]
    [MemberData(nameof(Slipstreams))]
    public void Each_ray_that_sees_a_racer_adds_the_slipstream_boost(VehicleKind kind, (float, float)[] boxes, float accelerate, int rays)
    {
        var host = DrivingScene.Fresh();
        DrivingScene.FlatDirt();
        var drafting = DrivingScene.Spawn(kind, new Vector3(0, 0.6f, -300));
        var alone = DrivingScene.Spawn(kind, new Vector3(40, 0.6f, -300));
        host.RunSeconds(1, DrivingScene.Step);
        foreach (var v in new[] { drafting, alone })
        {
            v.canSlipstream = true;
            v.controllable = true;
            v.motorInput = 1;
        }
        host.RunSeconds(accelerate, DrivingScene.Step);

        // Both vehicles see boxes; only the drafting one's become racers (they get statistics), for one tick.
        // A force shows in the body's velocity one step after the tick that adds it, so the gain is read a
        // frame later, with the slipstream switched off again.
        var racers = new List<SceneObject>();
        PlaceBoxes(drafting.Transform, boxes, racers);
        PlaceBoxes(alone.Transform, boxes, new List<SceneObject>());
        host.RunFrames(1, DrivingScene.Step);
        foreach (var r in racers) r.AddComponent<Statistics>();
        float before = DrivingScene.ForwardSpeed(drafting.rigid!) - DrivingScene.ForwardSpeed(alone.rigid!);
        host.RunFrames(1, DrivingScene.Step);
        drafting.canSlipstream = alone.canSlipstream = false;
        host.RunFrames(1, DrivingScene.Step);
        float gained = DrivingScene.ForwardSpeed(drafting.rigid!) - DrivingScene.ForwardSpeed(alone.rigid!) - before;

        float perRay = drafting.slipstreamBoost / drafting.rigid!.Mass * DrivingScene.Step;
        float expected = rays * perRay;
        Assert.True(MathF.Abs(gained - expected) < 0.2f * perRay, $"gained {gained} m/s at {drafting.currentSpeed} mph, expected {expected}");
    }
}
