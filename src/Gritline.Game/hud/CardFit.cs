using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Keeps a card as tall as the texts it shows: lines a race type leaves empty (a checkpoint race has no lap
/// times) take no room, and the element stacked under the card (the standings) moves up with its bottom.
/// </summary>
public sealed class CardFit : Behaviour
{
    /// <summary>The card's lines, top to bottom, each placed from the card's top edge.</summary>
    public List<UiText> lines = new();
    public float bottomPadding = 10f;
    /// <summary>An element stretched down the screen under the card: its top follows the card's bottom.</summary>
    public RectTransform? below;
    public float gap = 12f;

    float laidHeight = -1f;
    // Looked up once: the card and its lines keep their rects for the whole race, and this runs every frame.
    RectTransform? card;
    RectTransform?[]? lineRects;

    protected override void OnLateFrame()
    {
        card ??= GetComponent<RectTransform>();
        if (card == null) return;
        if (lineRects == null || lineRects.Length != lines.Count) lineRects = LineRects();
        float bottom = 0f;
        for (int i = 0; i < lines.Count; i++)
        {
            var t = lines[i];
            if (t == null || t.Chars.Length == 0) continue;
            var rt = lineRects[i];
            if (rt != null) bottom = Math.Max(bottom, rt.AnchoredPosition.Y + rt.SizeDelta.Y * (1f - rt.Pivot.Y));
        }
        float height = bottom + bottomPadding;
        if (height == laidHeight) return;
        laidHeight = height;
        card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, height);
        if (below == null) return;
        // Keep the follower's bottom edge where it is and move its top edge.
        var offsetMax = below.OffsetMax;
        var offsetMin = below.OffsetMin;
        below.OffsetMin = new System.Numerics.Vector2(offsetMin.X, card.AnchoredPosition.Y + height + gap);
        below.OffsetMax = offsetMax;
    }

    RectTransform?[] LineRects()
    {
        var rects = new RectTransform?[lines.Count];
        for (int i = 0; i < rects.Length; i++) rects[i] = lines[i]?.RectTransform;
        return rects;
    }
}
