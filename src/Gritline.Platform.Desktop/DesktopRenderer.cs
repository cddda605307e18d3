using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// The window's backend: each frame it draws the 3-D scene of every camera, then the UI on top, takes a
/// screenshot if one was asked for, and presents the frame.
/// </summary>
public sealed class DesktopRenderer : IEngineBackend, IDisposable
{
    readonly SceneRenderer scene = new();
    internal readonly Screenshots Screenshots = new();

    public long FramesDrawn { get; private set; }
    public int DrawCalls => scene.DrawCalls;
    public int Triangles => scene.Triangles;

    public void Render(Engine engine)
    {
        bool first = FramesDrawn == 0;
        if (first) StartupTimeline.Mark("first tick");
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        scene.Draw(engine, width, height);
        if (first) StartupTimeline.Mark("3-D drawn");
        UiPainter.Draw(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (first) StartupTimeline.Mark("UI drawn");
        Screenshots.CaptureIfRequested();
        Raylib.EndDrawing();
        FramesDrawn++;
    }

    public void Dispose() => scene.Dispose();
}
