namespace Gritline.Content;

/// <summary>
/// Value noise on a lattice that wraps, so textures made from it tile without seams. Deterministic: the same
/// seed gives the same pixels on every machine.
/// </summary>
public sealed class TileNoise
{
    readonly float[] lattice;
    readonly int period;

    public TileNoise(int period, int seed)
    {
        this.period = period;
        lattice = new float[period * period];
        uint s = (uint)seed * 2654435761u + 12345u;
        for (int i = 0; i < lattice.Length; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            lattice[i] = (s & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smoothly interpolated noise in [0, 1]; u and v in lattice cells, wrapping every period.</summary>
    public float Sample(float u, float v)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float tx = Fade(u - x0), ty = Fade(v - y0);
        float a = At(x0, y0), b = At(x0 + 1, y0), c = At(x0, y0 + 1), d = At(x0 + 1, y0 + 1);
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }

    /// <summary>Sum of octaves over a tile of <paramref name="size"/> pixels, every octave tiling at that size.</summary>
    public float Fractal(int x, int y, int size, int baseCells, int octaves, float persistence = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        int cells = baseCells;
        for (int o = 0; o < octaves && cells <= period; o++)
        {
            // Sampling the lattice at a whole number of cells per tile keeps each octave seamless.
            float scale = cells / (float)size;
            sum += amp * SampleWrapped(x * scale, y * scale, cells) ;
            norm += amp;
            amp *= persistence;
            cells *= 2;
        }
        return sum / norm;
    }

    float SampleWrapped(float u, float v, int cells)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float tx = Fade(u - x0), ty = Fade(v - y0);
        int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
        x0 %= cells; y0 %= cells;
        float a = At(x0 + cells * 7, y0), b = At(x1 + cells * 7, y0), c = At(x0 + cells * 7, y1), d = At(x1 + cells * 7, y1);
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }

    float At(int x, int y) => lattice[((y % period + period) % period) * period + ((x % period + period) % period)];

    static float Fade(float t) => t * t * (3f - 2f * t);
}
