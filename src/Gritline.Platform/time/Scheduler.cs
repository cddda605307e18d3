using Gritline.Platform.Core;

namespace Gritline.Platform.Time;

/// <summary>Runs staged tasks and delayed or repeating calls on scaled game time.</summary>
internal sealed class Scheduler
{
    readonly Engine engine;
    readonly List<StagedTask> tasks = new();
    readonly List<ScheduledCall> calls = new();   // sorted by due time, then by order of scheduling
    readonly List<ScheduledCall> dueNow = new();
    long nextSequence;

    public Scheduler(Engine engine) { this.engine = engine; }

    public void Start(StagedTask task)
    {
        task.Advance(engine);
        if (task.IsRunning) tasks.Add(task);
        else task.Owner.tasks.Remove(task);
    }

    public void Schedule(Behaviour owner, string name, Action action, float delay, float interval)
    {
        var call = new ScheduledCall(owner, name, action, interval, nextSequence++)
        {
            Due = engine.Clock.FrameTime + Math.Max(0f, float.IsFinite(delay) ? delay : 0f),
        };
        Insert(call);
    }

    public void Cancel(Behaviour owner, string? name)
    {
        for (int i = calls.Count - 1; i >= 0; i--)
            if (calls[i].Owner == owner && (name == null || calls[i].Name == name))
            {
                calls[i].Cancelled = true;
                calls.RemoveAt(i);
            }
    }

    public bool IsPending(Behaviour owner, string? name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (name == null || c.Name == name)) return true;
        return false;
    }

    public void RunDue()
    {
        RunTasks();
        RunCalls();
    }

    void RunTasks()
    {
        var clock = engine.Clock;
        int n = tasks.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tasks[i];
            if (!t.IsRunning) continue;
            var owner = t.Owner;
            if (!owner.Exists || !owner.SceneObject.ActiveInHierarchy) { t.Stop(); continue; }
            if (t.IsReady(clock)) t.Advance(engine);
        }
        for (int i = tasks.Count - 1; i >= 0; i--)
            if (!tasks[i].IsRunning)
            {
                tasks[i].Owner.tasks.Remove(tasks[i]);
                tasks.RemoveAt(i);
            }
    }

    void RunCalls()
    {
        double now = engine.Clock.FrameTime + GameClock.Tolerance;
        // Each due call runs once this frame; calls scheduled by a call wait for the next pass.
        dueNow.Clear();
        while (calls.Count > 0 && calls[0].Due <= now)
        {
            dueNow.Add(calls[0]);
            calls.RemoveAt(0);
        }
        for (int i = 0; i < dueNow.Count; i++)
        {
            var call = dueNow[i];
            if (call.Cancelled) continue;
            if (call.Interval > 0f)
            {
                call.Due += call.Interval;
                if (call.Due <= now) call.Due = now + call.Interval;
                call.Sequence = nextSequence++;
                Insert(call);
            }
            try { call.Action(); }
            catch (Exception e) { engine.ReportHookException(call.Owner.SceneObject.Name, $"{call.Owner.GetType().Name}.{call.Name}", e); }
        }
        dueNow.Clear();
    }

    void Insert(ScheduledCall call)
    {
        int i = calls.Count;
        while (i > 0 && (calls[i - 1].Due > call.Due || (calls[i - 1].Due == call.Due && calls[i - 1].Sequence > call.Sequence))) i--;
        calls.Insert(i, call);
    }

    sealed class ScheduledCall
    {
        public ScheduledCall(Behaviour owner, string name, Action action, float interval, long sequence)
        {
            Owner = owner; Name = name; Action = action; Interval = interval; Sequence = sequence;
        }

        public Behaviour Owner { get; }
        public string Name { get; }
        public Action Action { get; }
        public float Interval { get; }
        public double Due;
        public long Sequence;
        public bool Cancelled;
    }
}
