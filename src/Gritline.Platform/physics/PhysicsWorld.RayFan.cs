using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Gritline.Platform.Core;

namespace Gritline.Platform.Physics;

// Fans of rays from one spot: the tree walked once, each ray then tested against what is near.
public sealed partial class PhysicsWorld
{
    internal void GatherFan(RayFan fan, Vector3 centre, float radius, int layerMask)
    {
        fan.Candidates.Clear();
        fan.World = null;
        if (!JitterMath.IsFinite(centre) || !float.IsFinite(radius) || !(radius > 0)) return;
        Sync();
        var reach = new Vector3(radius);
        var box = new JBoundingBox((centre - reach).ToJ(), (centre + reach).ToJ());
        world.DynamicTree.Query(fan.Found, box);
        // The same colliders the world's ray would look at: no triggers, only the fan's layers.
        foreach (var proxy in fan.Found)
            if (proxy is IRayCastable and IColliderShape s and RigidBodyShape && !s.Owner.IsTrigger && Layers.InMask(s.Owner.Layer, layerMask))
                fan.Candidates.Add(proxy);
        fan.Found.Clear();
        fan.World = this;
        fan.Centre = centre;
        fan.Radius = radius;
        fan.Mask = layerMask;
        fan.Step = stepIndex;
    }

    /// <summary>
    /// <see cref="Raycast"/> with the tree's walk replaced by the fan's colliders: the same tests in the same
    /// terms (each leaf's grown box, the box short cut, Jitter2's own cast, the nearest strictly nearer hit).
    /// </summary>
    internal bool FanRaycast(RayFan fan, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        if (!fan.Covers(this, stepIndex, origin, maxDistance)) return Raycast(origin, direction, out hit, maxDistance, fan.Mask);
        hit = default;
        hit.TriangleIndex = -1;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || !(maxDistance > 0)) return false;
        float length = direction.Length();
        if (length < 1e-12f) return false;
        Vector3 dir = direction / length;
        Sync();

        float best = maxDistance;
        bool found = RaycastTerrains(origin, dir, fan.Mask, ref best, ref hit);

        var o = origin.ToJ();
        var d = dir.ToJ();
        var nodes = world.DynamicTree.Nodes;
        float nearest = best;
        IColliderShape? shape = null;
        JVector normal = default;
        foreach (var proxy in fan.Candidates)
        {
            int node = proxy.NodePtr;
            // A collider taken out of the world since the gather is not there for the world's ray either.
            if ((uint)node >= (uint)nodes.Length || !ReferenceEquals(nodes[node].Proxy, proxy)) continue;
            if (!nodes[node].ExpandedBox.RayIntersect(o, d, out float enter) || enter > nearest) continue;
            var body = (RigidBodyShape)proxy;
            if (BoxRay.SurelyNoHit(body, o, d, best)) continue;
            if (!((IRayCastable)proxy).RayCast(o, d, out var n, out float lambda) || !(lambda < nearest)) continue;
            // A ray that starts inside a shape gets a zero normal and distance from Jitter2: not a hit.
            if (!(lambda > 0 || n.LengthSquared() > 0)) continue;
            nearest = lambda;
            normal = n;
            shape = (IColliderShape)proxy;
        }
        if (shape != null)
        {
            found = true;
            hit.Point = origin + dir * nearest;
            hit.Normal = normal.ToV();
            hit.Distance = nearest;
            hit.Collider = shape.Owner;
            hit.TriangleIndex = shape.TriangleIndex;
        }
        return found;
    }
}
