namespace Gritline.Platform.Time;

/// <summary>What a staged task can wait on.</summary>
public abstract class WaitInstruction
{
    internal abstract bool IsReady(GameClock clock, long yieldedFrame);
    internal virtual void Begin(GameClock clock) { }
}

public static class Wait
{
    /// <summary>Resumes at the next frame.</summary>
    public static readonly WaitInstruction Frame = new WaitFrame();

    /// <summary>Seconds of game time: frozen while the time scale is 0.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, scaled: true);

    /// <summary>Seconds of real time: runs on through a pause.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new WaitSeconds(seconds, scaled: false);

    sealed class WaitFrame : WaitInstruction
    {
        internal override bool IsReady(GameClock clock, long yieldedFrame) => clock.FrameCount > yieldedFrame;
    }

    sealed class WaitSeconds : WaitInstruction
    {
        readonly float seconds;
        readonly bool scaled;
        double until;

        public WaitSeconds(float seconds, bool scaled)
        {
            this.seconds = float.IsFinite(seconds) ? seconds : 0f;
            this.scaled = scaled;
        }

        internal override void Begin(GameClock clock) => until = Now(clock) + seconds;
        internal override bool IsReady(GameClock clock, long yieldedFrame) => Now(clock) >= until - GameClock.Tolerance;
        double Now(GameClock clock) => scaled ? clock.FrameTime : clock.UnscaledTime;
    }
}
