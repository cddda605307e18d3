namespace Gritline.Platform.Physics;

/// <summary>
/// Overlaps of triggers, one per trigger and body (or trigger and static collider), so a vehicle with many
/// colliders enters a trigger once. Turns each step's overlaps into enter, stay and exit events.
/// The broad phase finds overlaps in an order that changes from process to process; the events go out in
/// the order of the colliders' and bodies' creation instead, so that two racers reaching the line in one step
/// finish in the same order in every run.
/// </summary>
internal sealed class TriggerTracker
{
    internal sealed class Pair
    {
        public Collider Trigger = null!;
        public Collider Other = null!;
        public RigidBody? OtherBody;
        public long FirstSeen, LastSeen;
        public bool Entered;
    }

    // Sized for a race (20 racers in a few triggers each) so a crossing does not allocate.
    const int Reserve = 128;
    readonly Dictionary<long, Pair> pairs = new(Reserve);
    readonly Stack<Pair> pool = new(Reserve);
    readonly List<long> gone = new(Reserve);
    readonly List<long> order = new(Reserve);
    long step;

    public TriggerTracker()
    {
        for (int i = 0; i < Reserve; i++) pool.Push(new Pair());
    }

    public int Count => pairs.Count;

    public void BeginStep(long stepIndex) => step = stepIndex;

    public void Record(Collider trigger, Collider other)
    {
        var body = other.owner;
        long key = ((long)trigger.Id << 32) | (uint)(body?.Id ?? other.Id);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = pool.Count > 0 ? pool.Pop() : new Pair();
            pair.Trigger = trigger;
            pair.Other = other;
            pair.OtherBody = body;
            pair.Entered = false;
            pair.FirstSeen = step;
            pairs[key] = pair;
        }
        // A body touching with several colliders at once is reported by its first-made one, whichever was found first.
        else if (pair.FirstSeen == step && other.Id < pair.Other.Id) pair.Other = other;
        pair.LastSeen = step;
    }

    public void EndStep(PhysicsEventQueue queue)
    {
        order.Clear();
        foreach (var key in pairs.Keys) order.Add(key);
        order.Sort();
        foreach (var key in order)
        {
            var pair = pairs[key];
            if (pair.LastSeen != step && StillResting(pair)) pair.LastSeen = step;
            if (pair.LastSeen == step)
            {
                queue.AddTrigger(pair.Entered ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerEnter, pair.Trigger, pair.Other);
                pair.Entered = true;
            }
            else
            {
                if (pair.Entered) queue.AddTrigger(PhysicsEventKind.TriggerExit, pair.Trigger, pair.Other);
                gone.Add(key);
            }
        }
        RemoveGone();
    }

    /// <summary>Drops every overlap of a collider or body that left the world, without exit events.</summary>
    public void Forget(object colliderOrBody)
    {
        foreach (var (key, pair) in pairs)
            if (pair.Trigger == colliderOrBody || pair.Other == colliderOrBody || pair.OtherBody == colliderOrBody) gone.Add(key);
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
        {
            if (pairs.Remove(key, out var pair))
            {
                pair.Trigger = null!;
                pair.Other = null!;
                pair.OtherBody = null;
                pool.Push(pair);
            }
        }
        gone.Clear();
    }

    // The broad phase drops pairs in which nothing is awake; a sleeping body has not moved, so it is still inside.
    static bool StillResting(Pair pair)
    {
        var other = pair.OtherBody?.body ?? pair.Other.staticBody;
        var trigger = pair.Trigger.owner?.body ?? pair.Trigger.staticBody;
        bool otherAwake = other != null && other.IsActive;
        bool triggerAwake = trigger != null && trigger.IsActive;
        return !otherAwake && !triggerAwake && pair.Other.world != null && pair.Trigger.world != null;
    }
}
