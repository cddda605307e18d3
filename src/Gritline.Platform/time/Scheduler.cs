using System.Collections;
using Gritline.Platform.Core;

namespace Gritline.Platform.Time;

/// <summary>
/// Runs staged tasks and delayed or repeating calls: most on scaled game time, some on real time, for work that
/// must go on while the game is paused (an overlay that has to come off over a pause panel).
/// </summary>
internal sealed class Scheduler
{
    readonly Engine engine;
    readonly List<StagedTask> tasks = new(64);
    // Ended records of tasks nobody held, ready for the next one: events that start a task cost no garbage.
    readonly Stack<StagedTask> freeTasks = new();
    readonly List<ScheduledCall> calls = new();   // sorted by due time, then by order of scheduling
    readonly List<ScheduledCall> realCalls = new();   // the same, due on unscaled time
    readonly List<ScheduledCall> dueNow = new();
    long nextSequence;

    const int TaskRecordsMadeAtCreation = 32;

    public Scheduler(Engine engine)
    {
        this.engine = engine;
        for (int i = 0; i < TaskRecordsMadeAtCreation; i++) freeTasks.Push(StagedTask.Recyclable(null!, StagedTask.NoRoutine));
    }

    public void Start(StagedTask task)
    {
        task.Advance(engine);
        if (task.IsRunning) tasks.Add(task);
        else Ended(task);
    }

    /// <summary>A task record for <paramref name="routine"/>: an ended one from the pool, else a new one.</summary>
    public StagedTask Rent(Behaviour owner, IEnumerator routine)
    {
        if (freeTasks.TryPop(out var task))
        {
            task.Reuse(owner, routine);
            return task;
        }
        return StagedTask.Recyclable(owner, routine);
    }

    void Ended(StagedTask task)
    {
        task.Owner.tasks.Remove(task);
        if (!task.Recycled) return;
        task.Release();
        freeTasks.Push(task);
    }

    public void Schedule(Behaviour owner, string name, Action action, float delay, float interval, bool unscaled = false)
    {
        var call = new ScheduledCall(owner, name, action, interval, nextSequence++)
        {
            Due = Now(unscaled) + Math.Max(0f, float.IsFinite(delay) ? delay : 0f),
        };
        Insert(unscaled ? realCalls : calls, call);
    }

    double Now(bool unscaled) => unscaled ? engine.Clock.UnscaledTime : engine.Clock.FrameTime;

    public void Cancel(Behaviour owner, string? name)
    {
        Cancel(calls, owner, name);
        Cancel(realCalls, owner, name);
    }

    static void Cancel(List<ScheduledCall> list, Behaviour owner, string? name)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Owner == owner && (name == null || list[i].Name == name))
            {
                list[i].Cancelled = true;
                list.RemoveAt(i);
            }
    }

    public bool IsPending(Behaviour owner, string? name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (name == null || c.Name == name)) return true;
        foreach (var c in realCalls)
            if (c.Owner == owner && (name == null || c.Name == name)) return true;
        return false;
    }

    public void RunDue()
    {
        RunTasks();
        RunCalls(calls, engine.Clock.FrameTime);
        RunCalls(realCalls, engine.Clock.UnscaledTime);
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
                var ended = tasks[i];
                tasks.RemoveAt(i);
                Ended(ended);
            }
    }

    void RunCalls(List<ScheduledCall> queue, double clock)
    {
        double now = clock + GameClock.Tolerance;
        // Each due call runs once this frame; calls scheduled by a call wait for the next pass.
        dueNow.Clear();
        while (queue.Count > 0 && queue[0].Due <= now)
        {
            dueNow.Add(queue[0]);
            queue.RemoveAt(0);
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
                Insert(queue, call);
            }
            try { call.Action(); }
            catch (Exception e) { engine.ReportHookException(call.Owner.SceneObject.Name, $"{call.Owner.GetType().Name}.{call.Name}", e); }
        }
        dueNow.Clear();
    }

    static void Insert(List<ScheduledCall> queue, ScheduledCall call)
    {
        int i = queue.Count;
        while (i > 0 && (queue[i - 1].Due > call.Due || (queue[i - 1].Due == call.Due && queue[i - 1].Sequence > call.Sequence))) i--;
        queue.Insert(i, call);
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
