namespace Gritline.Platform.Graphics;

/// <summary>
/// How the window should be: its size, full screen, vertical sync and a frame cap. The game sets these (from
/// the player's settings); the window applies them at the start of its next frame and reports the monitor's
/// size, from which <see cref="WindowSizes"/> offers the sizes that fit. Without a window they are only kept.
/// </summary>
public static class GameWindow
{
    public const int MinWidth = 640, MinHeight = 360, MaxSide = 7680;

    /// <summary>Frame caps offered to the player; 0 means no cap beyond vertical sync.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 75, 120, 144, 0 };

    static readonly (int Width, int Height)[] commonSizes =
    {
        (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    };

    static readonly List<(int Width, int Height)> sizes = new();

    public static int WindowWidth { get; private set; } = Screen.ReferenceWidth;
    public static int WindowHeight { get; private set; } = Screen.ReferenceHeight;
    public static bool Fullscreen { get; private set; }
    public static bool VSync { get; private set; } = true;
    /// <summary>Frames a second at most; 0 is no cap.</summary>
    public static int FrameCap { get; private set; } = 60;

    /// <summary>Counts changes; the window applies the settings again when it sees a new value.</summary>
    public static int Version { get; private set; }

    public static int MonitorWidth { get; private set; }
    public static int MonitorHeight { get; private set; }

    /// <summary>Window sizes that fit the monitor (all the common ones while it is unknown), smallest first.</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizes
    {
        get
        {
            if (sizes.Count == 0) RebuildSizes();
            return sizes;
        }
    }

    public static void SetWindowSize(int width, int height)
    {
        width = Math.Clamp(width, MinWidth, MaxSide);
        height = Math.Clamp(height, MinHeight, MaxSide);
        if (width == WindowWidth && height == WindowHeight) return;
        WindowWidth = width;
        WindowHeight = height;
        Version++;
    }

    public static void SetFullscreen(bool on)
    {
        if (Fullscreen == on) return;
        Fullscreen = on;
        Version++;
    }

    public static void SetVSync(bool on)
    {
        if (VSync == on) return;
        VSync = on;
        Version++;
    }

    /// <summary>Sets the frame cap; a figure that is not one of <see cref="FrameCaps"/> takes the nearest one.</summary>
    public static void SetFrameCap(int fps)
    {
        int best = FrameCaps[0];
        foreach (var c in FrameCaps)
        {
            if (c == fps) { best = c; break; }
            if (c != 0 && Math.Abs(c - fps) < Math.Abs(best - fps)) best = c;
        }
        if (fps <= 0) best = 0;
        if (best == FrameCap) return;
        FrameCap = best;
        Version++;
    }

    /// <summary>The window reports the monitor it is on, in pixels.</summary>
    public static void ReportMonitor(int width, int height)
    {
        if (width == MonitorWidth && height == MonitorHeight) return;
        MonitorWidth = width;
        MonitorHeight = height;
        RebuildSizes();
    }

    /// <summary>The window took this size by itself (the player dragged its edge); the setting follows.</summary>
    public static void ReportWindowSize(int width, int height)
    {
        WindowWidth = Math.Clamp(width, 1, MaxSide);
        WindowHeight = Math.Clamp(height, 1, MaxSide);
    }

    /// <summary>
    /// The window left or entered full screen by itself (F11, Alt+Enter); the setting follows, what shows it
    /// refreshes (<see cref="Version"/>), and <see cref="ChangedByWindow"/> lets the game keep the choice at once.
    /// </summary>
    public static void ReportFullscreen(bool on)
    {
        if (Fullscreen == on) return;
        Fullscreen = on;
        Version++;
        ChangedByWindow?.Invoke();
    }

    /// <summary>Raised on the main loop when the window changed a setting by itself (full screen by its key).</summary>
    public static event Action? ChangedByWindow;

    static void RebuildSizes()
    {
        sizes.Clear();
        foreach (var s in commonSizes)
            if (MonitorWidth <= 0 || (s.Width <= MonitorWidth && s.Height <= MonitorHeight)) sizes.Add(s);
        if (sizes.Count == 0) sizes.Add(commonSizes[0]);
    }
}
