using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Gritline.Platform.Physics;

/// <summary>
/// Where a ray enters a box of Jitter2's tree: the same steps in the same order as the box's own ray test, so
/// the very same answer, but inlined into the loops that ask it for every candidate of every ray.
/// </summary>
internal static class TreeBoxRay
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Enter(in TreeBox box, in JVector origin, in JVector direction, out float enter)
    {
        enter = 0f;
        float exit = float.MaxValue;
        return Slab(origin.X, direction.X, box.Min.X, box.Max.X, ref enter, ref exit) &&
               Slab(origin.Y, direction.Y, box.Min.Y, box.Max.Y, ref enter, ref exit) &&
               Slab(origin.Z, direction.Z, box.Min.Z, box.Max.Z, ref enter, ref exit);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Slab(float start, float dir, float min, float max, ref float enter, ref float exit)
    {
        if (dir * dir < 1e-24f) return start >= min && start <= max;
        float near = (min - start) / dir, far = (max - start) / dir;
        if (near > far) (near, far) = (far, near);
        if (near > exit || far < enter) return false;
        if (near > enter) enter = near;
        if (far < exit) exit = far;
        return true;
    }
}
