using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Keeps the name labels over the racers readable. Each label decides on its own whether its racer is near
/// and ahead; this looks at all of them together on the screen, once they are placed: a label never draws
/// over the HUD's panels (they are see-through glass, and a name behind the standings reads as part of
/// the list), a far label keeps a legible size and fades back, and where labels would overlap the nearest
/// racer's name wins and the ones behind it step aside until there is room again.
/// </summary>
public sealed class RacerLabelLayout : Behaviour
{
    public static RacerLabelLayout? instance;

    /// <summary>The HUD's panels: no label is drawn where one of them is on screen.</summary>
    public readonly List<RectTransform> occluders = new();

    /// <summary>
    /// HUD texts that come and go over the road (the countdown, the race messages, the wrong-way warning): a
    /// label keeps clear of their letters while they show.
    /// </summary>
    public readonly List<UiText> texts = new();

    /// <summary>The smallest height of a label's letters, in pixels of a 720-pixel-high window.</summary>
    public float minLetterHeight = 13f;
    /// <summary>How far a label may be blown up to keep that height; past it, it is as small as it gets.</summary>
    public float maxGrowth = 2.2f;
    /// <summary>Share of a label's range up to which it shows at full strength; beyond it fades to <see cref="farAlpha"/>.</summary>
    public float fadeFrom = 0.5f;
    public float farAlpha = 0.5f;
    /// <summary>How fast a label fades in or out, in full strengths per second.</summary>
    public float fadeRate = 6f;
    /// <summary>Room kept round every label and panel, in pixels.</summary>
    public float padding = 3f;
    /// <summary>The letters' mean width against their height (the world font's mean advance).</summary>
    public float letterWidth = 0.6f;

    readonly List<RacerName> labels = new();
    // Scratch kept between frames so the layout makes no garbage.
    RacerName[] order = new RacerName[8];
    Rect[] placed = new Rect[8];

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A label joins the layout when it starts.</summary>
    public void Add(RacerName label)
    {
        if (!labels.Contains(label)) labels.Add(label);
    }

    protected override void OnLateFrame() => Layout(Camera.Main, GameTime.UnscaledDeltaTime);

    /// <summary>Sizes, fades or hides every label for what <paramref name="camera"/> sees this frame.</summary>
    public void Layout(Camera? camera, float deltaTime)
    {
        int count = Collect();
        if (camera == null || count == 0) return;
        SortNearestFirst(count);
        var pixels = camera.PixelRect;
        float screenHeight = Screen.Height;
        float minHeight = minLetterHeight * screenHeight / 720f;
        float pixelsPerMetreAtOne = pixels.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * EulerMath.Deg2Rad));
        int placedCount = 0;
        float step = Math.Max(0f, fadeRate * deltaTime);
        for (int k = 0; k < count; k++)
        {
            var label = order[k];
            var text = label.Text!;
            var onScreen = camera.WorldToScreenPoint(label.Transform.Position);
            if (onScreen.Z <= camera.NearClipPlane)
            {
                label.SetLayoutAlpha(0f);
                continue;
            }
            float natural = text.CharacterSize * pixelsPerMetreAtOne / onScreen.Z;
            float growth = natural > 0f && natural < minHeight ? Math.Min(maxGrowth, minHeight / natural) : 1f;
            label.Transform.LocalScale = new Vector3(growth, growth, growth);
            float height = natural * growth;
            float width = text.Text.Length * letterWidth * height;
            // Screen points count from the bottom; the UI counts from the top. The label stands on its point.
            var box = new Rect(onScreen.X - width * 0.5f - padding, screenHeight - onScreen.Y - height - padding,
                width + 2f * padding, height + 2f * padding);
            if (UnderPanel(box) || UnderText(box))
            {
                label.SetLayoutAlpha(0f);
                continue;
            }
            bool crowded = Overlaps(box, placedCount);
            float wanted = crowded ? 0f : DistanceStrength(label);
            label.SetLayoutAlpha(GameMath.MoveTowards(label.LayoutAlpha, wanted, step));
            if (!crowded) Place(box, ref placedCount);
        }
    }

    /// <summary>The labels showing a text this frame, into <see cref="order"/>; gone ones leave the layout.</summary>
    int Collect()
    {
        int count = 0;
        for (int i = labels.Count - 1; i >= 0; i--)
        {
            var label = labels[i];
            if (!label.Exists())
            {
                labels.RemoveAt(i);
                continue;
            }
            if (!label.IsActiveAndEnabled || label.Text == null || label.Text.Text.Length == 0)
            {
                // A label that comes back fades in rather than popping up.
                label.SetLayoutAlpha(0f);
                continue;
            }
            if (count == order.Length) Array.Resize(ref order, count * 2);
            order[count++] = label;
        }
        return count;
    }

    void SortNearestFirst(int count)
    {
        for (int k = 1; k < count; k++)
        {
            var entry = order[k];
            int j = k - 1;
            while (j >= 0 && order[j].distance > entry.distance)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = entry;
        }
    }

    bool UnderPanel(Rect box)
    {
        for (int i = 0; i < occluders.Count; i++)
        {
            var panel = occluders[i];
            if (panel.Exists() && panel.SceneObject.ActiveInHierarchy && panel.ScreenRect.Overlaps(box)) return true;
        }
        return false;
    }

    bool UnderText(Rect box)
    {
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.Exists() && t.IsActiveAndEnabled && t.Chars.Length > 0 && t.Lines.Count > 0 && LettersOf(t).Overlaps(box))
                return true;
        }
        return false;
    }

    /// <summary>Where a text's letters are on screen, from its last layout (its rectangle is often far wider).</summary>
    static Rect LettersOf(UiText t)
    {
        var r = t.ScreenRect;
        var scale = t.PixelScale;
        if (scale.X <= 0f || scale.Y <= 0f) return r;
        float width = r.Width / scale.X, height = r.Height / scale.Y;
        float x0 = float.MaxValue, x1 = float.MinValue;
        var lines = t.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var at = t.LineOrigin(i, width, height);
            x0 = MathF.Min(x0, at.X);
            x1 = MathF.Max(x1, at.X + lines[i].Width);
        }
        float y0 = t.LineOrigin(0, width, height).Y;
        return new Rect(r.X + x0 * scale.X, r.Y + y0 * scale.Y, (x1 - x0) * scale.X, lines.Count * t.LineHeight * scale.Y);
    }

    bool Overlaps(Rect box, int placedCount)
    {
        for (int i = 0; i < placedCount; i++)
            if (placed[i].Overlaps(box)) return true;
        return false;
    }

    void Place(Rect box, ref int placedCount)
    {
        if (placedCount == placed.Length) Array.Resize(ref placed, placedCount * 2);
        placed[placedCount++] = box;
    }

    /// <summary>Full strength up to <see cref="fadeFrom"/> of the label's range, then down to <see cref="farAlpha"/> at its end.</summary>
    float DistanceStrength(RacerName label)
    {
        float range = label.distanceToDisplay;
        if (range <= 0f) return 1f;
        float t = (label.distance / range - fadeFrom) / Math.Max(1e-3f, 1f - fadeFrom);
        return 1f + (farAlpha - 1f) * Math.Clamp(t, 0f, 1f);
    }
}
