using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// Tiling ground textures painted from noise: packed dirt, loose gravel, grass and mud. Each keeps its own
/// character at a glance from a moving bike: ruts in the dirt, speckled stones, tufts, wet sheen.
/// </summary>
public static class GroundTextures
{
    public const int Size = 256;

    public static Color32[] PackedDirt() => Paint(11, (n, x, y) =>
    {
        float body = n.Fractal(x, y, Size, 4, 5);
        float ruts = 0.5f + 0.5f * MathF.Sin((x / (float)Size * 6f + n.Fractal(x, y, Size, 8, 2) * 0.8f) * MathF.PI * 2f);
        float grain = n.Fractal(x, y, Size, 128, 1);
        float v = 0.74f + 0.22f * body - 0.06f * ruts + 0.1f * grain;
        return Mix(new Color(0.62f, 0.45f, 0.30f), new Color(0.72f, 0.55f, 0.38f), body) * v;
    });

    /// <summary>Fine grit: small, soft-edged stones in close shades, so the shoulder reads as gravel up close without glittering.</summary>
    public static Color32[] LooseGravel() => Paint(23, (n, x, y) =>
    {
        float body = n.Fractal(x, y, Size, 8, 4);
        float stones = n.Fractal(x, y, Size, 96, 2);
        float grit = n.Fractal(x, y, Size, 128, 1);
        float lit = SmoothRamp(0.55f, 0.75f, stones) * 0.12f - SmoothRamp(0.4f, 0.22f, stones) * 0.08f;
        var baseColor = Mix(new Color(0.68f, 0.62f, 0.53f), new Color(0.78f, 0.71f, 0.6f), body);
        return baseColor * (0.88f + lit + 0.06f * body + 0.05f * grit);
    });

    static float SmoothRamp(float from, float to, float x)
    {
        float u = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return u * u * (3f - 2f * u);
    }

    /// <summary>
    /// A rut pressed into dirt, across the width of a skid mark: darkest along its middle, fading out softly to
    /// both sides, with the tyre's grain along it. Its alpha carries the shape; its colour is near white, for the
    /// material's tint.
    /// </summary>
    public static Color32[] Rut(int width = 32, int length = 64)
    {
        var noise = new TileNoise(length, 131);
        var pixels = new Color32[width * length];
        for (int y = 0; y < length; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width;
                float across = MathF.Pow(MathF.Sin(u * MathF.PI), 1.6f);
                float grain = noise.Fractal(x * length / width, y, length, 16, 2);
                float tread = 0.93f + 0.07f * MathF.Sin(y / (float)length * MathF.PI * 16f);
                float a = Math.Clamp(across * (0.75f + 0.35f * grain) * tread, 0f, 1f);
                float shade = 0.82f + 0.18f * grain;
                pixels[y * width + x] = new Color(shade, shade, shade, a);
            }
        return pixels;
    }

    public static Color32[] Grass() => Paint(37, (n, x, y) =>
    {
        float patches = n.Fractal(x, y, Size, 4, 3);
        float blades = n.Fractal(x, y, Size, 128, 1);
        var c = Mix(new Color(0.33f, 0.50f, 0.20f), new Color(0.47f, 0.60f, 0.26f), patches);
        c = Mix(c, new Color(0.62f, 0.60f, 0.33f), MathF.Max(0f, patches - 0.72f) * 2.5f);   // sun-dried tufts
        return c * (0.82f + 0.3f * blades);
    });

    public static Color32[] Mud() => Paint(53, (n, x, y) =>
    {
        float body = n.Fractal(x, y, Size, 4, 4);
        float puddle = n.Fractal(x, y, Size, 4, 3);
        float grain = n.Fractal(x, y, Size, 128, 1);
        var c = Mix(new Color(0.30f, 0.21f, 0.13f), new Color(0.40f, 0.29f, 0.18f), body);
        if (puddle > 0.6f) c = Mix(c, new Color(0.42f, 0.37f, 0.33f), (puddle - 0.6f) * 4f);   // wet sheen
        return c * (0.9f + 0.15f * grain);
    });

    // ---- PineRidge: a forest floor ----------------------------------------------------------------------

    /// <summary>Dark, damp forest track: loam with roots and a few stones.</summary>
    public static Color32[] ForestDirt() => Paint(61, (n, x, y) =>
    {
        float body = n.Fractal(x, y, Size, 4, 4);
        float roots = n.Fractal(x, y, Size, 16, 2);
        float grain = n.Fractal(x, y, Size, 128, 1);
        var c = Mix(new Color(0.36f, 0.27f, 0.19f), new Color(0.46f, 0.35f, 0.24f), body);
        if (roots > 0.68f) c = Mix(c, new Color(0.3f, 0.22f, 0.15f), (roots - 0.68f) * 4f);
        return c * (0.86f + 0.2f * grain);
    });

    /// <summary>Fallen needles: rust and tan, finely streaked.</summary>
    public static Color32[] PineNeedles() => Paint(67, (n, x, y) =>
    {
        float body = n.Fractal(x, y, Size, 8, 3);
        float streak = n.Fractal(x, y, Size, 64, 2);
        var c = Mix(new Color(0.5f, 0.33f, 0.18f), new Color(0.62f, 0.45f, 0.26f), body);
        return c * (0.8f + 0.35f * streak);
    });

