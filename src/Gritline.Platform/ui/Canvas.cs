using Gritline.Platform.Graphics;

namespace Gritline.Platform.UI;

/// <summary>
/// A screen-space UI root. Its contents are laid out in canvas units of a reference resolution (1280×720 by
/// default) and scaled to the screen: the scale blends the width and height ratios (geometrically, by
/// <see cref="MatchWidthOrHeight"/>), so a 1920×1080 window shows the same layout 1.5 times larger. Canvases
/// draw in <see cref="SortOrder"/> (higher on top), then in the order they were enabled.
/// </summary>
public sealed class Canvas : UiElement
{
    public int SortOrder;
    public float ReferenceWidth = Screen.ReferenceWidth;
    public float ReferenceHeight = Screen.ReferenceHeight;

    /// <summary>0 scales with the width only, 1 with the height only, 0.5 with both equally.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>
    /// Scale by the smaller of the two ratios instead, so the whole reference fits the screen: for screens laid
    /// out edge to edge, which would spill off a 4:3 or a tall window (the extra room goes to the margins).
    /// </summary>
    public bool FitReference;

    /// <summary>
    /// Whether arrows, Tab and the gamepad may move a selection among this canvas's controls. Switch it off for a
    /// driving HUD, where the arrow keys steer and Return respawns.
    /// </summary>
    public bool Navigation = true;

    /// <summary>Drawn over the GUI pass's labels too: a platform overlay that covers everything of the app.</summary>
    public bool AboveGui;

    internal int enableOrder;

    /// <summary>Pixels per canvas unit for a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (ReferenceWidth <= 0f || ReferenceHeight <= 0f) return 1f;
        float w = MathF.Log2(Math.Max(1, screenWidth) / ReferenceWidth);
        float h = MathF.Log2(Math.Max(1, screenHeight) / ReferenceHeight);
        if (FitReference) return MathF.Pow(2f, Math.Min(w, h));
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * match);
    }

    /// <summary>Pixels per canvas unit at the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        system!.Register(this);
    }

    protected internal override void OnDisable() => system?.Unregister(this);
}
