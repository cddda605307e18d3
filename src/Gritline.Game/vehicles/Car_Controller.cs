using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Turns a driver's throttle, brake, steering and nitro request into wheel torques, steer angles and extra
/// forces on a four-wheeled vehicle, and keeps the speed, gear and nitro fill the rest of the game reads.
/// Gear and engine sound follow the frame; everything that pushes the body runs in the physics tick.
/// </summary>
public class Car_Controller : Behaviour
{
    public enum Propulsion { RWD = 0, FWD = 1 }

    public Propulsion _propulsion = Propulsion.RWD;
    public Transform? FL_Wheel, FR_Wheel, RL_Wheel, RR_Wheel;
    public List<Transform> wheeltransformList = new();
    public WheelCollider? FL_WheelCollider, FR_WheelCollider, RL_WheelCollider, RR_WheelCollider;
    public List<WheelCollider> wheelcolliderList = new();
    public float engineTorque = 800f;
    public float brakeTorque = 2000f;
    public float maxSteerAngle = 30f;
    public float topSpeed = 150f;
    public float boost = 100f;
    public float currentSpeed;
    public float currentSteerAngle;
    public int numberOfGears = 6;
    public int currentGear;
    public float[]? gearRatio;
    public RigidBody? rigid;
    public Vector3 centerOfMass;
    public float antiRollAmount = 8000f;
    public float downforce = 50f;
    public float steerHelper = 0.5f;
    public float traction = 0.5f;
    public AudioSource? engineAudioSource, nitroAudioSource;
    public AudioClip? engineSound, nitroSound;
    public List<AudioClip> crashSounds = new();
    public bool controllable;
    public bool reversing;
    public bool canSlipstream;
    public bool nitro;
    public bool usingNitro;
    public SceneObject? brakelightGroup;
    public SceneObject? steeringWheel;
    public SceneObject? nitroGroup;
    public float slipstreamRayHeight = 0.5f;
    public float slipstreamRayLength = 20f;
    public float slipstreamBoost = 500f;
    public float brakeForce = 15000f;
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

    const float ReverseSpeedLimit = 25f;
    const float SlipstreamSideAngle = 15f;
    const float CoastingForce = 250f;
    const float CornerTorque = 5000f;

    protected override void OnStart() => Initialize();

    protected override void OnFrame() => ShiftGears();

    protected override void OnPhysicsTick()
    {
        // Without a body the vehicle never initialised: there is nothing to drive.
        if (rigid == null) return;
        if (controllable)
        {
            Drive();
            Brake();
        }
        else Stop();
        WheelAllignment();
        ApplyDownforce();
        StabilizerBars();
    }

    public void Initialize()
    {
        rigid = GetComponent<RigidBody>();
        if (rigid == null)
        {
            Log.Warning($"'{Name}' has no rigid body; the vehicle will not drive.");
            return;
        }
        rigid.CenterOfMass = centerOfMass;
        topspeedCache = topSpeed;
        nitroTopSpeed = topSpeed + nitroAddedSpeed;

        AddWheel(FL_Wheel, FL_WheelCollider);
        AddWheel(FR_Wheel, FR_WheelCollider);
        AddWheel(RL_Wheel, RL_WheelCollider);
        AddWheel(RR_Wheel, RR_WheelCollider);

        gearRatio = DrivingRules.BuildGearRatio(topSpeed, numberOfGears);
        DrivingRules.SetUpLoop(engineAudioSource, engineSound, play: true);
        DrivingRules.SetUpLoop(nitroAudioSource, nitroSound, play: false);
        brakelightGroup?.SetActive(false);
        nitroGroup?.SetActive(false);

        // The race start switches it back on.
        if (controllable && RaceManager.instance.Exists()) controllable = false;
    }

    void AddWheel(Transform? model, WheelCollider? collider)
    {
        // The lists pair model and collider by index; a missing one would shift every later pair.
        if (model == null || collider == null)
        {
            Log.Warning($"'{Name}': a wheel model or wheel collider is missing; that wheel is left out.");
            return;
        }
        wheeltransformList.Add(model);
        wheelcolliderList.Add(collider);
    }

    public void ShiftGears() =>
        DrivingRules.ShiftGears(currentSpeed, gearRatio, numberOfGears, motorInput, engineAudioSource, ref currentGear);

    public float CalculateSpeed()
    {
        currentSpeed = DrivingRules.RoundedMph(rigid!.Velocity);
        return MathF.Abs(currentSpeed);
    }

    public float CalculateDrag() => DrivingRules.Drag(currentSpeed, topSpeed);

