using Gritline.Platform.Core;

namespace Gritline.Platform.UI;

/// <summary>
/// A text in a UI rectangle: size in canvas units, alignment, colour, wrapping at the rectangle's width. Lines
/// are only broken again when the text, its size or its width changed, so a HUD that writes the same string
/// every frame costs nothing. A readout that changes every frame (a running clock) writes its characters with
/// <see cref="SetText"/> into a buffer the text keeps, so it makes no string at all.
/// </summary>
public sealed class UiText : UiGraphic
{
    string text = "";
    char[] buffer = Array.Empty<char>();
    int bufferLength = -1;   // -1: the text is the string, not the buffer
    int version;

    /// <summary>The text shown. Reading it after <see cref="SetText"/> makes the string once.</summary>
    public string Text
    {
        get
        {
            if (bufferLength >= 0)
            {
                text = new string(buffer, 0, bufferLength);
                bufferLength = -1;
            }
            return text;
        }
        set
        {
            value ??= "";
            if (bufferLength < 0 && (ReferenceEquals(value, text) || string.Equals(value, text, StringComparison.Ordinal))) return;
            text = value;
            bufferLength = -1;
            version++;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => bufferLength >= 0 ? buffer.AsSpan(0, bufferLength) : text.AsSpan();

    /// <summary>Shows <paramref name="chars"/>, copied into a buffer this text keeps: no string is made.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (buffer.Length < chars.Length) ReserveChars(chars.Length);
        chars.CopyTo(buffer);
        bufferLength = chars.Length;
        version++;
    }

    /// <summary>
    /// Makes room for a readout of up to <paramref name="count"/> characters now, so that its first values,
    /// written while the game runs, find their buffer made.
    /// </summary>
    public void ReserveChars(int count)
    {
        if (buffer.Length >= count) return;
        var grown = new char[Math.Max(Math.Max(count, MinimumBuffer), 2 * buffer.Length)];
        if (bufferLength > 0) buffer.AsSpan(0, bufferLength).CopyTo(grown);
        buffer = grown;
    }

    const int MinimumBuffer = 16;

    public float FontSize = 14f;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool Wrap = true;
    public float LineSpacing = 1f;
    public string FontName = UiFonts.Default;

    // Room for a few lines from the start: a text laid out for the first time mid-race finds its list made.
    readonly List<TextLine> lines = new(4);
    int laidVersion = -1;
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
        if (laidVersion == version && laidSize == FontSize && laidWrap == Wrap && laidSpacing == LineSpacing &&
            ReferenceEquals(laidFont, FontName) && (!Wrap || laidWidth == width)) return;
        laidVersion = version;
        laidSize = FontSize;
        laidWidth = width;
        laidWrap = Wrap;
        laidSpacing = LineSpacing;
        laidFont = FontName;
        TextLayout.Layout(Chars, Metrics, FontSize, width, Wrap, lines);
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

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        Text = ((UiText)source).Text;
    }
}
