using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The two-wheeled twin of <see cref="Car_Controller"/>: same inputs, speed, gears, nitro, slipstream,
/// coasting and reversing, on one steered front wheel and one driven rear wheel. The body may not roll, so a
/// separate chassis model leans into corners while the body is kept upright, the wheel models spin from the
/// wheel speed and the handlebars follow the front wheel.
/// </summary>
public class Motorbike_Controller : Behaviour
{
    public Transform? FrontWT, RearWT;
    public List<Transform> wheeltransformList = new();
    public WheelCollider? FrontWC, RearWC;
    public List<WheelCollider> wheelcolliderList = new();
    public float engineTorque = 1000f;
    public float brakeTorque = 1000f;
    public float maxSteerAngle = 30f;
    public float topSpeed = 150f;
    public float boost = 4000f;
    public float currentSpeed;
    public float currentSteerAngle;
    public int numberOfGears = 6;
    public int currentGear;
    public float[]? gearRatio;
    public RigidBody? rigid;
    public Vector3 centerOfMass;
    public float downforce = 100f;
    public float leanAmount = 60f;
    public float maxLeanAngle = 40f;
    public float leanDamping = 2.5f;
    public float steerHelper = 0.5f;
    public float traction = 0.5f;
    public float lean;
    public AudioSource? engineAudioSource, nitroAudioSource;
    public AudioClip? engineSound, nitroSound;
    public List<AudioClip> crashSounds = new();
    public bool controllable;
    public bool reversing;
    public bool canSlipstream;
    public bool nitro;
    public bool usingNitro;
    public SceneObject? chassis;
    public SceneObject? handlebars;
    public SceneObject? brakelightGroup;
    public SceneObject? nitroGroup;
    public float slipstreamRayHeight = 0.5f;
    public float slipstreamRayLength = 20f;
    public float slipstreamBoost = 500f;
    public float brakeForce = 8000f;
    public float nitroBoostAmount = 5000f;
    public float addedNitroSpeed = 20f;
    public float nitroRegenerationRate = 0.1f;
    public float nitroDepletionRate = 0.25f;
    public float nitroCapacity = 1f;
    public float nitroAddedSpeed = 20f;
    public float speedLimit;
    public float impactForce = 5f;
    public Vector3 velocityDir;
    public float currentRotation;
    public float topspeedCache;
    public float nitroTopSpeed;
    public float motorInput;
    public float brakeInput;
    public float steerInput;

    /// <summary>The name the replay and the ghost look for to record and play back the lean.</summary>
    public const string ChassisName = "Chassis";

    const float ReverseSpeedLimit = 10f;
    const float SlipstreamSideAngle = 1.5f;
    const float CoastingForce = 250f;
    const float MaxAngularSpeed = 2f;

    protected override void OnStart() => Initialize();

    protected override void OnFrame() => ShiftGears();

    protected override void OnPhysicsTick()
    {
        if (rigid == null) return;
        if (controllable)
        {
            Ride();
            Brake();
        }
        else Stop();
        WheelAllignment();
        ApplyDownforce();
        LeanChassis();
    }

    public void Initialize()
    {
        rigid = GetComponent<RigidBody>();
        if (rigid == null)
        {
            Log.Warning($"'{Name}' has no rigid body; the motorbike will not ride.");
            return;
        }
        // The body never rolls: the lean is drawn by the chassis model alone.
        rigid.Constraints |= RigidBodyConstraints.FreezeRotationZ;
        rigid.CenterOfMass = centerOfMass;
        rigid.MaxAngularVelocity = MaxAngularSpeed;
        topspeedCache = topSpeed;
        nitroTopSpeed = topSpeed + nitroAddedSpeed;

        if (FrontWT != null && FrontWC != null && RearWT != null && RearWC != null)
        {
            wheeltransformList.Add(FrontWT);
            wheelcolliderList.Add(FrontWC);
            wheeltransformList.Add(RearWT);
            wheelcolliderList.Add(RearWC);
        }
        else Log.Warning($"'{Name}': a wheel model or wheel collider is missing; the wheels are not drawn or checked.");

        gearRatio = DrivingRules.BuildGearRatio(topSpeed, numberOfGears);
        DrivingRules.SetUpLoop(engineAudioSource, engineSound, play: true);
        DrivingRules.SetUpLoop(nitroAudioSource, nitroSound, play: false);
        brakelightGroup?.SetActive(false);
        nitroGroup?.SetActive(false);

        // The race start switches it back on.
        if (controllable && RaceManager.instance.Exists()) controllable = false;
        if (chassis != null) chassis.Name = ChassisName;
    }

