namespace Gritline.Platform.Core;

/// <summary>Runs an engine without a window at a fixed frame time: every test and the simulator use it.</summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(Engine engine) { Engine = engine; }

    public Engine Engine { get; }
    public long FramesRun { get; private set; }

    public void RunFrames(int frames, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Step(frameTime);
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunSeconds(float seconds, float frameTime = DefaultFrameTime) =>
        RunFrames((int)Math.Ceiling(seconds / frameTime - 1e-6), frameTime);

    /// <summary>Runs until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float frameTime = DefaultFrameTime)
    {
        int frames = (int)Math.Ceiling(maxSeconds / frameTime);
        for (int i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            if (condition()) return true;
            Step(frameTime);
        }
        return condition();
    }

    void Step(float frameTime)
    {
        Engine.Tick(frameTime);
        FramesRun++;
    }
}
