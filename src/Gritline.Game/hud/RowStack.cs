using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Stacks the rows of a list (the standings, the results table) from the top of its own rectangle, one row
/// per racer of the race: the rows beyond are hidden, and when the racers would not fit at the full row
/// height the rows and their texts shrink together, so 24 racers fit where 6 have room to spare.
/// </summary>
public sealed class RowStack : Behaviour
{
    public List<RectTransform> rows = new();
    public float rowHeight = 30f;
    public float minRowHeight = 14f;
    /// <summary>Text size at the full row height, as a share of the row.</summary>
    public float textShare = 0.62f;
    /// <summary>Grows or shrinks a background (a card) with the rows shown; optional.</summary>
    public RectTransform? background;
    public float backgroundPadding = 16f;
    /// <summary>Fewer racers than this show no rows at all (a list of one says nothing).</summary>
    public int minimumRacers = 1;

    readonly List<UiText> texts = new();
    int laidCount = -1;
    float laidHeight = -1f;

    protected override void OnLateFrame()
    {
        var ranks = RankManager.instance;
        int racers = ranks.Exists() ? ranks!.totalRacers : 0;
        int count = racers < minimumRacers ? 0 : Math.Min(rows.Count, racers);
        float height = OwnHeight();
        if (count == laidCount && MathF.Abs(height - laidHeight) < 0.5f) return;
        laidCount = count;
        laidHeight = height;
        float h = rowHeight;
        if (count > 0 && height > 0f && count * h > height)
        {
            h = Math.Max(minRowHeight, height / count);
            // Where even the smallest rows would run out of room, the last places go unseen.
            count = Math.Min(count, Math.Max(1, (int)(height / h)));
        }
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row == null) continue;
            bool on = i < count;
            if (row.SceneObject.ActiveSelf != on) row.SceneObject.SetActive(on);
            if (!on) continue;
            row.AnchorMin = new Vector2(0f, 0f);
            row.AnchorMax = new Vector2(1f, 0f);
            row.Pivot = new Vector2(0.5f, 0f);
            row.SizeDelta = new Vector2(0f, h);
            row.AnchoredPosition = new Vector2(0f, i * h);
            row.SceneObject.GetComponentsInChildren(texts);
            for (int t = 0; t < texts.Count; t++) texts[t].FontSize = MathF.Round(h * textShare);
        }
        if (background == null) return;
        background.SizeDelta = new Vector2(background.SizeDelta.X, count * h + 2f * backgroundPadding);
        if (background.SceneObject.ActiveSelf != count > 0) background.SceneObject.SetActive(count > 0);
    }

    /// <summary>This list's height in its own units, from the last layout (0 before the first).</summary>
    float OwnHeight()
    {
        var own = GetComponent<RectTransform>();
        var canvas = own?.Canvas;
        if (own == null || canvas == null || canvas.ScaleFactor <= 0f) return 0f;
        float localScale = own.PixelScale.Y / canvas.ScaleFactor;
        return localScale > 1e-4f ? own.CanvasRect.Height / localScale : 0f;
    }
}
