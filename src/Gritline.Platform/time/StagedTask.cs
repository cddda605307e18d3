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
    readonly IEnumerator routine;
    object? waitingOn;
    long yieldedFrame;

    internal StagedTask(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        this.routine = routine;
    }

    public Behaviour Owner { get; }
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
