using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The HUD's pictures, drawn in code once per run: the speedometer dial with its scale, the needle, the nitro
/// flame, a soft round glow, and the 3-D arrow that points the way. Edges are smoothed over about a pixel of
/// the texture, so the pictures stay clean when the UI scales them.
/// </summary>
public sealed class HudArt
{
    // Thread-safe: it may be painted on another core while the title or the engine is being made (ContentPrewarm).
    static readonly Lazy<HudArt> shared = new(() => new HudArt());

    public static HudArt Shared => shared.Value;

    /// <summary>Highest speed on the dial; the needle reaches the end of the scale there.</summary>
    public const float DialTopSpeed = 120f;
    /// <summary>The dial's sweep, as the needle turns: from 200° (lower left) clockwise through 240°.</summary>
    public const float SweepStart = 200f, Sweep = 240f;

    public readonly Texture Dial;
    public readonly Texture Needle;
    public readonly Texture Flame;
    public readonly Texture Disc;
    public readonly Mesh WaypointArrow;

    HudArt()
    {
        Dial = Finish(MakeDial(256));
        Needle = Finish(MakeNeedle(256, 24));
        Flame = Finish(MakeFlame(96));
        Disc = Finish(MakeDisc(128));
        WaypointArrow = MakeArrowMesh();
    }

    /// <summary>Screen angle (degrees, counter-clockwise from the right, y up) of a speed on the dial.</summary>
    public static float DialAngle(float mph) => SweepStart - Sweep * Math.Clamp(mph / DialTopSpeed, 0f, 1f);

    static Texture Finish(Texture t)
    {
        t.Wrap = TextureWrap.Clamp;
        t.Filter = TextureFilter.Bilinear;
        t.Apply();
        return t;
    }

    /// <summary>Coverage of an edge at signed distance <paramref name="d"/> (negative inside), one texel wide.</summary>
    static float Edge(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    static Color32 Over(Color32 under, Color top, float coverage)
    {
        float a = top.A * coverage;
        if (a <= 0f) return under;
        Color u = under;
        float outA = a + u.A * (1f - a);
        if (outA <= 0f) return Color32.Clear;
        Color c = new((top.R * a + u.R * u.A * (1f - a)) / outA, (top.G * a + u.G * u.A * (1f - a)) / outA,
            (top.B * a + u.B * u.A * (1f - a)) / outA, outA);
        return c;
    }

    static Texture MakeDial(int size)
    {
        var t = new Texture(size, size, "HUD dial");
        float c = size / 2f, r = size / 2f - 2f;
        var face = new Color(0.04f, 0.05f, 0.065f, 0.8f);
        var rim = new Color(1f, 1f, 1f, 0.18f);
        var tick = new Color(0.95f, 0.94f, 0.91f, 0.9f);
        var red = new Color(1f, 0.3f, 0.22f, 0.95f);
        var track = new Color(1f, 1f, 1f, 0.08f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float dist = MathF.Sqrt(dx * dx + dy * dy);
                float angle = MathF.Atan2(dy, dx) * 180f / MathF.PI;
                var px = Color32.Clear;
                px = Over(px, face, Edge(dist - r));
                px = Over(px, rim, Edge(dist - r) * Edge(r - 3f - dist));
                float along = Along(angle);
                if (along >= 0f)
                {
                    float mph = along / Sweep * DialTopSpeed;
                    // A faint track under the ticks, red over the last part of the scale.
                    var band = mph >= 100f ? red.WithAlpha(0.5f) : track;
                    px = Over(px, band, Edge(dist - (r - 10f)) * Edge(r - 22f - dist));
                    float step = mph % 10f;
                    float fromTick = MathF.Min(step, 10f - step) / DialTopSpeed * Sweep * MathF.PI / 180f * dist;
                    bool major = MathF.Round(mph / 10f) % 2 == 0;
                    float inner = major ? r - 34f : r - 24f;
                    float halfWidth = major ? 2.2f : 1.3f;
                    var ink = mph >= 99.5f ? red : tick;
                    px = Over(px, ink, Edge(fromTick - halfWidth) * Edge(dist - (r - 10f)) * Edge(inner - dist));
                }
                t.SetPixel(x, y, px);
            }
        return t;
    }

    /// <summary>Degrees along the sweep from its start, or -1 outside it.</summary>
    static float Along(float angle)
    {
        float a = SweepStart - angle;
        a = ((a % 360f) + 360f) % 360f;
        return a <= Sweep + 0.5f ? a : -1f;
    }

    /// <summary>A needle pointing left from the centre of the texture, a short tail to the right, a hub in the middle.</summary>
    static Texture MakeNeedle(int length, int height)
    {
        var t = new Texture(length, height, "HUD needle");
        float c = length / 2f, mid = height / 2f;
        var body = new Color(1f, 0.42f, 0.18f);
        var hub = new Color(0.92f, 0.9f, 0.86f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < length; x++)
            {
                float px = x + 0.5f, py = y + 0.5f - mid;
                // Half-width narrows from 5 texels at the hub to 1 at the tip; the tail is short and even.
                float half = px < c ? 1f + 4f * (px - 6f) / (c - 6f) : 3f;
                bool inLength = px >= 6f && px <= c + 30f;
                float d = inLength ? MathF.Abs(py) - half : 99f;
                var p = Over(Color32.Clear, body, Edge(d) * (inLength ? 1f : 0f));
                float hubDist = MathF.Sqrt((px - c) * (px - c) + py * py) - 9f;
                p = Over(p, hub, Edge(hubDist));
                t.SetPixel(x, y, p);
            }
        return t;
    }

    /// <summary>A flame: a round base licking up into a tip bent to one side, with a hotter core; white, so the image colour tints it.</summary>
    static Texture MakeFlame(int size)
    {
        var t = new Texture(size, size, "HUD flame");
        float texel = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                var p = Over(Color32.Clear, new Color(1f, 1f, 1f, 0.95f), Edge(FlameDistance(u, v, 0.58f) / texel));
                p = Over(p, new Color(1f, 1f, 1f, 0.55f), Edge(FlameDistance(u * 1.7f, (v + 0.45f) * 1.7f - 0.45f, 0.58f) / texel / 1.7f));
                t.SetPixel(x, y, p);
            }
        return t;
    }

    /// <summary>Signed distance, roughly, to a flame of base radius <paramref name="w"/>: round at the bottom, its tip at the top bent right.</summary>
    static float FlameDistance(float u, float v, float w)
    {
        const float centre = -0.35f, tip = 0.92f;
        if (v <= centre) return MathF.Sqrt(u * u + (v - centre) * (v - centre)) - w;
        float k = Math.Clamp((v - centre) / (tip - centre), 0f, 1f);
        float bend = 0.42f * k * k;
        float half = w * MathF.Pow(1f - k, 1.25f);
        return MathF.Max(MathF.Abs(u - bend) - half, v - tip);
    }

    static Texture MakeDisc(int size)
    {
        var t = new Texture(size, size, "HUD disc");
        float c = size / 2f, r = size / 2f - 1.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                t.SetPixel(x, y, Over(Color32.Clear, Color.White, Edge(d - r)));
            }
        return t;
    }

    /// <summary>A flat chevron pointing along +Z with a darker rim, lit from above: the arrow the chase camera carries.</summary>
    static Mesh MakeArrowMesh() =>
        RacerPointers.Arrow("Waypoint arrow", 1f, new Color(1f, 0.66f, 0.22f), new Color(0.15f, 0.1f, 0.05f));
}
