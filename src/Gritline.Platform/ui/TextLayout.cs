namespace Gritline.Platform.UI;

/// <summary>One laid-out line: a range of the text and its width without trailing spaces.</summary>
public readonly struct TextLine
{
    public TextLine(int start, int length, float width) { Start = start; Length = length; Width = width; }
    public int Start { get; }
    public int Length { get; }
    public float Width { get; }
}

/// <summary>
/// Breaks text into lines: at line breaks, and when wrapping at the last space that fits (a word longer than
/// the line is cut where it overflows). Widths are in the units of <c>fontSize</c>. Allocates nothing.
/// </summary>
public static class TextLayout
{
    public static void Layout(ReadOnlySpan<char> text, IFontMetrics metrics, float fontSize, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        if (text.IsEmpty) return;
        if (!wrap || !(maxWidth > 0f)) maxWidth = float.PositiveInfinity;

        int lineStart = 0;
        float width = 0f;          // width of text[lineStart..i)
        int breakAt = -1;          // index after the last space of this line
        float widthAtBreak = 0f;   // width up to the end of that space's word (spaces excluded)
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r') continue;
            if (c == '\n')
            {
                lines.Add(new TextLine(lineStart, i - lineStart, TrimmedWidth(text, lineStart, i, metrics, fontSize)));
                lineStart = i + 1;
                width = 0f;
                breakAt = -1;
                continue;
            }
            float advance = metrics.Advance(c) * fontSize;
            if (c != ' ' && width + advance > maxWidth && i > lineStart)
            {
                if (breakAt > lineStart && TrimEnd(text, lineStart, breakAt) > lineStart)
                {
                    lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, breakAt) - lineStart, widthAtBreak));
                    lineStart = breakAt;
                    width = Measure(text, lineStart, i, metrics, fontSize);
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0f;
                }
                breakAt = -1;
            }
            if (c == ' ')
            {
                if (breakAt != i) widthAtBreak = width;
                breakAt = i + 1;
            }
            width += advance;
        }
        lines.Add(new TextLine(lineStart, text.Length - lineStart, TrimmedWidth(text, lineStart, text.Length, metrics, fontSize)));
    }

    /// <summary>Width of text[start..end) at <paramref name="fontSize"/>.</summary>
    public static float Measure(ReadOnlySpan<char> text, int start, int end, IFontMetrics metrics, float fontSize)
    {
        float w = 0f;
        for (int i = start; i < end; i++)
            if (text[i] != '\r' && text[i] != '\n') w += metrics.Advance(text[i]) * fontSize;
        return w;
    }

    /// <summary>Width of a single-line string.</summary>
    public static float Measure(ReadOnlySpan<char> text, IFontMetrics metrics, float fontSize) =>
        Measure(text, 0, text.Length, metrics, fontSize);

    static float TrimmedWidth(ReadOnlySpan<char> text, int start, int end, IFontMetrics metrics, float fontSize) =>
        Measure(text, start, TrimEnd(text, start, end), metrics, fontSize);

    static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r')) end--;
        return end;
    }
}
