using System.Collections;
using Gritline.Platform.Core;
using Gritline.Platform.Scenes;

namespace Gritline.Platform.Time;

/// <summary>
/// A timed sequence written as an iterator: it runs up to its first wait when started, then resumes when the
/// wait is over. It belongs to a behaviour and stops when that behaviour is destroyed or its object deactivated.
/// </summary>
public sealed class StagedTask
{
    IEnumerator routine;
    object? waitingOn;
    long yieldedFrame;

    internal StagedTask(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        this.routine = routine;
    }

    public Behaviour Owner { get; private set; }

    /// <summary>A task nobody holds (started with <see cref="Behaviour.RunTask"/>): its record is used again once it ends.</summary>
    internal bool Recycled { get; private set; }

    internal static StagedTask Recyclable(Behaviour owner, IEnumerator routine) => new(owner, routine) { Recycled = true };

    /// <summary>Takes this ended record into service for another routine.</summary>
    internal void Reuse(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        this.routine = routine;
        waitingOn = null;
        yieldedFrame = 0;
        IsFinished = false;
        IsStopped = false;
    }

    /// <summary>Drops what the ended task pointed at, so a record waiting in the pool keeps nothing alive.</summary>
    internal void Release()
    {
        routine = EmptyRoutine.Instance;
        waitingOn = null;
    }

    /// <summary>The routine of a record waiting in the pool: it does nothing.</summary>
    internal static IEnumerator NoRoutine => EmptyRoutine.Instance;

    sealed class EmptyRoutine : IEnumerator
    {
        public static readonly EmptyRoutine Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }
    public bool IsFinished { get; private set; }
    public bool IsStopped { get; private set; }
    public bool IsRunning => !IsFinished && !IsStopped;

    public void Stop() => IsStopped = true;

    internal bool IsReady(GameClock clock)
    {
        switch (waitingOn)
        {
            case null: return clock.FrameCount > yieldedFrame;
            case WaitInstruction w: return w.IsReady(clock, yieldedFrame);
            case StagedTask t: return !t.IsRunning;
            case AsyncSceneLoad load: return load.IsDone;
            default: return clock.FrameCount > yieldedFrame;
        }
    }

    /// <summary>Runs the routine to its next wait.</summary>
    internal void Advance(Engine engine)
    {
        if (!IsRunning) return;
        bool more;
        try { more = routine.MoveNext(); }
        catch (Exception e)
        {
            engine.ReportHookException(Owner.SceneObject.Name, $"{Owner.GetType().Name} task", e);
            IsFinished = true;
            return;
        }
        if (!more) { IsFinished = true; return; }
        var yielded = routine.Current;
        if (yielded is IEnumerator nested) yielded = Owner.StartTask(nested);
        if (yielded is WaitInstruction w) w.Begin(engine.Clock);
        waitingOn = yielded;
        yieldedFrame = engine.Clock.FrameCount;
    }
}
