/*
 * Supplies the car-specific answers that VehicleController asks for: which wheels drive and steer,
 * the speed and steering limits, and the forces that resist body roll. AddWheels registers each
 * model with its collider, and WheelAllignment relies on that shared index to copy collider poses
 * onto the models. KeepOnWheels leads to StabilizerBars, which pushes on the rigid body, so the
 * body must exist by then.
 */
using System.Numerics;

namespace Gritline.Game;

/// <summary>
/// A four-wheeled vehicle: one axle driven, the front wheels steered, the wheel models drawn at the colliders'
/// poses, an anti-roll bar on each axle and a corner torque that helps it turn. Everything else it shares with
/// every vehicle (<see cref="VehicleController"/>).
/// </summary>
public class Car_Controller : VehicleController
{
    public enum Propulsion { RWD = 0, FWD = 1 }

    public Propulsion _propulsion = Propulsion.RWD;
    public Transform? FL_Wheel, FR_Wheel, RL_Wheel, RR_Wheel;
    public WheelCollider? FL_WheelCollider, FR_WheelCollider, RL_WheelCollider, RR_WheelCollider;
    public float antiRollAmount = 8000f;
    public SceneObject? steeringWheel;

    const float CornerTorque = 5000f;

    public override bool SlowsForBrakeZones => true;
    protected override float ReverseSpeedLimit => 25f;
    protected override float SlipstreamSideAngle => 15f;
    /// <summary>
    /// Given to DrivingRules.SteerLock, this leaves 75% of the maximum lock at top speed: t is 0.5,
    /// halfway from full to half lock.
    /// </summary>
    protected override float HalfLockSpeed => 2f * topSpeed;
    protected override float SteerHelperShare => steerHelper * 0.5f;

    public void Drive() => Propel();

    protected override void AddWheels()
    {
        // Registration runs front to rear, while AllWheels lists the rear pair first, so an index
        // into one order does not fit the other.
        AddWheelPair(FL_Wheel, FL_WheelCollider);
        AddWheelPair(FR_Wheel, FR_WheelCollider);
        AddWheelPair(RL_Wheel, RL_WheelCollider);
        AddWheelPair(RR_Wheel, RR_WheelCollider);
    }

    void AddWheelPair(Transform? model, WheelCollider? collider)
    {
        // The lists pair model and collider by index; a missing one would shift every later pair.
        if (model == null || collider == null)
        {
            Log.Warning($"'{Name}': a wheel model or wheel collider is missing; that wheel is left out.");
            return;
        }
        AddWheel(model, collider);
    }

    /// <summary>
    /// Entries may be null when a collider is not assigned, as in SteeredWheels and AllWheels.
    /// </summary>
    protected override WheelCollider?[] DrivenWheels() => _propulsion == Propulsion.RWD
        ? new[] { RL_WheelCollider, RR_WheelCollider }
        : new[] { FL_WheelCollider, FR_WheelCollider };

    protected override WheelCollider?[] SteeredWheels() => new[] { FL_WheelCollider, FR_WheelCollider };

    protected override WheelCollider?[] AllWheels() =>
        new[] { RL_WheelCollider, RR_WheelCollider, FL_WheelCollider, FR_WheelCollider };

    protected override void TurnSteeringModel()
    {
        // Rebuilt from the car's rotation on each call, so turns do not accumulate; a steer angle
        // of 20 degrees gives −40 about the local Z axis.
        if (steeringWheel != null && FR_WheelCollider != null)
            steeringWheel.Transform.Rotation =
                Transform.Rotation * EulerMath.AngleAxis(-2f * FR_WheelCollider.SteerAngle, Vector3.UnitZ);
    }

    public override void WheelAllignment()
    {
        int n = Math.Min(wheelcolliderList.Count, wheeltransformList.Count);
        for (int i = 0; i < n; i++)
        {
            wheelcolliderList[i].GetWorldPose(out var position, out var rotation);
            var model = wheeltransformList[i];
            model.Rotation = rotation;
            model.Position = position;
        }
    }

    protected override void KeepOnWheels() => StabilizerBars();

    public void StabilizerBars()
    {
        AntiRollBar(FL_WheelCollider, FR_WheelCollider);
        AntiRollBar(RL_WheelCollider, RR_WheelCollider);
        // Contact of the rear left wheel alone enables the corner torque, which scales with
        // steering: an input of 0.5 gives 2500 about the car's up axis.
        if (RL_WheelCollider != null && RL_WheelCollider.IsGrounded && currentSpeed > 5)
            rigid!.AddTorque(Transform.Up * (steerInput * CornerTorque));
    }

    void AntiRollBar(WheelCollider? left, WheelCollider? right)
    {
        if (left == null || right == null) return;
        bool leftGrounded = left.GetGroundHit(out var leftHit);
        bool rightGrounded = right.GetGroundHit(out var rightHit);
        // An airborne wheel counts as fully extended. With travels of 0.25 left and 0.75 right,
        // antiRoll is −4000: the compressed left side is pushed up and the right side down, each
        // only while grounded.
        float leftTravel = leftGrounded ? DrivingRules.Travel(left, leftHit.Point) : 1f;
        float rightTravel = rightGrounded ? DrivingRules.Travel(right, rightHit.Point) : 1f;
        float antiRoll = (leftTravel - rightTravel) * antiRollAmount;
        var body = rigid!;
        if (leftGrounded) body.AddForceAtPosition(left.Transform.Up * -antiRoll, left.Transform.Position);
        if (rightGrounded) body.AddForceAtPosition(right.Transform.Up * antiRoll, right.Transform.Position);
    }
}
