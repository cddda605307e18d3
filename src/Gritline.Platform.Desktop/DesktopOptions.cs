namespace Gritline.Platform.Desktop;

/// <summary>How the window starts and, for visual checks, when it takes its picture and quits.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Frames a second at most; 0 is no cap.</summary>
    public int FrameCap { get; set; } = 60;

    /// <summary>
    /// Whether the window starts as <see cref="GameWindow"/> says and follows its changes while it runs (the
    /// player's settings); otherwise the figures above hold for the whole run.
    /// </summary>
    public bool FollowDisplay { get; set; }

    /// <summary>Where to save a PNG of the frame drawn once <see cref="QuitAfterSeconds"/> have passed
    /// (or <see cref="QuitAfterFrames"/> were drawn).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Real seconds after which the window closes (after saving <see cref="ScreenshotPath"/>, if set).</summary>
    public float? QuitAfterSeconds { get; set; }

    /// <summary>
    /// Frames after which the window closes, as <see cref="QuitAfterSeconds"/> does: a check that must see a set
    /// number of frames gets them however slowly a busy machine draws.
    /// </summary>
    public int? QuitAfterFrames { get; set; }

    /// <summary>Folder for F12 screenshots; null means the data folder's screenshots folder.</summary>
    public string? ScreenshotFolder { get; set; }
}
