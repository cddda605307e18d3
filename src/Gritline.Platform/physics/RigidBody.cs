using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using Gritline.Platform.Core;
using Gritline.Platform.Data;
using Gritline.Platform.Time;

namespace Gritline.Platform.Physics;

/// <summary>
/// Puts its object under physics: forces, gravity and contacts move it, and the object follows the body
/// after every physics step. Writing the object's position or rotation teleports the body (velocity kept).
/// A kinematic body is moved only by <see cref="MovePosition"/>/<see cref="MoveRotation"/> (which report the
/// velocity of the move) and by teleports. Between steps the object is drawn at a pose interpolated between
/// the last two steps: the physics module writes it into the transform just before drawing and puts the
/// stepped pose back right after, so game code always reads the stepped pose.
/// </summary>
public sealed class RigidBody : Component
{
    static int nextId;

    float mass = 1;
    float drag;
    float angularDrag = 0.05f;
    float maxAngularVelocity = 7;
    bool useGravity = true;
    bool isKinematic;
    RigidBodyConstraints constraints;
    Vector3 centerOfMass;
    bool centerOfMassSet;
    float friction = 0.6f;
    float restitution;

    internal readonly int Id = Interlocked.Increment(ref nextId) | (1 << 30);
    internal PhysicsWorld? world;
    internal JBody? body;
    internal readonly List<Collider> colliders = new();
    internal readonly List<WheelCollider> wheels = new();
    internal readonly List<WheelCore> wheelCores = new();
    internal bool shapesDirty = true;
    internal bool poseDirty;
    internal bool hasMoveTarget, hasRotationTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotationTarget = Quaternion.Identity;
    // Object poses (not centre of mass) at the last two steps, for drawing in between.
    internal Vector3 previousPosition, currentPosition;
    internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    internal Vector3 localCenterOfMass; // the centre of mass in use, local to the object
    internal float shapeRadius;         // every shape lies within this distance of the centre of mass
    Action<Transform>? movedHandler;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Warning($"Mass {value} on '{Name}' is not positive; using 1e-3 kg.");
                value = 1e-3f;
            }
            if (mass == value) return;
            mass = value;
            shapesDirty = true;
            world?.MarkStructureDirty();
        }
    }

    /// <summary>Local centre of mass; set it to override the one computed from the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get { world?.Sync(); return centerOfMassSet ? centerOfMass : localCenterOfMass; }
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Warning($"Centre of mass {value} on '{Name}' is not finite; ignored."); return; }
            centerOfMass = value;
            centerOfMassSet = true;
            shapesDirty = true;
            world?.MarkStructureDirty();
        }
    }

    internal bool HasExplicitCenterOfMass => centerOfMassSet;
    internal Vector3 ExplicitCenterOfMass => centerOfMass;

    /// <summary>Linear drag: velocity loses drag × step of itself each step (about drag per second).</summary>
    public float Drag { get => drag; set { drag = Math.Max(0, float.IsFinite(value) ? value : 0); ApplyDamping(); } }

    public float AngularDrag { get => angularDrag; set { angularDrag = Math.Max(0, float.IsFinite(value) ? value : 0); ApplyDamping(); } }

    /// <summary>Largest angular speed in radians per second.</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = Math.Max(0, float.IsFinite(value) ? value : 7); }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) body.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body != null) world?.ApplyMotionType(this);
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (body != null) body.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>Sliding friction against other bodies and static colliders (the larger of the two is used).</summary>
    public float Friction
    {
        get => friction;
        set { friction = Math.Clamp(float.IsFinite(value) ? value : 0.6f, 0, 10); if (body != null) body.Friction = friction; }
    }

    public float Restitution
    {
        get => restitution;
        set { restitution = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1); if (body != null) body.Restitution = restitution; }
    }

    public Vector3 Velocity
    {
        get => body?.Velocity.ToV() ?? Vector3.Zero;
        set
        {
            if (body == null || !JitterMath.IsFinite(value)) return;
            body.Velocity = value.ToJ();
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => body?.AngularVelocity.ToV() ?? Vector3.Zero;
        set
        {
            if (body == null || !JitterMath.IsFinite(value)) return;
            body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    /// <summary>Position of the object as of the last physics step (or teleport).</summary>
    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>
    /// Pushes the body. A force (or acceleration) acts over one physics step and is applied at once as the
    /// impulse of that step, so it already moves the body in the next step; impulses and velocity changes
    /// apply as they are.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic || !JitterMath.IsFinite(force)) return;
        body.ApplyImpulse(ToImpulse(force, mode).ToJ(), true);
    }

    /// <summary>A force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic || !JitterMath.IsFinite(force) || !JitterMath.IsFinite(worldPosition)) return;
        body.ApplyImpulse(ToImpulse(force, mode).ToJ(), worldPosition.ToJ(), true);
    }

    Vector3 ToImpulse(Vector3 value, ForceMode mode) => mode switch
    {
        ForceMode.Force => value * GameTime.FixedDeltaTime,
        ForceMode.Acceleration => value * (mass * GameTime.FixedDeltaTime),
        ForceMode.Impulse => value,
        _ => value * mass,
    };

    /// <summary>Torque in newton-metres about world axes (or its other readings, see <see cref="ForceMode"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic || !JitterMath.IsFinite(torque)) return;
        var change = mode switch
        {
            ForceMode.Force => JVector.Transform((torque * GameTime.FixedDeltaTime).ToJ(), body.Data.InverseInertiaWorld),
            ForceMode.Acceleration => (torque * GameTime.FixedDeltaTime).ToJ(),
            ForceMode.Impulse => JVector.Transform(torque.ToJ(), body.Data.InverseInertiaWorld),
            _ => torque.ToJ(),
        };
        body.AngularVelocity += change;
        body.SetActivationState(true);
    }

    /// <summary>Torque about the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return Vector3.Zero;
        return body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), worldPoint - body.Position.ToV());
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> over the next physics step, pushing what is in
    /// the way and reporting the move's velocity; a dynamic body is teleported there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) return;
        if (!isKinematic) { Transform.Position = position; return; }
        moveTarget = position;
        hasMoveTarget = true;
    }

    /// <summary>The rotating counterpart of <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterMath.IsFinite(rotation)) return;
        if (!isKinematic) { Transform.Rotation = rotation; return; }
        rotationTarget = Quaternion.Normalize(rotation);
        hasRotationTarget = true;
    }

    internal void ApplyDamping()
    {
        if (body == null) return;
        float dt = GameTime.FixedDeltaTime;
        float linear = 1 - 1 / (1 + drag * dt);
        float angular = 1 - 1 / (1 + angularDrag * dt);
        body.Damping = (Math.Clamp(linear, 0, 1), Math.Clamp(angular, 0, 1));
    }

    internal void ApplySettings()
    {
        if (body == null) return;
        body.AffectedByGravity = useGravity;
        body.AllowedMotion = ToMotionAxes(constraints);
        body.Friction = friction;
        body.Restitution = restitution;
        ApplyDamping();
    }

    internal static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    protected internal override void OnEnable()
    {
        world = (SceneObject.Owner ?? Engine.Current).Physics;
        movedHandler ??= OnMoved;
        Transform.Moved += movedHandler;
        world.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (movedHandler != null) Transform.Moved -= movedHandler;
        world?.Unregister(this);
        world = null;
    }

    void OnMoved(Transform _)
    {
        if (world == null || world.WritingPoses) return;
        poseDirty = true;
        world.MarkPoseDirty(this);
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        var o = (RigidBody)source;
        mass = o.mass;
        drag = o.drag;
        angularDrag = o.angularDrag;
        maxAngularVelocity = o.maxAngularVelocity;
        useGravity = o.useGravity;
        isKinematic = o.isKinematic;
        constraints = o.constraints;
        centerOfMass = o.centerOfMass;
        centerOfMassSet = o.centerOfMassSet;
        friction = o.friction;
        restitution = o.restitution;
    }
}
