namespace Gritline.Platform.Core;

/// <summary>
/// An engine subsystem (physics, audio, UI, input) that takes part in the frame at fixed points.
/// </summary>
public abstract class EngineModule
{
    public Engine Engine { get; internal set; } = null!;

    protected internal virtual void OnAttached(Engine engine) { }
    /// <summary>Start of the frame: input and pointer events.</summary>
    protected internal virtual void OnFrameBegin() { }
    /// <summary>The world step, after every behaviour's physics tick.</summary>
    protected internal virtual void OnPhysicsStep(float dt) { }
    /// <summary>After the world step: trigger and collision events.</summary>
    protected internal virtual void OnPhysicsEvents() { }
    protected internal virtual void OnLateFrame() { }
    /// <summary>Before drawing; <paramref name="alpha"/> is how far time has run into the next physics step.</summary>
    protected internal virtual void OnBeforeDraw(float alpha) { }
    protected internal virtual void OnFrameEnd() { }
    protected internal virtual void OnSceneUnloaded() { }
    protected internal virtual void OnShutdown() { }
}

/// <summary>What draws a frame: the desktop window, or nothing at all when headless.</summary>
public interface IEngineBackend
{
    void Render(Engine engine);
}
