/*
 * Turns a radius and the object's scale into one sphere primitive; a changed radius marks the
 * shapes dirty and is read when primitives are next built.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; MarkShapesDirty(); } }
    }

    internal override void BuildPrimitives(List<ColliderPrimitive> into, Vector3 scale)
    {
        // A sphere can't stretch, so the largest axis wins: radius 0.5 at scale (1, -3, 2) gives
        // 1.5.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float r = radius * s;
        // Also catches negative and NaN radii; the fallback is unscaled and leaves the field
        // unchanged.
        if (!float.IsFinite(r) || r < 1e-4f)
        {
            Log.Warning($"Sphere collider on '{Name}' has no volume (radius {radius}); using 1 cm.");
            r = 0.01f;
        }
        into.Add(new ColliderPrimitive(new SphereShape(r), Center * scale, Quaternion.Identity));
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        // Sets the field directly, bypassing the setter's dirty marking.
        radius = ((SphereCollider)source).radius;
    }
}
