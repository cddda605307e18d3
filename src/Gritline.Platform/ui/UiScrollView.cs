using System.Numerics;
using Gritline.Platform.Graphics;

namespace Gritline.Platform.UI;

/// <summary>
/// A viewport that shows part of a taller content: its <see cref="Content"/> (a child element, laid out from
/// the viewport's top edge down, as tall as its <see cref="RectTransform.SizeDelta"/> says) is moved up by
/// <see cref="ScrollPosition"/>, and everything under it is clipped to the viewport: drawn only inside it and
/// hit only there. The mouse wheel over it scrolls; a control under it that the keyboard or gamepad selects is
/// scrolled into view.
/// </summary>
public sealed class UiScrollView : UiElement
{
    /// <summary>The element that holds the rows; laid out with its top at the viewport's top, less the scroll.</summary>
    public RectTransform? Content;

    /// <summary>How far the content is scrolled, in canvas units from its top; kept within the content's height.</summary>
    public float ScrollPosition;

    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    public float WheelStep = 60f;

    /// <summary>Space kept between a control scrolled into view and the viewport's edge, in canvas units.</summary>
    public float RevealMargin = 8f;

    internal float contentHeight, viewportHeight;

    /// <summary>The furthest the content can scroll: its height beyond the viewport's, by the last layout.</summary>
    public float MaxScroll => Math.Max(0f, contentHeight - viewportHeight);

    /// <summary>Where the viewport is along the content, 0 at the top and 1 at the bottom (0 when all fits).</summary>
    public float ScrollFraction => MaxScroll > 0f ? ScrollPosition / MaxScroll : 0f;

    /// <summary>Scrolls by <paramref name="units"/> (positive shows what is further down), within the content.</summary>
    public void ScrollBy(float units) => ScrollPosition = Math.Clamp(ScrollPosition + units, 0f, MaxScroll);

    /// <summary>Scrolls as little as needed for a rectangle on the screen (pixels) to lie inside the viewport.</summary>
    public void Reveal(Rect screen)
    {
        float scale = PixelScale.Y > 0f ? PixelScale.Y : 1f;
        float margin = RevealMargin * scale;
        var view = ScreenRect;
        if (screen.Y < view.Y + margin) ScrollBy((screen.Y - view.Y - margin) / scale);
        else if (screen.YMax > view.YMax - margin) ScrollBy(Math.Min(screen.YMax - view.YMax + margin, screen.Y - view.Y - margin) / scale);
    }

    /// <summary>Places the content before its rows are laid out: anchored to the top, moved up by the scroll.</summary>
    internal void PlaceContent()
    {
        if (Content == null) return;
        if (!float.IsFinite(ScrollPosition)) ScrollPosition = 0f;
        ScrollPosition = Math.Clamp(ScrollPosition, 0f, MaxScroll);
        Content.AnchorMin = new Vector2(Content.AnchorMin.X, 0f);
        Content.AnchorMax = new Vector2(Content.AnchorMax.X, 0f);
        Content.Pivot = new Vector2(Content.Pivot.X, 0f);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, -ScrollPosition);
    }

    /// <summary>Takes the sizes the scroll is kept within, after the content was laid out.</summary>
    internal void Measure()
    {
        float scale = PixelScale.Y > 0f ? PixelScale.Y : 1f;
        viewportHeight = ScreenRect.Height / scale;
        contentHeight = Content != null ? Math.Max(0f, Content.SizeDelta.Y) : 0f;
    }
}
