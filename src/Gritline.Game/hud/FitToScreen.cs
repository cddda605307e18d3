using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Shrinks a panel evenly when the window's shape leaves less room than the panel was drawn for (a very wide
/// or very low window), so nothing of it is cut off; it never grows the panel past its drawn size. A panel
/// that keeps clear of the rectangle banner moves, while the banner is up, into the largest room beside it,
/// shrinking as little as that room allows: an ad over the results hides the standings or a button.
/// </summary>
public sealed class FitToScreen : Behaviour
{
    /// <summary>The room the panel needs, margins included, in canvas units.</summary>
    public Vector2 size = new(1280f, 720f);

    /// <summary>Step aside for the rectangle banner while it is on screen.</summary>
    public bool keepClearOfBanner;

    Canvas? canvas;
    RectTransform? rect;
    Vector2 drawnPosition;
    Vector2 shift;

    protected override void OnEnable() => Fit();

    protected override void OnLateFrame() => Fit();

    void Fit()
    {
        canvas ??= SceneObject.GetComponentInParent<Canvas>();
        if (canvas == null || size.X <= 0f || size.Y <= 0f) return;
        float scale = canvas.ScaleFor(Screen.Width, Screen.Height);
        if (scale <= 0f) return;
        var screen = new Vector2(Screen.Width / scale, Screen.Height / scale);
        var room = new Rect(0f, 0f, screen.X, screen.Y);
        if (keepClearOfBanner && BannerArea.OfRectBanner(screen) is { } banner) room = RoomBeside(banner, screen);
        float k = ScaleInto(room);
        if (MathF.Abs(Transform.LocalScale.X - k) > 1e-3f) Transform.LocalScale = new Vector3(k, k, 1f);
        if (keepClearOfBanner) MoveBy(room.Center - screen * 0.5f);
    }

    float ScaleInto(Rect room) => Math.Min(1f, Math.Min(room.Width / size.X, room.Height / size.Y));

    /// <summary>Of the four strips the banner leaves (right, left, below, above it), the one the panel fits best.</summary>
    Rect RoomBeside(Rect banner, Vector2 screen)
    {
        Span<Rect> strips = stackalloc Rect[4]
        {
            new Rect(banner.XMax, 0f, screen.X - banner.XMax, screen.Y),
            new Rect(0f, 0f, banner.X, screen.Y),
            new Rect(0f, banner.YMax, screen.X, screen.Y - banner.YMax),
            new Rect(0f, 0f, screen.X, banner.Y),
        };
        var best = strips[0];
        for (int i = 1; i < strips.Length; i++)
            if (ScaleInto(strips[i]) > ScaleInto(best) + 1e-4f) best = strips[i];
        return best;
    }

    /// <summary>Moves the panel by <paramref name="wanted"/> from where it was drawn (its pivot is its middle).</summary>
    void MoveBy(Vector2 wanted)
    {
        rect ??= GetComponent<RectTransform>();
        if (rect == null || Vector2.DistanceSquared(wanted, shift) < 0.25f) return;
        if (shift == Vector2.Zero) drawnPosition = rect.AnchoredPosition;
        shift = wanted;
        rect.AnchoredPosition = drawnPosition + shift;
    }
}
