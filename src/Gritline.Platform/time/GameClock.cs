using Gritline.Platform.Core;

namespace Gritline.Platform.Time;

/// <summary>
/// Frame and physics time. Times are kept in double so a long session never loses the hundredths; the physics
/// clock advances in whole fixed steps behind the scaled frame clock.
/// </summary>
public sealed class GameClock
{
    /// <summary>Most physics steps one frame may run; a longer hitch is dropped rather than replayed.</summary>
    public int MaxStepsPerFrame = 8;

    /// <summary>
    /// Frame times arrive as floats, so sums drift by far less than this; comparisons of due times use it so a
    /// wait of 1 s at 50 frames a second ends on the 50th frame, not the 51st.
    /// </summary>
    public const double Tolerance = 1e-5;

    double scaledTime;
    double unscaledTime;
    double fixedTime;
    float timeScale = 1f;

    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get => timeScale; set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f; }
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public bool InPhysicsStep { get; private set; }

    /// <summary>
    /// While held, game time stands still whatever the time scale (a full-screen overlay of the platform covers
    /// the game); real time runs on.
    /// </summary>
    public bool Held { get; internal set; }
    public long FrameCount { get; private set; }
    public long PhysicsTicks { get; private set; }
    int stepsThisFrame;

    public double Time => InPhysicsStep ? fixedTime : scaledTime;
    public double FrameTime => scaledTime;
    public double UnscaledTime => unscaledTime;
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    public float InterpolationAlpha =>
        FixedDeltaTime <= 0f ? 1f : (float)Math.Clamp((scaledTime - fixedTime) / FixedDeltaTime, 0.0, 1.0);

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = Held ? 0f : realDelta * timeScale;
        unscaledTime += realDelta;
        scaledTime += FrameDeltaTime;
        stepsThisFrame = 0;
    }

    internal bool TryBeginPhysicsStep()
    {
        // A small tolerance keeps a 0.02 s frame at exactly one step despite rounding.
        if (fixedTime + FixedDeltaTime > scaledTime + 1e-9) return false;
        if (stepsThisFrame >= MaxStepsPerFrame)
        {
            fixedTime = scaledTime - (scaledTime - fixedTime) % FixedDeltaTime;
            return false;
        }
        stepsThisFrame++;
        fixedTime += FixedDeltaTime;
        InPhysicsStep = true;
        return true;
    }

    internal void EndPhysicsStep()
    {
        InPhysicsStep = false;
        PhysicsTicks++;
    }

    internal void EndFrame() => FrameCount++;
}

/// <summary>The current engine's clock, for game code.</summary>
public static class GameTime
{
    static GameClock Clock => Engine.Current.Clock;

    /// <summary>Scaled frame time; inside a physics tick, the fixed step.</summary>
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    /// <summary>Scaled time since start; inside a physics tick, the physics clock.</summary>
    public static float Time => (float)Clock.Time;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static long FrameCount => Clock.FrameCount;
    public static long PhysicsTicks => Clock.PhysicsTicks;
    public static bool InPhysicsStep => Clock.InPhysicsStep;
}
