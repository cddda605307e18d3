/*
 * Turns radius, height and axis into one Jitter2 capsule, or a sphere when no straight part is
 * left. Setters store the raw value and mark the shapes dirty; bad values are only dealt with in
 * BuildPrimitives, which works from the scale it is given.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along the local axis
/// <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; MarkShapesDirty(); } }
    }

    public float Height
    {
        get => height;
        set { if (height != value) { height = value; MarkShapesDirty(); } }
    }

    public int Direction
    {
        get => direction;
        set { if (direction != value) { direction = value; MarkShapesDirty(); } }
    }

    internal override void BuildPrimitives(List<ColliderPrimitive> into, Vector3 scale)
    {
        // A direction outside 0 to 2 is stored as given but built as y.
        int axis = direction is >= 0 and <= 2 ? direction : 1;
        Vector3 abs = Vector3.Abs(scale);
        float along = axis == 0 ? abs.X : axis == 1 ? abs.Y : abs.Z;
        // The larger cross scale wins, since the section must stay round. With the default sizes
        // and scale (1, 2, 3), along is 2 and across is 3, so r is 1.5.
        float across = axis == 0 ? MathF.Max(abs.Y, abs.Z) : axis == 1 ? MathF.Max(abs.X, abs.Z) : MathF.Max(abs.X, abs.Y);
        float r = radius * across;
        if (!float.IsFinite(r) || r < 1e-4f)
        {
            Log.Warning($"Capsule collider on '{Name}' has no volume (radius {radius}); using 1 cm.");
            r = 0.01f;
        }
        // Height includes both caps, while CapsuleShape takes only the straight part between them:
        // 2 * 2 - 2 * 1.5 = 1 in that example. A height below the diameter gives 0, and so a
        // sphere of radius r.
        float length = Math.Max(height * along - 2 * r, 0);
        if (!float.IsFinite(length)) length = 0;
        // Jitter2's capsule lies along its local y axis.
        Quaternion turn = axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(new ColliderPrimitive(shape, Center * scale, turn));
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        var other = (CapsuleCollider)source;
        radius = other.radius;
        height = other.height;
        direction = other.direction;
    }
}
