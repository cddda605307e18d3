using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Physics;

/// <summary>
/// A wheel on a child of a vehicle body: a cast suspension (not a body of its own) with a spring and damper,
/// a spinning wheel driven by motor and brake torque, and tyre grip from slip curves. Its object's origin is
/// the top of the travel: the wheel's centre sits there at full compression and
/// <see cref="SuspensionDistance"/> lower at full extension, along the object's down axis; its forward axis
/// is the rolling direction before steering. Forces act on the body at the contact point. Rays never hit it.
/// </summary>
public sealed class WheelCollider : Component
{
    internal readonly WheelCore core = new();
    internal PhysicsWorld? world;
    internal RigidBody? owner;

    public float Radius { get => core.Radius; set => core.Radius = Positive(value, 0.5f, nameof(Radius)); }

    /// <summary>Length of the suspension travel in metres.</summary>
    public float SuspensionDistance
    {
        get => core.SuspensionDistance;
        set => core.SuspensionDistance = float.IsFinite(value) && value >= 0 ? value : Warn(0.3f, nameof(SuspensionDistance), value);
    }

    public JointSpring SuspensionSpring
    {
        get => core.Spring;
        set
        {
            if (!float.IsFinite(value.spring) || !float.IsFinite(value.damper) || !float.IsFinite(value.targetPosition))
            {
                Log.Warning($"Suspension spring of '{Name}' is not finite; unchanged.");
                return;
            }
            value.spring = Math.Max(0, value.spring);
            value.damper = Math.Max(0, value.damper);
            value.targetPosition = Math.Clamp(value.targetPosition, 0, 1);
            core.Spring = value;
        }
    }

    /// <summary>Mass of the wheel itself, which sets how quickly torque spins it.</summary>
    public float Mass { get => core.Mass; set => core.Mass = Positive(value, 20, nameof(Mass)); }

    /// <summary>Drive torque on the wheel in newton-metres; negative drives backwards.</summary>
    public float MotorTorque { get => core.MotorTorque; set => core.MotorTorque = float.IsFinite(value) ? value : 0; }

    /// <summary>Brake torque in newton-metres (never negative).</summary>
    public float BrakeTorque { get => core.BrakeTorque; set => core.BrakeTorque = float.IsFinite(value) ? Math.Max(0, value) : 0; }

    /// <summary>Steering in degrees about the wheel's up axis; positive turns right.</summary>
    public float SteerAngle { get => core.SteerAngle; set => core.SteerAngle = float.IsFinite(value) ? value : 0; }

    /// <summary>Grip along the rolling direction. A copy: change it and assign it back.</summary>
    public WheelFrictionCurve ForwardFriction { get => core.Forward; set => core.Forward = Valid(value, core.Forward); }

    /// <summary>Grip across the rolling direction. A copy: change it and assign it back.</summary>
    public WheelFrictionCurve SidewaysFriction { get => core.Sideways; set => core.Sideways = Valid(value, core.Sideways); }

    /// <summary>Rolling resistance as a share of the load; brakes a free-rolling wheel a little.</summary>
    public float RollingResistance { get => core.RollingResistance; set => core.RollingResistance = float.IsFinite(value) ? Math.Max(0, value) : 0.01f; }

    public bool IsGrounded => core.Grounded;

    /// <summary>Wheel speed in revolutions per minute; positive rolls forward.</summary>
    public float Rpm => core.Rpm;

    /// <summary>Share of the body's weight this wheel carries at rest.</summary>
    public float SprungMass => core.SprungMass;

    public RigidBody? AttachedRigidBody => owner;

    /// <summary>
    /// The ground under the wheel after the last step. False, with a zero normal, no slip and no collider,
    /// while the wheel touches nothing.
    /// </summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = default;
        if (!core.Grounded) return false;
        hit.Point = core.Ground.Point;
        hit.Normal = core.Ground.Normal;
        hit.ForwardDir = core.ForwardDir;
        hit.SidewaysDir = core.SidewaysDir;
        hit.Force = core.SuspensionForce;
        hit.ForwardSlip = core.ForwardSlip;
        hit.SidewaysSlip = core.SidewaysSlip;
        hit.Collider = core.Ground.Collider as Collider;
        return true;
    }

    /// <summary>
    /// Where the wheel is drawn: on the suspension under the wheel's origin, turned by the steer angle and
    /// rolled by the wheel's spin.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        Quaternion frame = t.Rotation;
        position = t.Position - Vector3.Transform(Vector3.UnitY, frame) * (core.Travel * core.SuspensionDistance);
        rotation = Quaternion.Normalize(frame
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, core.SteerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, core.SpinAngle));
    }

    protected internal override void OnEnable()
    {
        world = (SceneObject.Owner ?? Engine.Current).Physics;
        world.Register(this);
    }

    protected internal override void OnDisable()
    {
        world?.Unregister(this);
        world = null;
        core.ClearContact();
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        var o = ((WheelCollider)source).core;
        core.Radius = o.Radius;
        core.SuspensionDistance = o.SuspensionDistance;
        core.Spring = o.Spring;
        core.Mass = o.Mass;
        core.MotorTorque = o.MotorTorque;
        core.BrakeTorque = o.BrakeTorque;
        core.SteerAngle = o.SteerAngle;
        core.Forward = o.Forward;
        core.Sideways = o.Sideways;
        core.RollingResistance = o.RollingResistance;
    }

    float Positive(float value, float fallback, string what) =>
        value > 0 && float.IsFinite(value) ? value : Warn(fallback, what, value);

    float Warn(float fallback, string what, float value)
    {
        Log.Warning($"Wheel '{Name}': {what} {value} is not usable; using {fallback}.");
        return fallback;
    }

    WheelFrictionCurve Valid(WheelFrictionCurve value, WheelFrictionCurve current)
    {
        if (value.IsValid) return value;
        Log.Warning($"Wheel '{Name}': friction curve with a value that is not finite; unchanged.");
        return current;
    }
}
