using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Physics;

/// <summary>
/// The physics of one engine: a Jitter2 world stepped single-threaded at the fixed step, the bodies,
/// colliders, wheels and terrains of the live scene, ray casts, and trigger and collision events delivered
/// after each step. Order of a step: structure and teleports from the scene, kinematic moves, wheels,
/// terrain contacts, the Jitter2 step, poses back into the scene, then events.
/// </summary>
public sealed partial class PhysicsWorld : EngineModule
{
    readonly World world;
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<WheelCollider> wheels = new();
    readonly List<Terrain> terrains = new();
    readonly List<TerrainSlot> terrainSlots = new();
    // Teleports mark these (a respawn moves a whole vehicle): sized so that the first one in a race grows nothing.
    readonly List<RigidBody> poseDirtyBodies = new(64);
    readonly List<Collider> poseDirtyColliders = new(256);
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly List<ColliderPrimitive> primitives = new();
    readonly List<RigidBodyShape> shapeScratch = new();
    readonly List<(Collider c, ColliderPrimitive p, Vector3 pos, Quaternion rot)> placed = new();
    readonly PhysicsEventQueue events = new();
    readonly BroadPhasePairs pairs;
    bool structureDirty;
    long stepIndex;
    Vector3 gravity = new(0, -9.81f, 0);

    internal readonly TriggerTracker Triggers = new();
    internal readonly CollisionTracker Collisions;
    internal readonly LayerCollisionMatrix LayerMatrix = new();

    /// <summary>True while physics itself writes transforms, so their change events are not teleports.</summary>
    internal bool WritingPoses { get; private set; }

    sealed class TerrainSlot
    {
        public TerrainCollider Collider = null!;
        public TerrainContacts? Contacts;
        public HeightField? Field;
    }

