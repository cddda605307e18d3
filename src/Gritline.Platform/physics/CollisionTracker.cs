using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gritline.Platform.Physics;

/// <summary>
/// Touching collider pairs. Jitter2 keeps one arbiter per pair of shapes (and our terrain one per triangle),
/// so a pair is touching while any of its arbiters lives, and it "enters" only in a step that ends with it
/// touching after a step without: sliding from one terrain triangle to the next is not a new collision.
/// Arbiters come in an order that changes from process to process, so nothing here follows it: a pair takes
/// its contact from its lowest-keyed new arbiter and its events go out in the order of the colliders' creation.
/// </summary>
internal sealed class CollisionTracker
{
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public int Arbiters;
        public bool Touching;
        public bool Fresh;
        public ArbiterKey Captured;   // the arbiter the impact was read from
        public Vector3 RelativeVelocity;  // of B relative to A
        public int PointCount;
        public Vector3 P0, P1, P2, P3;
        public Vector3 Normal;            // pushes B away from A
    }

    readonly PhysicsWorld world;
    const int Reserve = 128;
    readonly Dictionary<long, Pair> pairs = new(Reserve);
    readonly Stack<Pair> pool = new(Reserve);
    readonly List<long> gone = new(Reserve);
    readonly List<long> order = new(Reserve);

    public CollisionTracker(PhysicsWorld world)
    {
        this.world = world;
        for (int i = 0; i < Reserve; i++) pool.Push(new Pair());
    }

    public void OnBegin(Arbiter arbiter, JBody self)
    {
        // Both bodies hear of the arbiter; count it once, on the first of ours.
        if (self != arbiter.Body1 && arbiter.Body1.Tag is RigidBody) return;
        ref var data = ref arbiter.Handle.Data;
        var a = world.ColliderOfId(data.Key.Key1);
        var b = world.ColliderOfId(data.Key.Key2);
        if (a == null || b == null) return;
        long key = Key(a, b);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = pool.Count > 0 ? pool.Pop() : new Pair();
            // In the order of the colliders, not of whichever arbiter named them first.
            (pair.A, pair.B) = a.Id < b.Id ? (a, b) : (b, a);
            pair.Arbiters = 0; pair.Touching = false; pair.Fresh = false;
            pairs[key] = pair;
        }
        if ((pair.Arbiters == 0 && !pair.Touching && !pair.Fresh) || (pair.Fresh && Before(data.Key, pair.Captured)))
        {
            pair.Fresh = true;
            pair.Captured = data.Key;
            Capture(pair, arbiter, ref data, flipped: pair.A != a);
        }
        pair.Arbiters++;
    }

    public void OnEnd(Arbiter arbiter, JBody self)
    {
        if (self != arbiter.Body1 && arbiter.Body1.Tag is RigidBody) return;
        ref var data = ref arbiter.Handle.Data;
        var a = world.ColliderOfId(data.Key.Key1);
        var b = world.ColliderOfId(data.Key.Key2);
        if (a == null || b == null) return;
        if (pairs.TryGetValue(Key(a, b), out var pair) && pair.Arbiters > 0) pair.Arbiters--;
    }

    static bool Before(ArbiterKey x, ArbiterKey y) => x.Key1 < y.Key1 || (x.Key1 == y.Key1 && x.Key2 < y.Key2);

    static void Capture(Pair pair, Arbiter arbiter, ref ContactData data, bool flipped)
    {
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        Vector3 origin1 = body1.Position.ToV();
        pair.PointCount = 0;
        Vector3 normal = Vector3.UnitY, sum = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref i == 0 ? ref data.Contact0 : ref i == 1 ? ref data.Contact1 : ref i == 2 ? ref data.Contact2 : ref data.Contact3;
            var p = origin1 + c.RelativePosition1.ToV();
            normal = c.Normal.ToV();
            sum += p;
            switch (pair.PointCount++)
            {
                case 0: pair.P0 = p; break;
                case 1: pair.P1 = p; break;
                case 2: pair.P2 = p; break;
                default: pair.P3 = p; break;
            }
        }
        Vector3 at = pair.PointCount > 0 ? sum / pair.PointCount : origin1;
        Vector3 relative = PointVelocity(body2, at) - PointVelocity(body1, at);
        // The pair keeps its own order; the arbiter may name the two the other way round.
        pair.Normal = flipped ? -normal : normal;
        pair.RelativeVelocity = flipped ? -relative : relative;
    }

    static Vector3 PointVelocity(JBody body, Vector3 point) =>
        body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), point - body.Position.ToV());

    public void EndStep(PhysicsEventQueue queue)
    {
        order.Clear();
        foreach (var key in pairs.Keys) order.Add(key);
        order.Sort();
        foreach (var key in order)
        {
            var pair = pairs[key];
            bool touching = pair.Arbiters > 0;
            if (pair.Fresh && touching && !pair.Touching) Queue(pair, queue);
            pair.Fresh = false;
            pair.Touching = touching;
            if (!touching) gone.Add(key);
        }
        RemoveGone();
    }

    void Queue(Pair pair, PhysicsEventQueue queue)
    {
        var seenByA = queue.RentCollision();
        var seenByB = queue.RentCollision();
        seenByA.Collider = pair.B;
        seenByB.Collider = pair.A;
        seenByA.RelativeVelocity = pair.RelativeVelocity;
        seenByB.RelativeVelocity = -pair.RelativeVelocity;
        for (int i = 0; i < pair.PointCount; i++)
        {
            var p = i == 0 ? pair.P0 : i == 1 ? pair.P1 : i == 2 ? pair.P2 : pair.P3;
            seenByA.contacts.Add(new ContactPoint(p, -pair.Normal, 0, pair.A, pair.B));
            seenByB.contacts.Add(new ContactPoint(p, pair.Normal, 0, pair.B, pair.A));
        }
        queue.AddCollision(pair.A, pair.B, seenByA, seenByB);
    }

    public void Forget(object colliderOrBody)
    {
        foreach (var (key, pair) in pairs)
            if (pair.A == colliderOrBody || pair.B == colliderOrBody || pair.A.owner == colliderOrBody || pair.B.owner == colliderOrBody)
                gone.Add(key);
        RemoveGone();
    }

    public void Clear()
    {
        foreach (var (key, _) in pairs) gone.Add(key);
        RemoveGone();
    }

    void RemoveGone()
    {
        foreach (var key in gone)
            if (pairs.Remove(key, out var pair))
            {
                pair.A = null!; pair.B = null!;
                pool.Push(pair);
            }
        gone.Clear();
    }

    static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}
