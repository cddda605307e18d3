using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Runs the engine in a native window: a resizable "Gritline" window of the size, full screen, vertical sync and
/// frame cap asked for (and, following <see cref="GameWindow"/>, changed while it runs), F11 or Alt+Enter for full
/// screen, F12 for a screenshot, and a clean shutdown when it is closed or the game quits.
/// </summary>
public static class DesktopHost
{
    public const string Title = "Gritline";

    /// <summary>Exit codes: 0 normal end (and a requested screenshot saved), 1 screenshot failed, 3 no window.</summary>
    public const int ExitOk = 0, ExitScreenshotFailed = 1, ExitNoWindow = 3;

    /// <summary>Frame figures of the last run that opened the window (null before one did).</summary>
    public static FrameStats? LastRunStats { get; private set; }

    /// <summary>Drives <paramref name="engine"/> with real frame time until the window closes; returns the exit code.</summary>
    public static int Run(Engine engine, DesktopOptions options)
    {
        var window = Open(options);
        return window == null ? ExitNoWindow : Run(engine, window);
    }

    /// <summary>
    /// Opens the window, the sound device and the renderer, without an engine yet: a program may build its
    /// first scene on another thread meanwhile, as nothing here touches the engine. Null (after logging why)
    /// when no window can open.
    /// </summary>
    public static DesktopWindow? Open(DesktopOptions options)
    {
        var display = DisplayCheck.Open(out string reason);
        if (display == null)
        {
            Log.Error($"The window cannot open ({reason}); run with --headless, or under xvfb-run.");
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (options.FollowDisplay)
        {
            options.Width = GameWindow.WindowWidth;
            options.Height = GameWindow.WindowHeight;
            options.Fullscreen = GameWindow.Fullscreen;
            options.VSync = GameWindow.VSync;
            options.FrameCap = GameWindow.FrameCap;
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.VSync ? ConfigFlags.VSyncHint : 0));
        var raylibFolder = RaylibScratchFolder.Enter();
        using (display) Raylib.InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), Title);
        raylibFolder.Leave();
        StartupTimeline.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            raylibFolder.Dispose();
            Log.Error("The window could not be opened; run with --headless instead.");
            return null;
        }
        // Escape is the game's back button, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, options.FrameCap));
        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen) ToggleFullscreen();
        int monitor = Raylib.GetCurrentMonitor();
        GameWindow.ReportMonitor(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var window = new DesktopWindow(options, raylibFolder, GameWindow.Version);
        DesktopAudio.Init();
        StartupTimeline.Mark("sound");
        window.Renderer = new DesktopRenderer();
        StartupTimeline.Mark("renderer");
        return window;
    }

    /// <summary>Drives <paramref name="engine"/> in a window <see cref="Open"/> made, until it closes; returns the exit code.</summary>
    public static int Run(Engine engine, DesktopWindow window)
    {
        var renderer = window.Renderer!;
        var previousBackend = engine.Backend;
        engine.Backend = renderer;
        int exitCode = ExitOk;
        try
        {
            exitCode = Loop(engine, renderer, window.Options, window.ScratchFolder, window.AppliedDisplay);
        }
        finally
        {
            engine.Backend = previousBackend;
            window.Close();
        }
        return exitCode;
    }

    /// <summary>Closes a window that will not be driven after all (its first scene could not be made).</summary>
    public static void Close(DesktopWindow window) => window.Close();

    static int Loop(Engine engine, DesktopRenderer renderer, DesktopOptions options, RaylibScratchFolder raylibFolder, int appliedDisplay)
    {
        double elapsed = 0;
        long framesDrawn = 0;
        bool finalFrame = false;
        var stats = new FrameStats();
        LastRunStats = stats;
        var focus = new WindowFocus();
        bool firstFrameReported = false;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            focus.Report(engine);
            DesktopInput.Poll(engine);
            bool f12 = HandleWindowKeys(renderer, options);
            if (options.FollowDisplay && appliedDisplay != GameWindow.Version)
            {
                appliedDisplay = GameWindow.Version;
                ApplyDisplay();
            }
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.Fullscreen = IsFullscreen();
            if (options.FollowDisplay)
            {
                GameWindow.ReportFullscreen(Screen.Fullscreen);
                if (!Screen.Fullscreen) GameWindow.ReportWindowSize(Screen.Width, Screen.Height);
            }

            float dt = Raylib.GetFrameTime();
            // The first frame's time is the time the window waited for the first scene, not game time: a
            // race would start a fraction of a second in, its fade and camera already half done.
            if (framesDrawn == 0) dt = Math.Min(dt, 1f / 60f);
            elapsed += dt;
            stats.Record(dt);
            framesDrawn++;
            if ((options.QuitAfterSeconds is float after && elapsed >= after) || framesDrawn >= options.QuitAfterFrames)
            {
                finalFrame = true;
                stats.StopCountingAllocations();
                if (options.ScreenshotPath != null) renderer.Screenshots.Request(options.ScreenshotPath);
            }

            engine.Tick(dt);
            if (!firstFrameReported)
            {
                firstFrameReported = true;
                StartupTimeline.ReportFirstFrame();
                // How long a player waits for the first picture: start-up is measured against this line.
                var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                Log.Info($"Window: first frame drawn {sinceStart.TotalMilliseconds:0} ms after the process started.");
            }
            stats.RecordDrawing(renderer.DrawCalls, renderer.Triangles);
            if (f12) raylibFolder.DiscardCaptures();
            if (finalFrame) break;
        }
        Log.Info("Window: " + stats.Summary());
        if (options.ScreenshotPath != null && finalFrame && renderer.Screenshots.LastSucceeded != true)
            return ExitScreenshotFailed;
        return ExitOk;
    }

    /// <summary>Full screen and screenshot keys; true when F12 went down this frame.</summary>
    static bool HandleWindowKeys(DesktopRenderer renderer, DesktopOptions options)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (DesktopInput.WasPressed(KeyboardKey.F11) || (alt && DesktopInput.WasPressed(KeyboardKey.Enter))) ToggleFullscreen();
        if (!DesktopInput.WasPressed(KeyboardKey.F12)) return false;
        string folder = options.ScreenshotFolder ?? DataFolder.ScreenshotsPath;
        renderer.Screenshots.Request(Screenshots.NextPathIn(folder), inBackground: true);
        return true;
    }

    /// <summary>Brings the window in line with what <see cref="GameWindow"/> asks for now.</summary>
    static void ApplyDisplay()
    {
        if (GameWindow.Fullscreen != IsFullscreen()) ToggleFullscreen();
        if (!GameWindow.Fullscreen && (Raylib.GetScreenWidth() != GameWindow.WindowWidth || Raylib.GetScreenHeight() != GameWindow.WindowHeight))
            Raylib.SetWindowSize(GameWindow.WindowWidth, GameWindow.WindowHeight);
        if (GameWindow.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(GameWindow.FrameCap);
        Log.Info($"Window: {GameWindow.WindowWidth}x{GameWindow.WindowHeight}{(GameWindow.Fullscreen ? ", full screen" : "")}, vertical sync {(GameWindow.VSync ? "on" : "off")}, {(GameWindow.FrameCap > 0 ? "at most " + GameWindow.FrameCap + " frames a second" : "no frame cap")}.");
    }

    static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    static void ToggleFullscreen()
    {
        // Borderless full screen keeps the desktop's video mode: quick to switch and kind to other windows.
        Raylib.ToggleBorderlessWindowed();
    }
}
