using Gritline.Platform;

namespace Gritline.Content;

/// <summary>One paint job: what the garage calls it, and the texture the body panels wear.</summary>
public sealed record Livery(string Name, Texture Texture);

/// <summary>
/// The paint jobs of each vehicle, painted in code. A livery is laid out over the vehicle seen from the side:
/// u runs from the tail (0) to the nose (1), v from the bottom (0) to the top (1) of the painted panels; the
/// top of a panel reads the texture across its width, so a band along v is a stripe along the roof.
/// Each vehicle's list is made once and kept, so the garage and the race wear the very same textures.
/// </summary>
public static class VehicleLiveries
{
    public const int Width = 128, Height = 64;

    static readonly Dictionary<string, IReadOnlyList<Livery>> made = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Livery> opponents = new(StringComparer.Ordinal);

    static readonly Color White = new(0.95f, 0.95f, 0.93f);
    static readonly Color Carbon = new(0.1f, 0.1f, 0.11f);

    /// <summary>The player's paint jobs of <paramref name="design"/>: the factory paint first, then three more.</summary>
    public static IReadOnlyList<Livery> For(VehicleBlueprint design)
    {
        lock (made)
        {
            if (made.TryGetValue(design.Name, out var list)) return list;
            list = Make(design);
            made[design.Name] = list;
            return list;
        }
    }

    /// <summary>The one paint computer drivers' copies of <paramref name="design"/> wear.</summary>
    public static Livery Opponent(VehicleBlueprint design)
    {
        lock (opponents)
        {
            if (opponents.TryGetValue(design.Name, out var livery)) return livery;
            livery = new Livery("Opponent", Factory(design.Name + " opponent", design.OpponentPaint, design.Trim));
            opponents[design.Name] = livery;
            return livery;
        }
    }

    static IReadOnlyList<Livery> Make(VehicleBlueprint d)
    {
        string n = d.Name + " ";
        var accent = Complement(d.Paint);
        var all = new[]
        {
            new Livery("Factory", Factory(n + "Factory", d.Paint, d.Trim)),
            new Livery("Two-tone", TwoTone(n + "Two-tone", d.Paint, Carbon, d.Trim)),
            new Livery("Flames", Flames(n + "Flames", Carbon, d.Paint)),
            new Livery("Camo", Camo(n + "Camo", d.Variant + (d.IsBike ? 7 : 0), d.IsBike)),
            new Livery("Stripes", Stripes(n + "Stripes", White, d.Paint, accent)),
        };
        // Every vehicle has the factory paint and three of the others, a different three from its neighbour.
        int skip = 1 + (Array.IndexOf(VehicleBlueprints.All, d) & 3);
        var list = new List<Livery>();
        for (int i = 0; i < all.Length; i++)
            if (i != skip || i == 0) list.Add(all[i]);
        return list;
    }

    static Color Complement(Color c) => new(1f - c.R * 0.8f, 1f - c.G * 0.8f, 1f - c.B * 0.8f);

    static Texture Paint(string name, Func<float, float, Color> pixel)
    {
        var t = Texture.Generate(Width, Height, (x, y) => pixel((x + 0.5f) / Width, (y + 0.5f) / Height), name);
        t.Wrap = TextureWrap.Clamp;
        t.Filter = TextureFilter.Bilinear;
        return t;
    }

    /// <summary>The colour the vehicle left the factory in, a trim band round its middle and a thin pinstripe.</summary>
    static Texture Factory(string name, Color paint, Color trim) => Paint(name, (u, v) =>
    {
        if (MathF.Abs(v - 0.5f) < 0.07f) return trim;
        if (MathF.Abs(v - 0.62f) < 0.012f) return White;
        return Shade(paint, v);
    });

    /// <summary>Paint above, a dark lower half below a line that rises toward the nose, parted by the trim.</summary>
    static Texture TwoTone(string name, Color top, Color bottom, Color trim) => Paint(name, (u, v) =>
    {
        float split = 0.38f + 0.22f * u;
        if (MathF.Abs(v - split) < 0.03f) return trim;
        return v > split ? Shade(top, v) : Shade(bottom, v);
    });

    /// <summary>Flames licking back from the nose over a dark body, yellow at the root and paint at the tips.</summary>
    static Texture Flames(string name, Color body, Color tips) => Paint(name, (u, v) =>
    {
        float reach = 0.45f + 0.18f * MathF.Sin(v * 31f) + 0.1f * MathF.Sin(v * 13f + 1.3f);
        float into = (u - (1f - reach)) / reach;   // 0 at the flame's tip, 1 at the nose
        if (into < 0f) return Shade(body, v);
        var core = Color.Lerp(new Color(1f, 0.85f, 0.2f), new Color(1f, 0.45f, 0.08f), 1f - into);
        return into < 0.25f ? Color.Lerp(tips, core, into / 0.25f) : core;
    });

    /// <summary>Blotches of earth colours, a desert pattern on the quads and a forest one on the bikes.</summary>
    static Texture Camo(string name, int seed, bool forest)
    {
        var tones = forest
            ? new[] { new Color(0.2f, 0.26f, 0.14f), new Color(0.36f, 0.4f, 0.22f), new Color(0.13f, 0.14f, 0.1f), new Color(0.52f, 0.48f, 0.32f) }
            : new[] { new Color(0.74f, 0.62f, 0.42f), new Color(0.55f, 0.42f, 0.27f), new Color(0.86f, 0.78f, 0.6f), new Color(0.36f, 0.28f, 0.2f) };
        var noise = new TileNoise(8, 1000 + seed);
        var detail = new TileNoise(16, 2000 + seed);
        return Paint(name, (u, v) =>
        {
            float n = noise.Sample(u * 5f, v * 2.5f) * 0.75f + detail.Sample(u * 11f, v * 5.5f) * 0.25f;
            int band = Math.Clamp((int)((n - 0.25f) / 0.5f * tones.Length), 0, tones.Length - 1);
            return tones[band];
        });
    }

    /// <summary>A light body with twin racing stripes in the paint, and a chequer on the tail.</summary>
    static Texture Stripes(string name, Color body, Color stripe, Color edge) => Paint(name, (u, v) =>
    {
        if (u < 0.12f) return ((int)(u * 50f) + (int)(v * 12f)) % 2 == 0 ? Carbon : White;
        float d = MathF.Abs(v - 0.5f);
        if (d > 0.06f && d < 0.17f) return stripe;
        if (d >= 0.17f && d < 0.2f) return edge;
        return Shade(body, v);
    });

    /// <summary>A little darker toward the bottom, as paint in the open sun reads.</summary>
    static Color Shade(Color c, float v)
    {
        float k = 0.82f + 0.18f * v;
        return new Color(c.R * k, c.G * k, c.B * k, c.A);
    }
}