    /// <summary>Moss and shade grass under the pines.</summary>
    public static Color32[] ForestMoss() => Paint(71, (n, x, y) =>
    {
        float patches = n.Fractal(x, y, Size, 4, 3);
        float blades = n.Fractal(x, y, Size, 96, 1);
        var c = Mix(new Color(0.2f, 0.34f, 0.16f), new Color(0.32f, 0.44f, 0.2f), patches);
        c = Mix(c, new Color(0.45f, 0.36f, 0.22f), MathF.Max(0f, 0.3f - patches) * 2f);   // needle drifts
        return c * (0.82f + 0.28f * blades);
    });

    // ---- RiverBend: a green valley ----------------------------------------------------------------------

    /// <summary>Darker, damp valley dirt.</summary>
    public static Color32[] WetDirt() => Paint(79, (n, x, y) =>
    {
        float body = n.Fractal(x, y, Size, 4, 5);
        float grain = n.Fractal(x, y, Size, 128, 1);
        var c = Mix(new Color(0.44f, 0.34f, 0.24f), new Color(0.54f, 0.42f, 0.3f), body);
        return c * (0.85f + 0.18f * grain);
    });

    /// <summary>Rounded river pebbles in grey and ochre.</summary>
    public static Color32[] RiverPebbles() => Paint(83, (n, x, y) =>
    {
        float body = n.Fractal(x, y, Size, 8, 3);
        float stones = n.Fractal(x, y, Size, 48, 2);
        var c = Mix(new Color(0.56f, 0.54f, 0.5f), new Color(0.7f, 0.64f, 0.52f), body);
        // Rounded stones: soft light tops and shaded gaps, never a hard speckle.
        float rim = SmoothRamp(0.5f, 0.7f, stones) * 0.1f - SmoothRamp(0.38f, 0.22f, stones) * 0.08f;
        return c * (0.88f + rim);
    });

    /// <summary>The river's bed under shallow water: silt with a sheen, seen through the water's tint.</summary>
    public static Color32[] Riverbed() => Paint(89, (n, x, y) =>
    {
        float body = n.Fractal(x, y, Size, 4, 4);
        float ripple = 0.5f + 0.5f * MathF.Sin((y / (float)Size * 10f + n.Fractal(x, y, Size, 8, 2) * 1.5f) * MathF.PI * 2f);
        var c = Mix(new Color(0.3f, 0.27f, 0.2f), new Color(0.38f, 0.34f, 0.25f), body);
        return c * (0.9f + 0.12f * ripple);
    });

    // ---- RedMesa: a desert canyon -----------------------------------------------------------------------

    /// <summary>Sun-baked red hardpan, fine cracks across it.</summary>
    public static Color32[] Hardpan() => Paint(97, (n, x, y) =>
    {
        float body = n.Fractal(x, y, Size, 4, 4);
        float cracks = MathF.Abs(n.Fractal(x, y, Size, 16, 2) - 0.5f);
        float grain = n.Fractal(x, y, Size, 128, 1);
        var c = Mix(new Color(0.6f, 0.33f, 0.22f), new Color(0.68f, 0.4f, 0.27f), body);
        if (cracks < 0.03f) c *= 0.8f;
        return c * (0.9f + 0.14f * grain);
    });

    /// <summary>Loose orange sand in soft ripples.</summary>
    public static Color32[] LooseSand() => Paint(101, (n, x, y) =>
    {
        float body = n.Fractal(x, y, Size, 4, 3);
        float ripple = 0.5f + 0.5f * MathF.Sin((x / (float)Size * 14f + n.Fractal(x, y, Size, 4, 2) * 2.5f) * MathF.PI * 2f);
        var c = Mix(new Color(0.84f, 0.6f, 0.38f), new Color(0.9f, 0.68f, 0.44f), body);
        return c * (0.9f + 0.1f * ripple);
    });

    /// <summary>Banded red sandstone, the canyon's bare rock.</summary>
    public static Color32[] Sandstone() => Paint(103, (n, x, y) =>
    {
        float body = n.Fractal(x, y, Size, 4, 4);
        float bands = 0.5f + 0.5f * MathF.Sin((y / (float)Size * 5f + body * 1.2f) * MathF.PI * 2f);
        float grain = n.Fractal(x, y, Size, 64, 1);
        var c = Mix(new Color(0.56f, 0.3f, 0.22f), new Color(0.66f, 0.38f, 0.27f), bands);
        return c * (0.82f + 0.22f * grain);
    });

    /// <summary>Deep, pale drift sand that swallows the wheels.</summary>
    public static Color32[] DriftSand() => Paint(107, (n, x, y) =>
    {
        float body = n.Fractal(x, y, Size, 4, 3);
        float grain = n.Fractal(x, y, Size, 128, 1);
        var c = Mix(new Color(0.86f, 0.64f, 0.44f), new Color(0.9f, 0.7f, 0.5f), body);
        return c * (0.94f + 0.08f * grain);
    });

    /// <summary>A tile's pixels as a texture the terrain and the wheels share.</summary>
    public static Texture ToTexture(Color32[] pixels, string name)
    {
        var t = new Texture(Size, Size, name);
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    static Color32[] Paint(int seed, Func<TileNoise, int, int, Color> shade)
    {
        var noise = new TileNoise(256, seed);
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var c = shade(noise, x, y);
                pixels[y * Size + x] = new Color(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f));
            }
        return pixels;
    }
}
