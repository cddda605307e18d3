using System.Numerics;
using Gritline.Platform.Graphics;

namespace Gritline.Platform.UI;

public enum UiDrawKind
{
    /// <summary>A filled convex-from-its-first-vertex polygon, drawn as a fan around its first vertex.</summary>
    Shape,
    /// <summary>A run of glyphs at given positions.</summary>
    Text,
}

/// <summary>A corner of a shape on the screen and where it samples its image (0..1 across the image, v = 0 at its top).</summary>
public readonly struct UiVertex
{
    public UiVertex(Vector2 position, Vector2 uv) { Position = position; Uv = uv; }
    public Vector2 Position { get; }
    public Vector2 Uv { get; }
}

/// <summary>One glyph to paint: the character and the top-left corner of its line box on the screen.</summary>
public readonly struct UiGlyph
{
    public UiGlyph(char c, Vector2 position) { Char = c; Position = position; }
    public char Char { get; }
    public Vector2 Position { get; }
}

public readonly struct UiDrawCommand
{
    internal UiDrawCommand(UiDrawKind kind, Color color, int first, int count, float fontSize, string? fontName, UiElement? source,
        Texture? texture, bool hasClip, Rect clip)
    {
        HasClip = hasClip;
        Clip = clip;
        Texture = texture;
        Kind = kind;
        Color = color;
        First = first;
        Count = count;
        FontSize = fontSize;
        FontName = fontName;
        Source = source;
    }

    public UiDrawKind Kind { get; }
    public Color Color { get; }
    /// <summary>First vertex (shapes) or glyph (texts) of the command.</summary>
    public int First { get; }
    public int Count { get; }
    /// <summary>Pixel size of a text's glyphs (the font's ascender-to-descender height).</summary>
    public float FontSize { get; }
    public string? FontName { get; }
    /// <summary>The texture a shape samples (v = 0 at the shape's top edge), or null for a plain colour.</summary>
    public Texture? Texture { get; }
    /// <summary>The element drawn, or null for GUI labels and carets.</summary>
    public UiElement? Source { get; }
    /// <summary>Whether the command is drawn only inside <see cref="Clip"/>, a scroll view's viewport.</summary>
    public bool HasClip { get; }
    /// <summary>The screen rectangle (pixels, from the top-left) the command is clipped to, when <see cref="HasClip"/>.</summary>
    public Rect Clip { get; }
}

/// <summary>
/// Everything the UI draws in one frame, in order, in screen pixels: what a painter needs and nothing it would
/// have to work out. Reused from frame to frame.
/// </summary>
public sealed class UiDrawList
{
    public readonly List<UiDrawCommand> Commands = new();
    public readonly List<UiVertex> Vertices = new();
    public readonly List<UiGlyph> Glyphs = new();

    bool hasClip;
    Rect clip;

    public void Clear()
    {
        Commands.Clear();
        Vertices.Clear();
        Glyphs.Clear();
        hasClip = false;
    }

    /// <summary>Clips the commands added from now on to <paramref name="rect"/>, or to nothing.</summary>
    internal void SetClip(bool on, Rect rect)
    {
        hasClip = on;
        clip = rect;
    }

    internal void AddText(Color color, int first, int count, float fontSize, string? fontName, UiElement? source) =>
        Commands.Add(new UiDrawCommand(UiDrawKind.Text, color, first, count, fontSize, fontName, source, null, hasClip, clip));

    internal int BeginShape() => Vertices.Count;

    internal void EndShape(int first, Color color, UiElement? source, Texture? texture = null)
    {
        if (Vertices.Count - first >= 3)
            Commands.Add(new UiDrawCommand(UiDrawKind.Shape, color, first, Vertices.Count - first, 0f, null, source, texture, hasClip, clip));
        else Vertices.RemoveRange(first, Vertices.Count - first);
    }

    internal void AddRect(Rect r, Color color, UiElement? source)
    {
        int first = BeginShape();
        Vertices.Add(new UiVertex(new Vector2(r.X, r.Y), Vector2.Zero));
        Vertices.Add(new UiVertex(new Vector2(r.X, r.YMax), new Vector2(0f, 1f)));
        Vertices.Add(new UiVertex(new Vector2(r.XMax, r.YMax), Vector2.One));
        Vertices.Add(new UiVertex(new Vector2(r.XMax, r.Y), new Vector2(1f, 0f)));
        EndShape(first, color, source);
    }
}
