/*
 * Copies vectors and quaternions component by component, with no change of axes or scale, and
 * screens out NaN and infinite values.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Gritline.Platform.Physics;

/// <summary>Conversions between System.Numerics and Jitter2's types; Jitter2 types stay inside physics/.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Also false at a length of about 1e-6 or less, as for default (0, 0, 0, 0), which cannot be
    /// normalised into a rotation.
    /// </summary>
    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;
}