    public void ShiftGears() =>
        DrivingRules.ShiftGears(currentSpeed, gearRatio, numberOfGears, motorInput, engineAudioSource, ref currentGear);

    public float CalculateSpeed()
    {
        currentSpeed = DrivingRules.RoundedMph(rigid!.Velocity);
        return MathF.Abs(currentSpeed);
    }

    public float CalculateDrag() => DrivingRules.Drag(currentSpeed, topSpeed);

    public void Ride()
    {
        var body = rigid!;
        float torque = DrivingRules.EngineTorque(body, currentSpeed, speedLimit, reversing, engineTorque, motorInput, brakeInput);
        if (RearWC != null) RearWC.MotorTorque = torque;

        if (currentSpeed < speedLimit && motorInput > 0) body.AddForce(Transform.Forward * boost);

        // A bike keeps more of its steering lock at speed than a car: it halves only at three times top speed.
        currentSteerAngle = DrivingRules.SteerLock(maxSteerAngle, currentSpeed, 3f * topSpeed);
        if (FrontWC != null) FrontWC.SteerAngle = Math.Clamp(currentSteerAngle * steerInput, -maxSteerAngle, maxSteerAngle);

        SteerHelper();
        Traction();

        currentSpeed = CalculateSpeed();
        body.Drag = CalculateDrag();
        velocityDir = Transform.InverseTransformDirection(body.Velocity);

        reversing = DrivingRules.Reversing(brakeInput, velocityDir.Z);
        speedLimit = reversing ? ReverseSpeedLimit : topSpeed;

        if (canSlipstream) Slipstream();
        if (nitro) Nitro();
    }

    public void Brake()
    {
        var body = rigid!;
        if (!reversing && brakeInput > 0)
        {
            body.AddForce(Transform.Forward * -brakeForce);
            if (RearWC != null)
            {
                RearWC.BrakeTorque = brakeInput * brakeTorque;
                RearWC.MotorTorque = 0f;
            }
        }
        else
        {
            if (RearWC != null) RearWC.BrakeTorque = 0f;
            if (FrontWC != null) FrontWC.BrakeTorque = 0f;
        }

        DrivingRules.Coast(body, Transform, motorInput, brakeInput, CoastingForce);
        brakelightGroup?.SetActive(brakeInput > 0);
    }

    public void Stop()
    {
        motorInput = 0f;
        steerInput = 0f;
        CalculateSpeed();
        if (FrontWC != null) { FrontWC.MotorTorque = 0f; FrontWC.BrakeTorque = brakeTorque; }
        if (RearWC != null) { RearWC.MotorTorque = 0f; RearWC.BrakeTorque = brakeTorque; }
    }

    public void WheelAllignment()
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

    public void ApplyDownforce() => DrivingRules.ApplyDownforce(rigid!, Transform, downforce);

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

    public void Traction()
    {
        if (RearWC == null) return;
        var curve = RearWC.SidewaysFriction;
        curve.stiffness = traction + 1f;
        RearWC.SidewaysFriction = curve;
    }

    public void SteerHelper() =>
        DrivingRules.SteerHelper(rigid!, Transform, wheelcolliderList, 2, steerHelper, ref currentRotation);

    public void Slipstream()
    {
        if (!DrivingRules.SlipstreamApplies(currentSpeed, motorInput)) return;
        int hits = DrivingRules.SlipstreamHits(Transform, slipstreamRayHeight, slipstreamRayLength, SlipstreamSideAngle);
        if (hits > 0) rigid!.AddForce(Transform.Forward * (slipstreamBoost * hits));
    }

    public void Nitro()
    {
        float dt = GameTime.FixedDeltaTime;
        if (usingNitro && nitroCapacity > 0 && motorInput > 0)
        {
            topSpeed = nitroTopSpeed;
            nitroCapacity = GameMath.MoveTowards(nitroCapacity, 0f, nitroDepletionRate * dt);
            rigid!.AddForce(Transform.Forward * nitroBoostAmount);
            DrivingRules.BurnNitroEffects(nitroAudioSource, nitroGroup, dt);
            return;
        }
        DrivingRules.IdleNitroEffects(nitroAudioSource, nitroGroup, dt);
        topSpeed = topspeedCache;
        if (!usingNitro) nitroCapacity = GameMath.MoveTowards(nitroCapacity, 1f, nitroRegenerationRate * dt);
    }

    protected override void OnCollisionEnter(Collision collision) =>
        DrivingRules.CrashSound(collision, impactForce, crashSounds, Transform);

    protected override void OnDestroy()
    {
        if (brakelightGroup.Exists()) brakelightGroup!.SetActive(false);
        if (nitroGroup.Exists()) nitroGroup!.SetActive(false);
    }
}
