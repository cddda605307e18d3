/*
 * Holds a box's size and turns it into a single Jitter2 box when BuildPrimitives is called; the
 * setter only marks the shapes dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; MarkShapesDirty(); } }
    }

    internal override void BuildPrimitives(List<ColliderPrimitive> into, Vector3 scale)
    {
        // A mirrored object has a negative scale, so the sign is dropped here.
        Vector3 s = Vector3.Abs(size * scale);
        if (!JitterMath.IsFinite(s) || s.X < 1e-4f || s.Y < 1e-4f || s.Z < 1e-4f)
        {
            Log.Warning($"Box collider on '{Name}' has no volume (size {size}); using 1 cm.");
            // Only sides under 1 cm are raised: (2, 0, 1) becomes (2, 0.01, 1). An infinite side
            // survives this, and then the whole box becomes a 1 cm cube.
            s = Vector3.Max(s, new Vector3(0.01f));
            if (!JitterMath.IsFinite(s)) s = new Vector3(0.01f);
        }
        into.Add(new ColliderPrimitive(new BoxShape(s.X, s.Y, s.Z), Center * scale, Quaternion.Identity));
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        size = ((BoxCollider)source).size;
    }
}
