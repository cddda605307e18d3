using System.Numerics;
using Jitter2.Collision.Shapes;
using Gritline.Platform.Core;
using Gritline.Platform.Graphics;

namespace Gritline.Platform.Physics;

/// <summary>
/// A collision volume on a scene object. It belongs to the nearest <see cref="RigidBody"/> on its object or
/// above it and moves with that body; without one it is static scenery. A trigger reports overlaps and never
/// pushes anything.
/// </summary>
public abstract class Collider : Component
{
    static int nextId;

    bool isTrigger;
    Vector3 center;

    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal PhysicsWorld? world;
    internal RigidBody? owner;
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new();
    internal bool shapesDirty = true;
    internal bool poseDirty;
    // Pose relative to the owning body's object when the shapes were built.
    internal Vector3 builtOffset;
    internal Quaternion builtRotation = Quaternion.Identity;
    internal Vector3 builtScale = Vector3.One;
    Action<Transform>? movedHandler;
    Action<SceneObject>? layerHandler;

    /// <summary>Reports overlaps through trigger events instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; world?.OnTriggerFlagChanged(this); } }
    }

    /// <summary>Offset of the volume from its object's origin, in the object's local axes.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; MarkShapesDirty(); } }
    }

    /// <summary>The body this collider moves with, or null for static scenery.</summary>
    public RigidBody? AttachedRigidBody => owner;

    public int Layer => SceneObject.Layer;

    /// <summary>World-space box around the volume, from the last physics sync.</summary>
    public Bounds Bounds
    {
        get
        {
            world?.Sync();
            if (shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            Vector3 min = box.Min.ToV(), max = box.Max.ToV();
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min.ToV());
                max = Vector3.Max(max, b.Max.ToV());
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The convex pieces of this volume in its own frame, with the object's scale applied.</summary>
    internal abstract void BuildPrimitives(List<ColliderPrimitive> into, Vector3 scale);

    /// <summary>Static triangle meshes build their own shapes; everything else returns false.</summary>
    internal virtual bool BuildStaticShapes(List<RigidBodyShape> into, Vector3 scale) => false;

    /// <summary>Terrain colliders are handled by the height field, not by Jitter2 shapes.</summary>
    internal virtual bool IsHeightField => false;

    /// <summary>Only convex volumes can move with a body.</summary>
    internal virtual bool CanMove => true;

    protected void MarkShapesDirty()
    {
        shapesDirty = true;
        world?.MarkStructureDirty();
    }

    protected internal override void OnEnable()
    {
        world = (SceneObject.Owner ?? Engine.Current).Physics;
        movedHandler ??= OnMoved;
        layerHandler ??= OnLayerChanged;
        Transform.Moved += movedHandler;
        SceneObject.LayerChanged += layerHandler;
        shapesDirty = true;
        world.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (movedHandler != null) Transform.Moved -= movedHandler;
        if (layerHandler != null) SceneObject.LayerChanged -= layerHandler;
        world?.Unregister(this);
        world = null;
    }

    void OnLayerChanged(SceneObject _) => world?.OnLayerChanged(this);

    void OnMoved(Transform _)
    {
        if (world == null || world.WritingPoses) return;
        poseDirty = true;
        world.MarkPoseDirty(this);
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        var other = (Collider)source;
        isTrigger = other.isTrigger;
        center = other.center;
    }
}
