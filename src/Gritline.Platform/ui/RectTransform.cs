using System.Numerics;
using Gritline.Platform.Graphics;

namespace Gritline.Platform.UI;

/// <summary>
/// Where a UI element sits in its parent's rectangle. Coordinates follow the screen: x to the right, y down,
/// (0, 0) the parent's top-left corner and (1, 1) its bottom-right one. The anchors mark a region of the parent
/// (a point when min equals max); <see cref="SizeDelta"/> is the element's size minus that region's size, and
/// <see cref="AnchoredPosition"/> moves the pivot away from the anchors' reference point. All lengths are in
/// canvas units (the 1280×720 reference). An object under a canvas without a rect transform fills its parent.
/// </summary>
public sealed class RectTransform : UiElement
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    internal Rect canvasRect;

    /// <summary>Distance of the top-left corner from the anchor region's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Distance of the bottom-right corner from the anchor region's bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>The rectangle in its canvas's units (before the canvas's scale to pixels).</summary>
    public Rect CanvasRect => canvasRect;

    /// <summary>Anchors the element to a point of its parent with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the element over a region of its parent, inset by the given margins.</summary>
    public RectTransform Stretch(Vector2 anchorMin, Vector2 anchorMax, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Fills the whole parent.</summary>
    public RectTransform Fill() => Stretch(Vector2.Zero, Vector2.One);

    /// <summary>
    /// This element's rectangle inside a parent rectangle, and where its pivot lands, both in the parent's
    /// units. Pure, so headless layout, painting and hit tests all use this one rule.
    /// </summary>
    public static Rect Resolve(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, out Vector2 pivotPoint)
    {
        var regionMin = parent.Position + anchorMin * parent.Size;
        var regionMax = parent.Position + anchorMax * parent.Size;
        var size = regionMax - regionMin + sizeDelta;
        pivotPoint = regionMin + (regionMax - regionMin) * pivot + anchoredPosition;
        var min = pivotPoint - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}
