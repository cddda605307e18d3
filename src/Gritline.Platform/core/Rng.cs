using System.Numerics;

namespace Gritline.Platform.Core;

/// <summary>
/// Seedable random numbers that give the same sequence for a seed on every run and machine: our own
/// xoshiro128** rather than System.Random, whose algorithm is free to change between runtime versions.
/// Integer ranges exclude the upper bound; float ranges include it.
/// </summary>
public sealed class Rng
{
    private uint s0, s1, s2, s3;

    public Rng(int seed) => Reseed(seed);

    private Rng(uint a, uint b, uint c, uint d) => (s0, s1, s2, s3) = (a, b, c, d);

    /// <summary>
    /// The process-wide generator. It starts from the clock, so every run differs; tests and simulations
    /// that need repeatable runs call <see cref="SetSeed"/> (and can log <see cref="Seed"/> to replay a run).
    /// </summary>
    public static Rng Shared { get; } = new(Environment.TickCount ^ Environment.ProcessId);

    /// <summary>The seed of the current sequence.</summary>
    public int Seed { get; private set; }

    public static void SetSeed(int seed) => Shared.Reseed(seed);

    /// <summary>Restarts the sequence of <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        // SplitMix64 spreads any seed (0 and neighbours included) over the whole state, which must not be all zero.
        ulong x = (ulong)(uint)seed;
        ulong a = SplitMix64(ref x), b = SplitMix64(ref x);
        (s0, s1, s2, s3) = ((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>A generator started from a raw xoshiro128** state, to check against the published reference.</summary>
    internal static Rng FromState(uint a, uint b, uint c, uint d) => new(a, b, c, d);

    /// <summary>The next 32 raw bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)((long)maxExclusive - min);
        return (int)(min + (long)Below(span));
    }

    /// <summary>A float in [min, maxInclusive] (either order), both ends reachable.</summary>
    public float Range(float min, float maxInclusive) => Lerp(min, maxInclusive, Value);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => UnitFromBits(NextUInt());

    /// <summary>A point inside the unit circle, evenly spread over its area.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A direction evenly spread over the unit sphere.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                float lengthSquared = p.LengthSquared();
                // Points outside the ball would crowd the corners; points near the centre lose precision.
                if (lengthSquared <= 1f && lengthSquared > 1e-6f) return p / MathF.Sqrt(lengthSquared);
            }
        }
    }

    // 24 bits is all a float in [0, 1] can hold evenly; all ones maps to exactly 1.
    internal static float UnitFromBits(uint bits) => (bits >> 8) * (1f / 16777215f);

    internal static float Lerp(float a, float b, float t)
    {
        float value = a + (b - a) * t;
        float low = MathF.Min(a, b), high = MathF.Max(a, b);
        // Rounding in a + (b - a) could step just past an end; the ends themselves must come out exact.
        if (t >= 1f) return b;
        return value < low ? low : value > high ? high : value;
    }

    // Lemire's multiply-and-reject: unbiased for every span, without a division in the common case.
    private uint Below(uint span)
    {
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }

    private static ulong SplitMix64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    // ----- Perlin noise -----

    private const int PerlinSeed = 0x6A17;
    private static readonly byte[] Permutation = BuildPermutation();

    /// <summary>
    /// Classic 2-D gradient noise mapped into [0, 1]: smooth, 0.5 on every integer lattice point, repeating
    /// every 256 units. The same on every machine: the lattice comes from a fixed seed.
    /// </summary>
    public static float Perlin(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)(long)fx & 255, iy = (int)(long)fy & 255;
        float dx = x - fx, dy = y - fy;

        float n00 = Gradient(Hash(ix, iy), dx, dy);
        float n10 = Gradient(Hash(ix + 1, iy), dx - 1f, dy);
        float n01 = Gradient(Hash(ix, iy + 1), dx, dy - 1f);
        float n11 = Gradient(Hash(ix + 1, iy + 1), dx - 1f, dy - 1f);

        float u = Fade(dx), v = Fade(dy);
        float noise = LerpUnclamped(LerpUnclamped(n00, n10, u), LerpUnclamped(n01, n11, u), v);
        // With these gradients the noise stays within [-1, 1]; the clamp only absorbs rounding (and NaN input).
        float mapped = (noise + 1f) * 0.5f;
        return mapped >= 0f ? (mapped <= 1f ? mapped : 1f) : 0f;
    }

    private static int Hash(int x, int y) => Permutation[(Permutation[x & 255] + y) & 255];

    // Eight directions: the axes and the diagonals.
    private static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    // 6t^5 - 15t^4 + 10t^3: flat first and second derivatives at the lattice, so no creases show.
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    private static byte[] BuildPermutation()
    {
        var table = new byte[256];
        for (int i = 0; i < table.Length; i++) table[i] = (byte)i;
        var rng = new Rng(PerlinSeed);
        for (int i = table.Length - 1; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (table[i], table[j]) = (table[j], table[i]);
        }
        return table;
    }
}
