namespace Gritline.Platform.Graphics;

/// <summary>
/// The size of the drawing surface in pixels. The desktop host keeps it in step with the window; headless runs
/// keep the 1280×720 reference so layout and camera maths behave as in the default window.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public static int Width { get; private set; } = ReferenceWidth;
    public static int Height { get; private set; } = ReferenceHeight;
    public static bool Fullscreen { get; internal set; }

    public static float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>Set by the host when the window changes, or by tests that want a particular size.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