    public void Drive()
    {
        var body = rigid!;
        bool rearDriven = _propulsion == Propulsion.RWD;
        var left = rearDriven ? RL_WheelCollider : FL_WheelCollider;
        var right = rearDriven ? RR_WheelCollider : FR_WheelCollider;

        float torque = DrivingRules.EngineTorque(body, currentSpeed, speedLimit, reversing, engineTorque, motorInput, brakeInput);
        if (left != null) left.MotorTorque = torque;
        if (right != null) right.MotorTorque = torque;

        if (currentSpeed < speedLimit && motorInput > 0) body.AddForce(Transform.Forward * boost);

        currentSteerAngle = DrivingRules.SteerLock(maxSteerAngle, currentSpeed, 2f * topSpeed);
        float steer = Math.Clamp(currentSteerAngle * steerInput, -maxSteerAngle, maxSteerAngle);
        if (FL_WheelCollider != null) FL_WheelCollider.SteerAngle = steer;
        if (FR_WheelCollider != null) FR_WheelCollider.SteerAngle = steer;

        SteerHelper();
        Traction();

        currentSpeed = CalculateSpeed();
        body.Drag = CalculateDrag();
        velocityDir = Transform.InverseTransformDirection(body.Velocity);

        reversing = DrivingRules.Reversing(brakeInput, velocityDir.Z);
        speedLimit = reversing ? ReverseSpeedLimit : topSpeed;

        if (steeringWheel != null && FR_WheelCollider != null)
            steeringWheel.Transform.Rotation =
                Transform.Rotation * EulerMath.AngleAxis(-2f * FR_WheelCollider.SteerAngle, Vector3.UnitZ);

        if (canSlipstream) Slipstream();
        if (nitro) Nitro();
    }

    public void Brake()
    {
        var body = rigid!;
        bool rearDriven = _propulsion == Propulsion.RWD;
        var left = rearDriven ? RL_WheelCollider : FL_WheelCollider;
        var right = rearDriven ? RR_WheelCollider : FR_WheelCollider;

        if (!reversing && brakeInput > 0)
        {
            body.AddForce(Transform.Forward * -brakeForce);
            if (left != null) { left.BrakeTorque = brakeInput * brakeTorque; left.MotorTorque = 0f; }
            if (right != null) { right.BrakeTorque = brakeInput * brakeTorque; right.MotorTorque = 0f; }
        }
        else
        {
            SetBrake(RL_WheelCollider, 0f);
            SetBrake(RR_WheelCollider, 0f);
            SetBrake(FL_WheelCollider, 0f);
            SetBrake(FR_WheelCollider, 0f);
        }

        DrivingRules.Coast(body, Transform, motorInput, brakeInput, CoastingForce);
        brakelightGroup?.SetActive(brakeInput > 0);
    }

    public void Stop()
    {
        motorInput = 0f;
        steerInput = 0f;
        CalculateSpeed();
        for (int i = 0; i < wheelcolliderList.Count; i++)
        {
            wheelcolliderList[i].MotorTorque = 0f;
            wheelcolliderList[i].BrakeTorque = brakeTorque;
        }
    }

    public void WheelAllignment()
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

    public void ApplyDownforce() => DrivingRules.ApplyDownforce(rigid!, Transform, downforce);

    public void StabilizerBars()
    {
        AntiRollBar(FL_WheelCollider, FR_WheelCollider);
        AntiRollBar(RL_WheelCollider, RR_WheelCollider);
        if (RL_WheelCollider != null && RL_WheelCollider.IsGrounded && currentSpeed > 5)
            rigid!.AddTorque(Transform.Up * (steerInput * CornerTorque));
    }

    void AntiRollBar(WheelCollider? left, WheelCollider? right)
    {
        if (left == null || right == null) return;
        bool leftGrounded = left.GetGroundHit(out var leftHit);
        bool rightGrounded = right.GetGroundHit(out var rightHit);
        float leftTravel = leftGrounded ? DrivingRules.Travel(left, leftHit.Point) : 1f;
        float rightTravel = rightGrounded ? DrivingRules.Travel(right, rightHit.Point) : 1f;
        float antiRoll = (leftTravel - rightTravel) * antiRollAmount;
        var body = rigid!;
        if (leftGrounded) body.AddForceAtPosition(left.Transform.Up * -antiRoll, left.Transform.Position);
        if (rightGrounded) body.AddForceAtPosition(right.Transform.Up * antiRoll, right.Transform.Position);
    }

    public void Traction()
    {
        bool rearDriven = _propulsion == Propulsion.RWD;
        var first = rearDriven ? RL_WheelCollider : FL_WheelCollider;
        var second = rearDriven ? RR_WheelCollider : FR_WheelCollider;
        if (first == null) return;
        var curve = first.SidewaysFriction;
        curve.stiffness = traction + 1f;
        first.SidewaysFriction = curve;
        if (second != null) second.SidewaysFriction = curve;
    }

    public void SteerHelper() =>
        DrivingRules.SteerHelper(rigid!, Transform, wheelcolliderList, 4, steerHelper * 0.5f, ref currentRotation);

    public void Slipstream()
    {
        if (!DrivingRules.SlipstreamApplies(currentSpeed, motorInput)) return;
        int hits = DrivingRules.SlipstreamHits(Transform, slipstreamRayHeight, slipstreamRayLength, SlipstreamSideAngle);
        // Each ray that sees a racer pushes again: three racers ahead give three times the boost.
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

    static void SetBrake(WheelCollider? wheel, float torque)
    {
        if (wheel != null) wheel.BrakeTorque = torque;
    }
}
