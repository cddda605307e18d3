using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using Gritline.Platform.Core;

namespace Gritline.Platform.Physics;

// Ray casts for the game and the wheels' ground casts. Jitter2's tree is not walked: the terrain answers from its
// height field, the static scenery from a tree of its own, and bodies, which are few, one by one.
public sealed partial class PhysicsWorld : IWheelGround
{
    readonly StaticShapeTree scenery = new();
    bool sceneryDirty = true;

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

        var ray = new GameRay { Origin = origin.ToJ(), Direction = dir.ToJ(), Mask = layerMask, Tree = world.DynamicTree };
        CastShapes(ref ray, origin, dir, ref best);
        if (ray.Hit is IColliderShape shape)
        {
            found = true;
            hit.Point = origin + dir * best;
            hit.Normal = ray.Normal.ToV();
            hit.Distance = best;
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

    /// <summary>Offers every scenery and body shape the ray may reach before <paramref name="best"/> to <paramref name="ray"/>.</summary>
    void CastShapes<T>(ref T ray, Vector3 origin, Vector3 dir, ref float best) where T : struct, IRayLeaf
    {
        if (sceneryDirty) RebuildScenery();
        scenery.RayCast(origin.ToJ(), dir.ToJ(), ref best, ref ray);
        if (ballsDirty) RefreshBalls();
        if (ballCount == 0) return;
        // Only balls whose stretch along x meets the ray's can be touched; they are sorted by where it begins.
        Vector3 end = origin + dir * MathF.Min(best, 1e6f);
        float rayMinX = MathF.Min(origin.X, end.X), rayMaxX = MathF.Max(origin.X, end.X);
        float rayMinZ = MathF.Min(origin.Z, end.Z), rayMaxZ = MathF.Max(origin.Z, end.Z);
        for (int i = FirstBallFrom(rayMinX - widestBall); i < ballCount; i++)
        {
            ref var ball = ref balls[i];
            if (ball.MinX > rayMaxX) break;
            if (ball.MinX + 2 * ball.Radius < rayMinX || ball.Centre.Z - ball.Radius > rayMaxZ || ball.Centre.Z + ball.Radius < rayMinZ) continue;
            // The ray's nearest approach to the ball, within the reach left.
            Vector3 toCentre = ball.Centre - origin;
            float along = Math.Clamp(Vector3.Dot(toCentre, dir), 0f, best);
            if ((toCentre - dir * along).LengthSquared() > ball.Radius * ball.Radius) continue;
            var colliders = ball.Body.colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var shapes = colliders[c].shapes;
                for (int s = 0; s < shapes.Count; s++) ray.Test(shapes[s], ref best);
            }
        }
    }

    /// <summary>Where each body with shapes is now, and how far they reach: the first test of every ray.</summary>
    struct BodyBall
    {
        public Vector3 Centre;
        public float Radius;
        public float MinX;
        public RigidBody Body;
    }

    BodyBall[] balls = new BodyBall[32];
    float[] ballKeys = new float[32];
    int ballCount;
    float widestBall;
    bool ballsDirty = true;

    /// <summary>Bodies moved, came or went: the balls are taken again before the next ray.</summary>
    void MarkBallsDirty() => ballsDirty = true;

    void RefreshBalls()
    {
        ballsDirty = false;
        if (balls.Length < bodies.Count)
        {
            balls = new BodyBall[bodies.Count * 2];
            ballKeys = new float[balls.Length];
        }
        ballCount = 0;
        widestBall = 0;
        foreach (var b in bodies)
        {
            if (b.body == null || b.colliders.Count == 0) continue;
            var centre = b.body.Position.ToV();
            var ball = new BodyBall { Centre = centre, Radius = b.shapeRadius, MinX = centre.X - b.shapeRadius, Body = b };
            widestBall = MathF.Max(widestBall, 2 * ball.Radius);
            ballKeys[ballCount] = ball.MinX;
            balls[ballCount++] = ball;
        }
        Array.Sort(ballKeys, balls, 0, ballCount);
        // Bodies that left must not be held on to.
        for (int i = ballCount; i < balls.Length && balls[i].Body != null; i++) balls[i] = default;
    }

