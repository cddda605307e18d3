using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using Gritline.Platform.Core;

namespace Gritline.Platform.Physics;

// Ray casts for the game and the wheels' ground casts.
public sealed partial class PhysicsWorld : IWheelGround
{
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.RayCastFilterPre wheelPre;
    int rayMask;
    JVector rayOrigin, rayDirection;
    float rayLength;
    int wheelLayer;
    JBody? wheelBody;

    /// <summary>
    /// Nearest collider along a ray within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Triggers, wheel colliders and any collider the ray starts inside are not
    /// hit; a ray that starts under a terrain's surface does not hit that terrain.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask)
    {
        hit = default;
        hit.TriangleIndex = -1;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || !(maxDistance > 0)) return false;
        float length = direction.Length();
        if (length < 1e-12f) return false;
        Vector3 dir = direction / length;
        Sync();

        float best = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        bool found = RaycastTerrains(origin, dir, layerMask, ref best, ref hit);

        rayMask = layerMask;
        rayOrigin = origin.ToJ();
        rayDirection = dir.ToJ();
        rayLength = best;
        bool treeHit = best < float.MaxValue
            ? world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), best, rayPre, rayPost, out var proxy, out var normal, out float lambda)
            : world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), rayPre, rayPost, out proxy, out normal, out lambda);
        if (treeHit && proxy is IColliderShape shape && lambda < best)
        {
            found = true;
            hit.Point = origin + dir * lambda;
            hit.Normal = normal.ToV();
            hit.Distance = lambda;
            hit.Collider = shape.Owner;
            hit.TriangleIndex = shape.TriangleIndex;
        }
        return found;
    }

    /// <summary>The nearest terrain hit closer than <paramref name="best"/>, which it then shortens to.</summary>
    bool RaycastTerrains(Vector3 origin, Vector3 dir, int layerMask, ref float best, ref RaycastHit hit)
    {
        bool found = false;
        foreach (var slot in terrainSlots)
        {
            if (slot.Field == null || !Layers.InMask(slot.Collider.Layer, layerMask) || !slot.Collider.Exists) continue;
            if (slot.Field.Raycast(origin, dir, best, out float t, out var n) && t < best)
            {
                best = t;
                found = true;
                hit.Point = origin + dir * t;
                hit.Normal = n;
                hit.Distance = t;
                hit.Collider = slot.Collider;
                hit.TriangleIndex = -1;
            }
        }
        return found;
    }

    bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && !s.Owner.IsTrigger && Layers.InMask(s.Owner.Layer, rayMask) &&
        !BoxRay.SurelyNoHit((RigidBodyShape)proxy, rayOrigin, rayDirection, rayLength);

    // A ray that starts inside a shape gets a zero normal and distance from Jitter2: not a hit.
    bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0 || result.Normal.LengthSquared() > 0;

    bool WheelPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s || s.Owner.IsTrigger) return false;
        var shape = (RigidBodyShape)proxy;
        if (shape.RigidBody == wheelBody) return false;
        return !LayerMatrix.Ignores(wheelLayer, s.Owner.Layer, s.Owner.owner != null);
    }

    bool IWheelGround.CastWheel(WheelCore wheel, Vector3 origin, Vector3 direction, float length, out GroundContact contact)
    {
        contact = default;
        float best = length;
        bool found = false;

        foreach (var slot in terrainSlots)
        {
            var field = slot.Field;
            if (field == null || LayerMatrix.Ignores(wheel.Layer, slot.Collider.Layer, false)) continue;
            // A wheel whose top of travel is under the surface is fully compressed, not in the air.
            if (field.Contains(origin.X, origin.Z) && origin.Y < field.SampleHeight(origin.X, origin.Z))
            {
                contact.Distance = 0;
                contact.Point = origin;
                contact.Normal = field.SampleNormal(origin.X, origin.Z);
                contact.Collider = slot.Collider;
                contact.Velocity = Vector3.Zero;
                return true;
            }
            if (field.Raycast(origin, direction, best, out float t, out var n) && t < best)
            {
                best = t;
                found = true;
                contact.Distance = t;
                contact.Point = origin + direction * t;
                contact.Normal = n;
                contact.Collider = slot.Collider;
                contact.Velocity = Vector3.Zero;
            }
        }

        wheelLayer = wheel.Layer;
        wheelBody = wheel.IgnoreBody;
        if (world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), best, wheelPre, rayPost, out var proxy, out var normal, out float lambda)
            && proxy is IColliderShape shape && lambda < best)
        {
            found = true;
            contact.Distance = lambda;
            contact.Point = origin + direction * lambda;
            var nrm = normal.ToV();
            // The ground faces the wheel; a triangle hit from below reports its back face.
            contact.Normal = Vector3.Dot(nrm, direction) > 0 ? -nrm : nrm;
            contact.Collider = shape.Owner;
            var other = ((RigidBodyShape)proxy).RigidBody;
            contact.Velocity = other.MotionType == Jitter2.Dynamics.MotionType.Static
                ? Vector3.Zero
                : other.Velocity.ToV() + Vector3.Cross(other.AngularVelocity.ToV(), contact.Point - other.Position.ToV());
            // A wheel standing on a loose body pushes it back down and along.
            contact.Body = other.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? other : null;
        }
        wheelBody = null;
        return found;
    }
}
