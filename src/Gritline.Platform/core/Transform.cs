using System.Numerics;

namespace Gritline.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed lazily, because physics sync and drawing read them far more often than anything writes them.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    bool worldDirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;

    // Where physics wants this transform drawn in frame Frame: between its last two steps. Kept apart from the
    // pose game code reads, which stays the stepped one; only bodies get one, so other transforms stay small.
    sealed class DrawPose { public Vector3 Position; public Quaternion Rotation; public long Frame = -1; }
    DrawPose? drawPose;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    /// <summary>Raised when a world value may have changed; physics uses it to teleport bodies.</summary>
    internal event Action<Transform>? Moved;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    public Vector3 EulerAngles { get => EulerMath.ToEuler(Rotation); set => Rotation = EulerMath.FromEuler(value); }
    public Vector3 LocalEulerAngles { get => EulerMath.ToEuler(localRotation); set => LocalRotation = EulerMath.FromEuler(value); }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation together, with one dirty walk instead of two.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var pos = Position;
        var rot = Rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorld)
        {
            worldDirty = true;
            Position = pos;
            Rotation = rot;
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var p = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(Div(p.X, worldScale.X), Div(p.Y, worldScale.Y), Div(p.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) { Refresh(); return Vector3.Transform(local * worldScale, worldRotation); }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(dir, worldUp);
    }

    /// <summary>Direct child by name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>This transform and every descendant, depth first, in child order.</summary>
    public IEnumerable<Transform> DepthFirst()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.DepthFirst()) yield return d;
    }

    /// <summary>Allocation-free depth-first walk into a reusable list.</summary>
    public void CollectDepthFirst(List<Transform> into)
    {
        into.Add(this);
        foreach (var c in children) c.CollectDepthFirst(into);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    internal void DetachFromParentSilently()
    {
        parent?.children.Remove(this);
        parent = null;
        worldDirty = true;
    }

    internal void MarkDirty()
    {
        worldDirty = true;
        if (drawPose != null) drawPose.Frame = -1;   // a pose written after physics chose the drawn one wins
        Moved?.Invoke(this);
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            worldPosition = parent.TransformPoint(localPosition);
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            worldScale = parent.LossyScale * localScale;
        }
        worldDirty = false;
    }

    /// <summary>Sets the pose to draw in frame <paramref name="frame"/> without touching the pose game code reads.</summary>
    internal void SetDrawPose(Vector3 position, Quaternion rotation, long frame)
    {
        drawPose ??= new DrawPose();
        drawPose.Position = position;
        drawPose.Rotation = rotation;
        drawPose.Frame = frame;
    }

    /// <summary>
    /// Where this transform is drawn in the current frame: its world pose, carried along by the nearest transform
    /// at or above it that physics draws between two steps.
    /// </summary>
    public void GetDrawPose(out Vector3 position, out Quaternion rotation) =>
        GetDrawPose(SceneObject.Owner?.Clock.FrameCount ?? -1, out position, out rotation);

    internal void GetDrawPose(long frame, out Vector3 position, out Quaternion rotation)
    {
        var anchor = this;
        while (anchor != null && (anchor.drawPose == null || anchor.drawPose.Frame != frame)) anchor = anchor.parent;
        if (anchor == null) { position = Position; rotation = Rotation; return; }
        var drawn = anchor.drawPose!;
        if (anchor == this) { position = drawn.Position; rotation = drawn.Rotation; return; }
        // The part moves rigidly with the drawn body: keep its offset from the body's stepped pose.
        var fromAnchor = Quaternion.Inverse(anchor.Rotation);
        var offset = Vector3.Transform(Position - anchor.Position, fromAnchor);
        position = drawn.Position + Vector3.Transform(offset, drawn.Rotation);
        rotation = Quaternion.Normalize(drawn.Rotation * (fromAnchor * Rotation));
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    public override string ToString() => $"Transform({Name})";
}
