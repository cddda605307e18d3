/*
 * Holds what one open window owns until Close takes it apart once, in a fixed order.
 */
namespace Gritline.Platform.Desktop;

/// <summary>An open window with its sound device and renderer, waiting for <see cref="DesktopHost.Run(Engine, DesktopWindow)"/> to drive it.</summary>
public sealed class DesktopWindow
{
    bool closed;

    internal DesktopWindow(DesktopOptions options, RaylibScratchFolder scratchFolder, int appliedDisplay)
    {
        Options = options;
        ScratchFolder = scratchFolder;
        AppliedDisplay = appliedDisplay;
    }

    internal DesktopOptions Options { get; }
    internal RaylibScratchFolder ScratchFolder { get; }
    internal int AppliedDisplay { get; }
    internal DesktopRenderer? Renderer { get; set; }

    internal void Close()
    {
        // A repeated call ends here, so nothing below is released twice.
        if (closed) return;
        closed = true;
        if (Renderer != null)
        {
            // The renderer's GPU resources go while the window's GL context still exists;
            // CloseWindow destroys that context.
            Renderer.Screenshots.Finish();
            Renderer.Dispose();
        }
        DesktopAudio.Shutdown();
        Raylib_cs.Raylib.CloseWindow();
        ScratchFolder.Dispose();
    }
}