    public PhysicsWorld()
    {
        PhysicsWarmUp.RunOnce();
        world = new World
        {
            Gravity = gravity.ToJ(),
            AllowDeactivation = true,
            SubstepCount = 1,
            SolverIterations = (8, 4),
            // The regular solver takes contacts in the order the broad phase made them, and that order follows
            // hash codes .NET seeds afresh in every process: the same race came out differently run to run
            // once bodies touched one another. This one solves each group of touching bodies in the order of
            // its shapes' creation.
            SolveMode = SolveMode.Deterministic,
        };
        world.BroadPhaseFilter = new PhysicsFilter(this);
        pairs = new BroadPhasePairs(world.DynamicTree);
        Collisions = new CollisionTracker(this);
    }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Warning($"Gravity {value} is not finite; unchanged."); return; }
            gravity = value;
            world.Gravity = value.ToJ();
        }
    }

    /// <summary>Whether bodies at rest fall asleep (and cost nothing) until something wakes them.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set
        {
            world.AllowDeactivation = value;
            if (!value) foreach (var b in bodies) b.body?.SetActivationState(true);
        }
    }

    /// <summary>Slots and pairs of the broad phase's pair table, for tests.</summary>
    internal (int Slots, int Pairs) PairTable => world.DynamicTree.HashSetInfo;

    /// <summary>The terrain enabled last, or null.</summary>
    public Terrain? ActiveTerrain => terrains.Count > 0 ? terrains[^1] : null;


    // ---- registration ----------------------------------------------------------------------------------

    internal void Register(RigidBody b)
    {
        var body = world.CreateRigidBody();
        body.Tag = b;
        b.body = body;
        body.BeginCollide += arbiter => Collisions.OnBegin(arbiter, body);
        body.EndCollide += arbiter => Collisions.OnEnd(arbiter, body);
        b.ApplySettings();
        ApplyMotionType(b);
        var t = b.Transform;
        b.previousPosition = b.currentPosition = t.Position;
        b.previousRotation = b.currentRotation = t.Rotation;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        b.shapesDirty = true;
        bodies.Add(b);
        MarkStructureDirty();
    }

    internal void Unregister(RigidBody b)
    {
        bodies.Remove(b);
        poseDirtyBodies.Remove(b);
        Triggers.Forget(b);
        Collisions.Forget(b);
        foreach (var c in b.colliders)
        {
            ForgetShapes(c);
            c.owner = null;
            c.shapesDirty = true;
        }
        b.colliders.Clear();
        foreach (var w in b.wheels)
        {
            w.owner = null;
            w.core.ClearContact();
        }
        b.wheels.Clear();
        b.wheelCores.Clear();
        if (b.body != null && world.RigidBodies.Contains(b.body)) world.Remove(b.body);
        b.body = null;
        MarkStructureDirty();
        MarkBallsDirty();
    }

    internal void Register(Collider c)
    {
        colliders.Add(c);
        MarkStructureDirty();
    }

    internal void Unregister(Collider c)
    {
        colliders.Remove(c);
        poseDirtyColliders.Remove(c);
        Triggers.Forget(c);
        Collisions.Forget(c);
        Detach(c);
        MarkStructureDirty();
    }

    internal void Register(WheelCollider w)
    {
        wheels.Add(w);
        MarkStructureDirty();
    }

    internal void Unregister(WheelCollider w)
    {
        wheels.Remove(w);
        if (w.owner != null)
        {
            w.owner.wheels.Remove(w);
            w.owner.wheelCores.Remove(w.core);
            w.owner = null;
        }
    }

    internal void Register(Terrain t) => terrains.Add(t);
    internal void Unregister(Terrain t) => terrains.Remove(t);

    internal void MarkStructureDirty() => structureDirty = true;

    internal void MarkPoseDirty(RigidBody b)
    {
        if (!poseDirtyBodies.Contains(b)) poseDirtyBodies.Add(b);
    }

    internal void MarkPoseDirty(Collider c)
    {
        if (!poseDirtyColliders.Contains(c)) poseDirtyColliders.Add(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        Triggers.Forget(c);
        Collisions.Forget(c);
        if (c.owner != null) c.owner.shapesDirty = true;
        c.shapesDirty = true;
        MarkStructureDirty();
    }

    /// <summary>
    /// Contacts made under the old layer would hold on until they broke apart; drop them and wake everything
    /// involved, so the new layer counts from the next step.
    /// </summary>
    internal void OnLayerChanged(Collider c)
    {
        var body = c.owner?.body ?? c.staticBody;
        if (body == null) return;
        foreach (var arbiter in body.Contacts)
        {
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
        }
        body.ClearContactCache();
        body.SetActivationState(true);
    }

    internal void ApplyMotionType(RigidBody b)
    {
        if (b.body == null) return;
        b.body.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.body.SetActivationState(true);
    }

    internal Collider? ColliderOfId(ulong id)
    {
        if (shapeOwners.TryGetValue(id, out var c)) return c;
        foreach (var slot in terrainSlots)
            if (slot.Contacts != null && slot.Contacts.OwnsId(id)) return slot.Collider;
        return null;
    }

    // ---- the frame -------------------------------------------------------------------------------------

    /// <summary>
    /// Managed bytes Jitter2 has allocated in its steps and in the terrain contacts handed to it so far: its
    /// contact and island pools grow to the most contacts a world has had at once, then stay. Counted apart, so
    /// a test can tell that growth from garbage.
    /// </summary>
    public long LibraryStepBytes { get; private set; }

    protected internal override void OnPhysicsStep(float dt)
    {
        if (!(dt > 0)) return;
        Sync();
        // A world with nothing in it (a menu, a screen, most tests) would still pay Jitter2's fixed cost of a step.
        if (bodies.Count == 0 && colliders.Count == 0 && wheels.Count == 0 && terrains.Count == 0) return;
        stepIndex++;
        ApplyKinematicMoves(dt);
        StepWheels(dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        CollideTerrains();
        LibraryStepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        Triggers.BeginStep(stepIndex);
        before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(dt, false);
        LibraryStepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        pairs.Trim();
        WritePosesBack();
        MarkBallsDirty();
        Collisions.EndStep(events);
        Triggers.EndStep(events);
    }

    /// <summary>One world step and its events, outside the frame: for the benchmark's timing.</summary>
    internal void StepForBenchmark(float dt)
    {
        OnPhysicsStep(dt);
        OnPhysicsEvents();
    }

    protected internal override void OnPhysicsEvents()
    {
        if (events.Count == 0) return;
        // Hooks can make and destroy objects or cast rays, but only a step adds events, so the batch is stable.
        var engine = Engine;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Kind == PhysicsEventKind.CollisionEnter) DeliverCollision(engine, e);
                else DeliverTrigger(engine, e);
            }
        }
        finally { events.Clear(); }
    }

    static void DeliverTrigger(Engine engine, PhysicsEventQueue.Entry e)
    {
        Collider trigger = e.A, other = e.B;
        if (!trigger.Exists || !other.Exists) return;
        var triggerObject = trigger.SceneObject;
        var triggerBody = trigger.owner?.SceneObject;
        var otherObject = other.SceneObject;
        var otherBody = other.owner?.SceneObject;
        Deliver(engine, e.Kind, triggerObject, other);
        if (triggerBody != null && triggerBody != triggerObject) Deliver(engine, e.Kind, triggerBody, other);
        Deliver(engine, e.Kind, otherObject, trigger);
        if (otherBody != null && otherBody != otherObject) Deliver(engine, e.Kind, otherBody, trigger);
    }

    static void Deliver(Engine engine, PhysicsEventKind kind, SceneObject target, Collider other)
    {
        if (!target.Exists) return;
        switch (kind)
        {
            case PhysicsEventKind.TriggerEnter: engine.DispatchTriggerEnter(target, other); break;
            case PhysicsEventKind.TriggerStay: engine.DispatchTriggerStay(target, other); break;
            case PhysicsEventKind.TriggerExit: engine.DispatchTriggerExit(target, other); break;
        }
    }

    static void DeliverCollision(Engine engine, PhysicsEventQueue.Entry e)
    {
        if (!e.A.Exists || !e.B.Exists) return;
        DeliverCollisionTo(engine, e.A, e.SeenByA!);
        DeliverCollisionTo(engine, e.B, e.SeenByB!);
    }

    static void DeliverCollisionTo(Engine engine, Collider self, Collision collision)
    {
        var obj = self.SceneObject;
        if (obj.Exists) engine.DispatchCollisionEnter(obj, collision);
        var bodyObject = self.owner?.SceneObject;
        if (bodyObject != null && bodyObject != obj && bodyObject.Exists) engine.DispatchCollisionEnter(bodyObject, collision);
    }

    /// <summary>
    /// Hands each moving body's pose between its last two steps to drawing. The transforms keep the stepped pose,
    /// so the GUI pass and game code read what physics computed; a body teleported since its step is drawn
    /// where it was put.
    /// </summary>
    protected internal override void OnBeforeDraw(float alpha)
    {
        alpha = Math.Clamp(alpha, 0, 1);
        long frame = Engine.Clock.FrameCount;
        foreach (var b in bodies)
        {
            if (b.body == null || b.poseDirty) continue;
            var pos = Vector3.Lerp(b.previousPosition, b.currentPosition, alpha);
            var rot = Quaternion.Slerp(b.previousRotation, b.currentRotation, alpha);
            if (pos == b.currentPosition && rot == b.currentRotation) continue;
            b.Transform.SetDrawPose(pos, rot, frame);
        }
    }

    protected internal override void OnSceneUnloaded()
    {
        events.Clear();
        Triggers.Clear();
        Collisions.Clear();
    }

    protected internal override void OnShutdown()
    {
        events.Clear();
        world.Dispose();
    }
}
