namespace Gritline.Platform.UI;

/// <summary>
/// A text in a UI rectangle: size in canvas units, alignment, colour, wrapping at the rectangle's width. Lines
/// are only broken again when the text, its size or its width changed, so a HUD that writes the same string
/// every frame costs nothing.
/// </summary>
public sealed class UiText : UiGraphic
{
    public string Text = "";
    public float FontSize = 14f;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool Wrap = true;
    public float LineSpacing = 1f;
    public string FontName = UiFonts.Default;

    readonly List<TextLine> lines = new();
    string? laidText;
    float laidSize = -1f, laidWidth = -1f, laidSpacing;
    bool laidWrap;
    string? laidFont;

    public UiText() { RaycastTarget = false; }

    /// <summary>The lines of the last layout, in canvas units of <see cref="FontSize"/>.</summary>
    public IReadOnlyList<TextLine> Lines => lines;

    public IFontMetrics Metrics => UiFonts.Get(FontName);

    /// <summary>Height of one line in canvas units.</summary>
    public float LineHeight => FontSize * Metrics.LineHeight * LineSpacing;

    /// <summary>Width of the widest line, in canvas units, as last laid out.</summary>
    public float PreferredWidth
    {
        get
        {
            float w = 0f;
            for (int i = 0; i < lines.Count; i++) w = Math.Max(w, lines[i].Width);
            return w;
        }
    }

    /// <summary>Breaks the text into lines for a rectangle <paramref name="width"/> canvas units wide, if anything changed.</summary>
    internal void EnsureLayout(float width)
    {
        var text = Text ?? "";
        if (ReferenceEquals(text, laidText) || string.Equals(text, laidText, StringComparison.Ordinal))
        {
            if (laidSize == FontSize && laidWrap == Wrap && laidSpacing == LineSpacing &&
                ReferenceEquals(laidFont, FontName) && (!Wrap || laidWidth == width)) return;
        }
        laidText = text;
        laidSize = FontSize;
        laidWidth = width;
        laidWrap = Wrap;
        laidSpacing = LineSpacing;
        laidFont = FontName;
        TextLayout.Layout(text, Metrics, FontSize, width, Wrap, lines);
    }

    /// <summary>
    /// Where line <paramref name="index"/> starts, in canvas units relative to the rectangle's top-left corner,
    /// for a rectangle of <paramref name="width"/> × <paramref name="height"/>.
    /// </summary>
    public System.Numerics.Vector2 LineOrigin(int index, float width, float height)
    {
        float lineHeight = LineHeight;
        float block = lines.Count * lineHeight;
        float y = (height - block) * Alignment.Vertical() + index * lineHeight;
        float x = (width - lines[index].Width) * Alignment.Horizontal();
        return new System.Numerics.Vector2(x, y);
    }
}
