using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Gritline.Platform.Physics;

/// <summary>
/// Decides, for every pair of overlapping shape boxes in every step, whether they collide: triggers only
/// record the overlap, layers follow the collision matrix (read live, so a layer change counts at once).
/// </summary>
internal sealed class PhysicsFilter : IBroadPhaseFilter
{
    readonly PhysicsWorld world;

    public PhysicsFilter(PhysicsWorld world) { this.world = world; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var shapeA = (RigidBodyShape)proxyA;
        var shapeB = (RigidBodyShape)proxyB;
        if (shapeA.RigidBody == shapeB.RigidBody) return false;

        Collider colA = a.Owner, colB = b.Owner;
        if (colA.IsTrigger || colB.IsTrigger)
        {
            var bodyA = shapeA.RigidBody;
            var bodyB = shapeB.RigidBody;
            if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
            {
                if (colA.IsTrigger) world.Triggers.Record(colA, colB);
                if (colB.IsTrigger) world.Triggers.Record(colB, colA);
            }
            return false;
        }
        return !world.LayerMatrix.Ignores(colA.Layer, colB.Layer, colA.owner != null && colB.owner != null);
    }
}
