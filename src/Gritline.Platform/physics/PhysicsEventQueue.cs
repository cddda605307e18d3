namespace Gritline.Platform.Physics;

internal enum PhysicsEventKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter }

/// <summary>Events found during a step, delivered after it; the storage is reused from step to step.</summary>
internal sealed class PhysicsEventQueue
{
    internal struct Entry
    {
        public PhysicsEventKind Kind;
        public Collider A, B;
        public Collision? SeenByA, SeenByB;
    }

    const int CollisionReserve = 32;
    readonly List<Entry> entries = new(256);
    readonly List<Collision> collisionPool = new(CollisionReserve);
    int collisionsUsed;

    // Made up front, so the first crashes of a race reuse them instead of growing the pool mid-race.
    public PhysicsEventQueue()
    {
        for (int i = 0; i < CollisionReserve; i++) collisionPool.Add(new Collision());
    }

    public int Count => entries.Count;
    public Entry this[int index] => entries[index];

    public void AddTrigger(PhysicsEventKind kind, Collider trigger, Collider other) =>
        entries.Add(new Entry { Kind = kind, A = trigger, B = other });

    public void AddCollision(Collider a, Collider b, Collision seenByA, Collision seenByB) =>
        entries.Add(new Entry { Kind = PhysicsEventKind.CollisionEnter, A = a, B = b, SeenByA = seenByA, SeenByB = seenByB });

    public Collision RentCollision()
    {
        if (collisionsUsed == collisionPool.Count) collisionPool.Add(new Collision());
        var c = collisionPool[collisionsUsed++];
        c.contacts.Clear();
        return c;
    }

    public void Clear()
    {
        entries.Clear();
        for (int i = 0; i < collisionsUsed; i++)
        {
            collisionPool[i].contacts.Clear();
            collisionPool[i].Collider = null!;
        }
        collisionsUsed = 0;
    }
}
