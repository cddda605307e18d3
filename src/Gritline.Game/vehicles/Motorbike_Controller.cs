using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The two-wheeled twin of <see cref="Car_Controller"/>: the body may not roll, so a separate chassis model
/// leans into corners while the body is kept upright, and the wheel models spin from the wheel speed.
/// </summary>
public class Motorbike_Controller : Behaviour
{
    public Transform? FrontWT, RearWT;
    public List<Transform> wheeltransformList = new();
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
    public Vector3 centerOfMass;
    public float downforce = 100f;
    public float leanAmount = 60f;
    public float maxLeanAngle = 40f;
    public float leanDamping = 2.5f;
    public float steerHelper = 0.5f;
    public float traction = 0.5f;
    public float lean;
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

    protected override void OnStart() => Initialize();
    protected override void OnFrame() => ShiftGears();

    protected override void OnPhysicsTick()
    {
        if (controllable) { Ride(); Brake(); }
        else Stop();
        WheelAllignment();
        ApplyDownforce();
        LeanChassis();
    }

    public void Initialize() { }
    public void ShiftGears() { }
    public void Ride() { }
    public void Brake() { }
    public void Stop() { }
    public void WheelAllignment() { }
    public void LeanChassis() { }
    public void ApplyDownforce() { }
    public void Traction() { }
    public void SteerHelper() { }
    public void Slipstream() { }
    public void Nitro() { }
    public float CalculateSpeed() => currentSpeed;
    public float CalculateDrag() => Math.Clamp(currentSpeed / topSpeed / 10f, 0f, 0.1f);
}
