using Gritline.Platform.Data;

namespace Gritline.Platform.Graphics;

public enum TextureWrap { Repeat, Clamp }

public enum TextureFilter
{
    /// <summary>Nearest texel, no mipmaps: crisp pixel art.</summary>
    Point,
    /// <summary>Blends four texels, no mipmaps: textures seen at about their own size (weight maps, UI).</summary>
    Bilinear,
    /// <summary>Bilinear within the nearest mipmap level: smooth at any distance for half the reads of trilinear.</summary>
    Mipmapped,
    /// <summary>Bilinear in the two nearest mipmap levels, blended: the smoothest, and the dearest.</summary>
    Trilinear,
}

/// <summary>
/// A 2-D texture whose pixels live on the CPU, generated in code. Change pixels, then call <see cref="Apply"/>
/// once; the window uploads the new pixels before the next draw that uses it. The object's identity matters:
/// the wheels tell surfaces apart by comparing texture objects.
/// </summary>
public sealed class Texture
{
    readonly Color32[] pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"Texture '{name}': size {width}x{height} is not positive; using 1x1.");
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color32[width * height];
        Array.Fill(pixels, Color32.White);
    }

    public string Name { get; set; }

    /// <summary>
    /// A texture that a camera draws into (<see cref="Camera.TargetTexture"/>) rather than one painted in code:
    /// its picture lives on the graphics card only, and without a window it stays blank.
    /// </summary>
    public bool IsRenderTarget { get; private init; }

    /// <summary>How many frames a camera has drawn into this render target; 0 until the window first draws it.</summary>
    public int TimesRendered { get; internal set; }

    /// <summary>A blank texture of the given size for a camera to draw into.</summary>
    public static Texture RenderTarget(int width, int height, string name = "Render target")
    {
        var t = new Texture(width, height, name) { IsRenderTarget = true, Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        Array.Fill(t.pixels, Color32.Clear);
        return t;
    }

    /// <summary>Counts a frame drawn into this render target; the window's renderer calls it.</summary>
    public void MarkRendered() => TimesRendered++;

    public int Width { get; }
    public int Height { get; }
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    public TextureFilter Filter { get; set; } = TextureFilter.Mipmapped;

    /// <summary>Pixels row by row, row 0 at the bottom (texture coordinate v = 0).</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    /// <summary>Incremented by <see cref="Apply"/>; the window re-uploads when it differs from what it holds.</summary>
    internal int Version { get; private set; }

    /// <summary>The window's handle for this texture; the headless backend leaves it null.</summary>
    internal object? DeviceData { get; set; }

    public Color32 GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color) => pixels[Index(x, y)] = color;

    public void SetPixels(ReadOnlySpan<Color32> source)
    {
        if (source.Length != pixels.Length)
        {
            Log.Warning($"Texture '{Name}': {source.Length} pixels given for a {Width}x{Height} texture; ignored.");
            return;
        }
        source.CopyTo(pixels);
    }

    /// <summary>Bilinear sample at texture coordinates (u, v), wrapped or clamped by <see cref="Wrap"/>.</summary>
    public Color Sample(float u, float v)
    {
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Color a = Color.Lerp(Fetch(x0, y0), Fetch(x0 + 1, y0), fx);
        Color b = Color.Lerp(Fetch(x0, y0 + 1), Fetch(x0 + 1, y0 + 1), fx);
        return Color.Lerp(a, b, fy);
    }

    /// <summary>Marks the pixels changed so the window uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>A texture filled with one colour.</summary>
    public static Texture Solid(Color32 color, string name = "Solid")
    {
        var t = new Texture(1, 1, name);
        t.SetPixel(0, 0, color);
        return t;
    }

    /// <summary>A texture whose every pixel comes from <paramref name="pixel"/> (set-up time only).</summary>
    public static Texture Generate(int width, int height, Func<int, int, Color32> pixel, string name = "Generated")
    {
        var t = new Texture(width, height, name);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.pixels[y * t.Width + x] = pixel(x, y);
        return t;
    }

    Color32 Fetch(int x, int y)
    {
        if (Wrap == TextureWrap.Repeat)
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }
        return pixels[y * Width + x];
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} texture '{Name}'.");
        return y * Width + x;
    }

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}
