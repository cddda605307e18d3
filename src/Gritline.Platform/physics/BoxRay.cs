using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gritline.Platform.Physics;

/// <summary>
/// Answers the two cases of a ray against a box that Jitter2's general convex ray cast takes microseconds over:
/// a start inside the box (no hit, as every ray that starts inside a collider) and a ray that passes it by.
/// Every sensor ray of a vehicle starts in or beside its own boxes, so this is most of what rays cost. Within
/// a millimetre of a face, where the two tests could disagree, the answer is left to Jitter2.
/// </summary>
internal static class BoxRay
{
    const float Margin = 1e-3f;

    public static bool SurelyNoHit(RigidBodyShape shape, in JVector origin, in JVector direction, float length)
    {
        if (shape is not TransformedShape { OriginalShape: BoxShape box } placed || shape.RigidBody is not { } body) return false;
        var inBody = JVector.ConjugatedTransform(origin - body.Position, body.Orientation);
        // The collider's offset and turn within the body: a rotation, so its transpose undoes it.
        var o = JVector.TransposedTransform(inBody - placed.Translation, placed.Transformation);
        var d = JVector.TransposedTransform(JVector.ConjugatedTransform(direction, body.Orientation), placed.Transformation);
        var half = box.Size * 0.5f;
        if (MathF.Abs(o.X) < half.X - Margin && MathF.Abs(o.Y) < half.Y - Margin && MathF.Abs(o.Z) < half.Z - Margin)
            return true;
        if (!float.IsFinite(length)) return false;
        float enter = 0f, exit = length;
        return Misses(o.X, d.X, half.X + Margin, ref enter, ref exit) ||
               Misses(o.Y, d.Y, half.Y + Margin, ref enter, ref exit) ||
               Misses(o.Z, d.Z, half.Z + Margin, ref enter, ref exit);
    }

    /// <summary>Narrows the ray's span inside one slab of the grown box; true once that span is empty.</summary>
    static bool Misses(float o, float d, float half, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-9f) return o < -half || o > half;
        float t1 = (-half - o) / d, t2 = (half - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter > exit;
    }
}
