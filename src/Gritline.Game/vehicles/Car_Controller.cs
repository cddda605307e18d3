using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Turns a driver's throttle, brake, steering and nitro request into wheel torques, steer angles and extra
/// forces on a four-wheeled vehicle, and keeps the speed, gear and nitro fill the rest of the game reads.
/// </summary>
public class Car_Controller : Behaviour
{
    public enum Propulsion { RWD = 0, FWD = 1 }

    public Propulsion _propulsion = Propulsion.RWD;
    public Transform? FL_Wheel, FR_Wheel, RL_Wheel, RR_Wheel;
    public List<Transform> wheeltransformList = new();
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
    public Vector3 centerOfMass;
    public float antiRollAmount = 8000f;
    public float downforce = 50f;
    public float steerHelper = 0.5f;
    public float traction = 0.5f;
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

    protected override void OnStart() => Initialize();
    protected override void OnFrame() => ShiftGears();

    protected override void OnPhysicsTick()
    {
        if (controllable) { Drive(); Brake(); }
        else Stop();
        WheelAllignment();
        ApplyDownforce();
        StabilizerBars();
    }

    public void Initialize() { }
    public void ShiftGears() { }
    public void Drive() { }
    public void Brake() { }
    public void Stop() { }
    public void WheelAllignment() { }
    public void StabilizerBars() { }
    public void ApplyDownforce() { }
    public void Traction() { }
    public void SteerHelper() { }
    public void Slipstream() { }
    public void Nitro() { }
    public float CalculateSpeed() => currentSpeed;
    public float CalculateDrag() => Math.Clamp(currentSpeed / topSpeed / 10f, 0f, 0.1f);
}
