using System.Numerics;

namespace Gritline.Game;

/// <summary>
/// What every racer's vehicle shares, whatever its wheels: the driver's four inputs, the speed in whole mph, the
/// gears and engine sound, the speed cap and reverse, coasting, downforce, the steer helper, slipstream, nitro
/// and crash sounds. <see cref="Car_Controller"/> and <see cref="Motorbike_Controller"/> add only how their
/// wheels are driven, braked and drawn, and how they stay on their wheels. Gear and engine sound follow the
/// frame; everything that pushes the body runs in the physics tick.
/// </summary>
public abstract partial class VehicleController : Behaviour
{
    /// <summary>The one conversion of the game: a speed in metres per second times this is miles per hour.</summary>
    public const float MphPerMetrePerSecond = 2.237f;

    public List<Transform> wheeltransformList = new();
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

    // The wheels by role, collected once at set-up from the vehicle's own wheel fields; an entry is null where
    // the template lacks that wheel. The engine turns and the brake pedal holds the driven ones.
    WheelCollider?[] drivenWheels = Array.Empty<WheelCollider?>();
    WheelCollider?[] steeredWheels = Array.Empty<WheelCollider?>();
    WheelCollider?[] allWheels = Array.Empty<WheelCollider?>();

    /// <summary>The cap while reversing, mph.</summary>
    protected abstract float ReverseSpeedLimit { get; }

    /// <summary>How far the two outer slipstream rays turn from straight ahead, degrees.</summary>
    protected abstract float SlipstreamSideAngle { get; }

    /// <summary>The speed at which the steering lock has narrowed to half, mph.</summary>
    protected abstract float HalfLockSpeed { get; }

    /// <summary>The share of the body's change of heading that the steer helper carries into its velocity.</summary>
    protected abstract float SteerHelperShare { get; }

    /// <summary>Whether a computer driver slows this vehicle for the track's brake zones.</summary>
    public abstract bool SlowsForBrakeZones { get; }

    protected override void OnStart() => Initialize();

    protected override void OnFrame() => ShiftGears();

    protected override void OnPhysicsTick()
    {
        // Without a body the vehicle never initialised: there is nothing to drive.
        if (rigid == null) return;
        if (controllable)
        {
            Propel();
            Brake();
        }
        else Stop();
        WheelAllignment();
        ApplyDownforce();
        KeepOnWheels();
    }

    /// <summary>The driver's throttle, brake, steering and nitro request, all four at once.</summary>
    public void SetInputs(in DriverInput input)
    {
        motorInput = input.motor;
        brakeInput = input.brake;
        steerInput = input.steer;
        usingNitro = input.nitro;
    }

    public void Initialize()
    {
        rigid = GetComponent<RigidBody>();
        if (rigid == null)
        {
            Log.Warning($"'{Name}' has no rigid body; it will not drive.");
            return;
        }
        SetUpBody(rigid);
        topspeedCache = topSpeed;
        nitroTopSpeed = topSpeed + nitroAddedSpeed;

        AddWheels();
        drivenWheels = DrivenWheels();
        steeredWheels = SteeredWheels();
        allWheels = AllWheels();

        gearRatio = DrivingRules.BuildGearRatio(topSpeed, numberOfGears);
        SetUpLoop(engineAudioSource, engineSound, play: true);
        SetUpLoop(nitroAudioSource, nitroSound, play: false);
        brakelightGroup?.SetActive(false);
        nitroGroup?.SetActive(false);

        // The race start switches it back on.
        if (controllable && RaceManager.instance.Exists()) controllable = false;
        OnInitialized();
    }

    /// <summary>The body's centre of mass, and whatever else the kind of vehicle holds its body to.</summary>
    protected virtual void SetUpBody(RigidBody body) => body.CenterOfMass = centerOfMass;

    /// <summary>Fills <see cref="wheeltransformList"/> and <see cref="wheelcolliderList"/>, model and collider by index.</summary>
    protected abstract void AddWheels();

    protected abstract WheelCollider?[] DrivenWheels();

    protected abstract WheelCollider?[] SteeredWheels();

    protected abstract WheelCollider?[] AllWheels();

    /// <summary>The last step of set-up, for what the kind of vehicle names or hides.</summary>
    protected virtual void OnInitialized() { }

    /// <summary>Puts a wheel model and its collider at the same index of the two lists.</summary>
    protected void AddWheel(Transform model, WheelCollider collider)
    {
        wheeltransformList.Add(model);
        wheelcolliderList.Add(collider);
    }

    /// <summary>Draws the wheel models where the wheels are.</summary>
    public abstract void WheelAllignment();

    /// <summary>What keeps the vehicle on its wheels after the forces of the tick: anti-roll bars, or a lean.</summary>
    protected abstract void KeepOnWheels();

    /// <summary>Turns a model the steering moves (a steering wheel); the kinds that have none do nothing.</summary>
    protected virtual void TurnSteeringModel() { }

    protected override void OnCollisionEnter(Collision collision) => CrashSound(collision);

    protected override void OnDestroy()
    {
        if (brakelightGroup.Exists()) brakelightGroup!.SetActive(false);
        if (nitroGroup.Exists()) nitroGroup!.SetActive(false);
    }
}
