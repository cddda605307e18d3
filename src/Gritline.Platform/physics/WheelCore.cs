using System.Numerics;

namespace Gritline.Platform.Physics;

/// <summary>What the ground under a wheel is: where the cast hit it, and how fast that spot moves.</summary>
internal struct GroundContact
{
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 Velocity;
    public object? Collider;
    /// <summary>The body the ground belongs to when it can be pushed back (a dynamic body), else null.</summary>
    public Jitter2.Dynamics.RigidBody? Body;
}

/// <summary>Finds the ground under a wheel; the physics world answers with terrain, meshes and bodies.</summary>
internal interface IWheelGround
{
    bool CastWheel(WheelCore wheel, Vector3 origin, Vector3 direction, float length, out GroundContact contact);
}

/// <summary>
/// Settings and state of one wheel, kept apart from the component so the step works on plain data. The
/// suspension is a cast, not a body: the tyre pushes on the vehicle body at the contact point.
/// </summary>
internal sealed class WheelCore
{
    // Settings.
    public float Radius = 0.5f;
    public float SuspensionDistance = 0.3f;
    public JointSpring Spring = JointSpring.Default;
    public float Mass = 20f;
    public float MotorTorque;
    public float BrakeTorque;
    public float SteerAngle;
    public WheelFrictionCurve Forward = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve Sideways = WheelFrictionCurve.DefaultSideways;
    public float RollingResistance = 0.01f;

    // Who casts: the wheel's layer and the body whose own colliders the cast must not see.
    public int Layer;
    public Jitter2.Dynamics.RigidBody? IgnoreBody;

    // Frame for this step, in world space: the top of the travel and the suspension axis.
    public Vector3 Origin;
    public Vector3 Up = Vector3.UnitY;
    public Vector3 ForwardAxis = Vector3.UnitZ;
    public Quaternion FrameRotation = Quaternion.Identity;

    // Results of the last step.
    public bool Grounded;
    public GroundContact Ground;
    public float Travel = 1;
    public float SuspensionForce;
    public float ForwardSlip;
    public float SidewaysSlip;
    public Vector3 ForwardDir = Vector3.UnitZ;
    public Vector3 SidewaysDir = Vector3.UnitX;
    public float AngularVelocity;
    public float SpinAngle;
    public float SprungMass;
    public Vector3 BodyVelocityAtContact;
    // What the driver asked for at the last solved step; a change wakes a sleeping vehicle.
    public float SolvedBrake, SolvedSteer;

    internal float Inertia => Math.Max(0.5f * Math.Max(Mass, 0.1f) * Radius * Radius, 1e-3f);

    public float Rpm => AngularVelocity * 60f / (2 * MathF.PI);

    public void ClearContact()
    {
        Grounded = false;
        Ground = default;
        Travel = 1;
        SuspensionForce = 0;
        ForwardSlip = 0;
        SidewaysSlip = 0;
        BodyVelocityAtContact = default;
    }

    internal bool SettingsValid =>
        float.IsFinite(Radius) && Radius > 0 && float.IsFinite(SuspensionDistance) && SuspensionDistance >= 0 &&
        float.IsFinite(MotorTorque) && float.IsFinite(BrakeTorque) && float.IsFinite(SteerAngle) &&
        float.IsFinite(Spring.spring) && float.IsFinite(Spring.damper) && float.IsFinite(Spring.targetPosition) &&
        Forward.IsValid && Sideways.IsValid && float.IsFinite(Mass);
}