    /// <summary>The first ball that begins at or after <paramref name="x"/> along x.</summary>
    int FirstBallFrom(float x)
    {
        int lo = 0, hi = ballCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (balls[mid].MinX < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>How often the scenery's ray tree was built: once a scene, unless scenery is moved.</summary>
    internal int SceneryBuilds { get; private set; }

    void RebuildScenery()
    {
        sceneryDirty = false;
        SceneryBuilds++;
        scenery.Clear();
        foreach (var c in colliders)
        {
            if (c.owner != null || c.staticBody == null || c.IsHeightField || c.IsTrigger) continue;
            foreach (var s in c.shapes) scenery.Add(s);
        }
        scenery.Build();
    }

    internal void MarkSceneryDirty() => sceneryDirty = true;

    /// <summary>A ray of the game: any collider on its layers that is not a trigger.</summary>
    struct GameRay : IRayLeaf
    {
        public JVector Origin, Direction;
        public int Mask;
        public DynamicTree Tree;
        public RigidBodyShape? Hit;
        public JVector Normal;

        public void Test(RigidBodyShape shape, ref float best)
        {
            if (shape is not IColliderShape s || s.Owner.IsTrigger || !Layers.InMask(s.Owner.Layer, Mask)) return;
            if (BoxRay.SurelyNoHit(shape, Origin, Direction, best) || !InTreeReach(Tree, shape, Origin, Direction, best)) return;
            if (!RayHits(shape, Origin, Direction, best, out var normal, out float lambda)) return;
            best = lambda;
            Hit = shape;
            Normal = normal;
        }
    }

    /// <summary>A wheel's ground cast: what its layer stands on, never its own body.</summary>
    struct WheelRay : IRayLeaf
    {
        public JVector Origin, Direction;
        public int Layer;
        public JBody? Own;
        public LayerCollisionMatrix Matrix;
        public DynamicTree Tree;
        public RigidBodyShape? Hit;
        public JVector Normal;

        public void Test(RigidBodyShape shape, ref float best)
        {
            if (shape is not IColliderShape s || s.Owner.IsTrigger || shape.RigidBody == Own) return;
            if (Matrix.Ignores(Layer, s.Owner.Layer, s.Owner.owner != null)) return;
            if (BoxRay.SurelyNoHit(shape, Origin, Direction, best) || !InTreeReach(Tree, shape, Origin, Direction, best)) return;
            if (!RayHits(shape, Origin, Direction, best, out var normal, out float lambda)) return;
            best = lambda;
            Hit = shape;
            Normal = normal;
        }
    }

    /// <summary>
    /// Whether the ray enters the box Jitter2's tree keeps for the shape before <paramref name="best"/>: the test
    /// that decided, when rays walked that tree, whether the shape was asked at all. Jitter2's cast may place a
    /// hit a hair before the face of the box (a wheel on a bridge deck laid flush with the ground), so this
    /// keeps the terrain, not the deck, under such a wheel, as it always was.
    /// </summary>
    static bool InTreeReach(DynamicTree tree, RigidBodyShape shape, in JVector origin, in JVector direction, float best)
    {
        var nodes = tree.Nodes;
        int node = ((IDynamicTreeProxy)shape).NodePtr;
        if ((uint)node >= (uint)nodes.Length || !ReferenceEquals(nodes[node].Proxy, shape)) return false;
        return TreeBoxRay.Enter(nodes[node].ExpandedBox, origin, direction, out float enter) && !(enter > best);
    }

    // A ray that starts inside a shape gets a zero normal and distance from Jitter2: not a hit.
    static bool RayHits(RigidBodyShape shape, in JVector origin, in JVector direction, float best, out JVector normal, out float lambda) =>
        shape.RayCast(origin, direction, out normal, out lambda) && lambda < best && (lambda > 0 || normal.LengthSquared() > 0);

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
            if (field.RaycastFromAbove(origin, direction, best, out float t, out var n) && t < best)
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

        var ray = new WheelRay { Origin = origin.ToJ(), Direction = direction.ToJ(), Layer = wheel.Layer, Own = wheel.IgnoreBody, Matrix = LayerMatrix, Tree = world.DynamicTree };
        CastShapes(ref ray, origin, direction, ref best);
        if (ray.Hit is IColliderShape shape)
        {
            found = true;
            contact.Distance = best;
            contact.Point = origin + direction * best;
            var nrm = ray.Normal.ToV();
            // The ground faces the wheel; a triangle hit from below reports its back face.
            contact.Normal = Vector3.Dot(nrm, direction) > 0 ? -nrm : nrm;
            contact.Collider = shape.Owner;
            var other = ray.Hit.RigidBody;
            contact.Velocity = other.MotionType == Jitter2.Dynamics.MotionType.Static
                ? Vector3.Zero
                : other.Velocity.ToV() + Vector3.Cross(other.AngularVelocity.ToV(), contact.Point - other.Position.ToV());
            // A wheel standing on a loose body pushes it back down and along.
            contact.Body = other.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? other : null;
        }
        return found;
    }
}
