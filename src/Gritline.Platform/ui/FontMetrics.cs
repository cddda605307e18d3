namespace Gritline.Platform.UI;

/// <summary>
/// Horizontal metrics of a font, per unit of font size. Layout (wrapping, alignment, caret positions) uses these
/// and nothing else, so a headless run and the window break and place every line identically; the window only
/// paints glyph images at the positions the layout gives.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of <paramref name="c"/> at font size 1.</summary>
    float Advance(char c);

    /// <summary>Distance between baselines at font size 1 (before line spacing).</summary>
    float LineHeight { get; }

    /// <summary>Height above the baseline at font size 1, from the top of the line box.</summary>
    float Ascent { get; }
}

/// <summary>
/// Advance widths of DejaVu Sans (Basic Latin and Latin-1), the game's UI font, in font units of its 2048-unit
/// em. Font size means the height from descender to ascender (2384 units), which is what the desktop's glyph
/// rasteriser uses for its pixel size, so painted glyphs and these advances agree.
/// </summary>
public sealed class DejaVuSansMetrics : IFontMetrics
{
    public static readonly DejaVuSansMetrics Instance = new();

    const float Ascender = 1901f, Descender = -483f;
    const float SizeUnits = Ascender - Descender;
    /// <summary>Used for characters outside the table; the width of a digit.</summary>
    const float FallbackAdvance = 1303f;

    static readonly short[] basicLatin =
    {
        651, 821, 942, 1716, 1303, 1946, 1597, 563, 799, 799, 1024, 1716, 651, 739, 651, 690,
        1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 690, 690, 1716, 1716, 1716, 1087,
        2048, 1401, 1405, 1430, 1577, 1294, 1178, 1587, 1540, 604, 604, 1343, 1141, 1767, 1532, 1612,
        1235, 1612, 1423, 1300, 1251, 1499, 1401, 2025, 1403, 1251, 1403, 799, 690, 799, 1716, 1024,
        1024, 1255, 1300, 1126, 1300, 1260, 721, 1300, 1298, 569, 569, 1186, 569, 1995, 1298, 1253,
        1300, 1300, 842, 1067, 803, 1298, 1212, 1675, 1212, 1212, 1075, 1303, 690, 1303, 1716,
    };

    static readonly short[] latin1 =
    {
        651, 821, 1303, 1303, 1303, 1303, 690, 1024, 1024, 2048, 965, 1253, 1716, 739, 2048, 1024,
        1024, 1716, 821, 821, 1024, 1303, 1303, 651, 1024, 821, 965, 1253, 1985, 1985, 1985, 1087,
        1401, 1401, 1401, 1401, 1401, 1401, 1995, 1430, 1294, 1294, 1294, 1294, 604, 604, 604, 604,
        1587, 1532, 1612, 1612, 1612, 1612, 1612, 1716, 1612, 1499, 1499, 1499, 1499, 1251, 1239, 1290,
        1255, 1255, 1255, 1255, 1255, 1255, 2011, 1126, 1260, 1260, 1260, 1260, 569, 569, 569, 569,
        1253, 1298, 1253, 1253, 1253, 1253, 1253, 1716, 1253, 1298, 1298, 1298, 1298, 1212, 1300, 1212,
    };

    DejaVuSansMetrics() { }

    public float Advance(char c)
    {
        if (c >= 32 && c < 127) return basicLatin[c - 32] / SizeUnits;
        if (c >= 160 && c <= 255) return latin1[c - 160] / SizeUnits;
        if (c == '\t') return 4f * basicLatin[0] / SizeUnits;
        return Typographic(c) / SizeUnits;
    }

    /// <summary>The dashes, quotes, bullet, ellipsis, euro and arrows that the window's atlas also carries.</summary>
    static float Typographic(char c) => c switch
    {
        '\u2013' => 1024f,
        '\u2014' or '\u2026' => 2048f,
        '\u2018' or '\u2019' => 651f,
        '\u201C' or '\u201D' => 1061f,
        '\u2022' => 1208f,
        >= '\u2190' and <= '\u2193' => 1716f,
        _ => FallbackAdvance,
    };

    public float LineHeight => 1f;
    public float Ascent => Ascender / SizeUnits;
}
