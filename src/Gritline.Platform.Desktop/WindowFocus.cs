using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Tells the engine when the window loses or regains the keyboard focus and when it is minimised or restored,
/// so a race can pause itself when the player switches away. Focus counts only once the window has had it:
/// a display without a window manager may never hand it over, and must not leave the game paused from the start.
/// </summary>
public sealed class WindowFocus
{
    // The engine starts out focused; only changes from there are news.
    bool everFocused, focused = true, minimised;

    public void Report(Engine engine)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused) everFocused = true;
        if (everFocused && nowFocused != focused)
        {
            focused = nowFocused;
            engine.QueueFocus(nowFocused);
        }
        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            engine.QueuePause(nowMinimised);
        }
    }
}
