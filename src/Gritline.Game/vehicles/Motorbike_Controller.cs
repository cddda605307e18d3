using System.Numerics;

namespace Gritline.Game;

/// <summary>
/// A two-wheeled vehicle: one steered front wheel and one driven rear wheel. The body may not roll, so a
/// separate chassis model leans into corners while the body is kept upright, the wheel models spin from the
/// wheel speed and the handlebars follow the front wheel. Everything else it shares with every vehicle
/// (<see cref="VehicleController"/>).
/// </summary>
public class Motorbike_Controller : VehicleController
{
    public Transform? FrontWT, RearWT;
    public WheelCollider? FrontWC, RearWC;
    public float leanAmount = 60f;
    public float maxLeanAngle = 40f;
    public float leanDamping = 2.5f;
    public float lean;
    public SceneObject? chassis;
    public SceneObject? handlebars;

    /// <summary>The name the replay and the ghost look for to record and play back the lean.</summary>
    public const string ChassisName = "Chassis";

    const float MaxAngularSpeed = 2f;

    public Motorbike_Controller()
    {
        // A light vehicle: less brake, more engine and a far stronger push below the cap than a car's.
        engineTorque = 1000f;
        brakeTorque = 1000f;
        boost = 4000f;
        downforce = 100f;
        brakeForce = 8000f;
    }

    // A bike rides through brake zones at its own pace.
    public override bool SlowsForBrakeZones => false;
    protected override float ReverseSpeedLimit => 10f;
    protected override float SlipstreamSideAngle => 1.5f;
    // A bike keeps more of its steering lock at speed than a car: it halves only at three times top speed.
    protected override float HalfLockSpeed => 3f * topSpeed;
    protected override float SteerHelperShare => steerHelper;

    public void Ride() => Propel();

    protected override void SetUpBody(RigidBody body)
    {
        // The body never rolls: the lean is drawn by the chassis model alone.
        body.Constraints |= RigidBodyConstraints.FreezeRotationZ;
        base.SetUpBody(body);
        body.MaxAngularVelocity = MaxAngularSpeed;
    }

    protected override void AddWheels()
    {
        if (FrontWT == null || FrontWC == null || RearWT == null || RearWC == null)
        {
            Log.Warning($"'{Name}': a wheel model or wheel collider is missing; the wheels are not drawn or checked.");
            return;
        }
        AddWheel(FrontWT, FrontWC);
        AddWheel(RearWT, RearWC);
    }

    protected override WheelCollider?[] DrivenWheels() => new[] { RearWC };

    protected override WheelCollider?[] SteeredWheels() => new[] { FrontWC };

    protected override WheelCollider?[] AllWheels() => new[] { RearWC, FrontWC };

    protected override void OnInitialized()
    {
        if (chassis != null) chassis.Name = ChassisName;
    }

    public override void WheelAllignment()
    {
        if (wheelcolliderList.Count < 2 || wheeltransformList.Count < 2) return;
        float step = GameTime.FixedDeltaTime;
        for (int i = 0; i < 2; i++)
        {
            float degrees = wheelcolliderList[i].Rpm / 60f * 360f * step;
            var model = wheeltransformList[i];
            model.LocalRotation *= EulerMath.AngleAxis(degrees, Vector3.UnitX);
        }

        var front = wheeltransformList[0];
        var frontCollider = wheelcolliderList[0];
        var euler = front.LocalEulerAngles;
        front.LocalEulerAngles = new Vector3(euler.X, frontCollider.SteerAngle - euler.Z, euler.Z);

        for (int i = 0; i < wheelcolliderList.Count && i < wheeltransformList.Count; i++)
        {
            wheelcolliderList[i].GetWorldPose(out var position, out _);
            wheeltransformList[i].Position = position;
        }

        if (handlebars != null)
        {
            var frame = frontCollider.Transform.Rotation;
            handlebars.Transform.Rotation = frame * EulerMath.FromEuler(0f, frontCollider.SteerAngle, frame.Z);
        }
    }

    protected override void KeepOnWheels() => LeanChassis();

    public void LeanChassis()
    {
        if (chassis == null) return;
        var body = rigid!;
        var localVelocity = Transform.InverseTransformDirection(body.Velocity);
        var angular = body.AngularVelocity;
        float yawRate = Transform.InverseTransformDirection(angular).Y;
        lean = Math.Clamp(
            GameMath.Lerp(lean, LeanTarget(localVelocity.Z, yawRate), GameTime.FixedDeltaTime * leanDamping),
            -maxLeanAngle, maxLeanAngle);

        var chassisTransform = chassis.Transform;
        chassisTransform.LocalRotation = EulerMath.FromEuler(0f, chassisTransform.LocalRotation.Y + angular.Z, lean);

        var e = Transform.EulerAngles;
        // Writing the pose teleports the body, so an upright bike is left as it is.
        if (e.Z != 0f) Transform.EulerAngles = new Vector3(e.X, e.Y, 0f);
        // The body's roll lock holds about one world axis only; on any other heading the corner forces would
        // still spin it about its own forward axis, so that spin goes with the roll.
        var forward = Transform.Forward;
        body.AngularVelocity = angular - forward * Vector3.Dot(angular, forward);
        // Only a change is written: the physics rebuilds the body's mass properties on every write.
        var scaledCenter = centerOfMass * Transform.LocalScale;
        if (body.CenterOfMass != scaledCenter) body.CenterOfMass = scaledCenter;
    }

    /// <summary>The lean the chassis heads for: into the turn, mirrored while rolling backwards.</summary>
    internal float LeanTarget(float forwardVelocity, float yawRate)
    {
        float direction = forwardVelocity > 0 ? -1f : 1f;
        return direction * yawRate * leanAmount;
    }
}
