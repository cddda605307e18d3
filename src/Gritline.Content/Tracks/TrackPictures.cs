using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The picture of each track in the menu, made from the track itself and kept for the life of the process:
/// a view from the air rendered from the track's own land and scenery (<see cref="TrackPictureStudio"/> takes
/// it while the title shows), or, where no window draws or the studio has not got to it yet, a map of its
/// ground seen from above in the colours of its own ground layers, shaded by its hills, with the road and the
/// scenery on it.
/// </summary>
public static class TrackPictures
{
    public const int Width = 480, Height = 270;
    static readonly Dictionary<TrackEntry, Texture> maps = new();
    static readonly Dictionary<TrackEntry, Texture> rendered = new();
    static readonly Vector3 sun = Vector3.Normalize(new Vector3(-0.55f, 0.75f, 0.35f));

    /// <summary>The best picture of the track there is: the rendered view, else the map.</summary>
    public static Texture For(TrackEntry track) => rendered.TryGetValue(track, out var view) ? view : Map(track);

    public static bool IsRendered(TrackEntry track) => rendered.ContainsKey(track);

    /// <summary>Keeps a view the studio rendered; from now on the menu shows it for this track.</summary>
    public static void KeepRendered(TrackEntry track, Texture view) => rendered[track] = view;

    /// <summary>The map of the track, drawn on first use (on any thread: a race started from the command line draws them ahead for the menu).</summary>
    public static Texture Map(TrackEntry track)
    {
        lock (maps)
            if (maps.TryGetValue(track, out var known)) return known;
        Texture picture;
        try { picture = Draw(track.Plan); }
        catch (Exception e)
        {
            Log.Warning($"The picture of track '{track.TrackName}' could not be made ({e.Message}); it shows a plain card.");
            picture = Texture.Solid(new Color32(70, 60, 50), track.TrackName);
        }
        picture.Name = track.TrackName + " picture";
        picture.Wrap = TextureWrap.Clamp;
        picture.Filter = TextureFilter.Bilinear;
        lock (maps)
        {
            // Two threads may both have drawn it: the first one kept is the one every caller gets.
            if (maps.TryGetValue(track, out var first)) return first;
            maps[track] = picture;
        }
        return picture;
    }

    static Texture Draw(TrackPlan plan)
    {
        var terrain = plan.Terrain;
        var art = TrackArt.Shared;
        var layers = new[] { Average(art.PackedDirt), Average(art.LooseGravel), Average(art.Grass), Average(art.Mud) };
        var road = Average(art.PackedDirt) * 0.82f;

        // Frame the route with a margin, widened to the picture's shape.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var n in plan.RouteNodes)
        {
            min = Vector2.Min(min, new Vector2(n.X, n.Z));
            max = Vector2.Max(max, new Vector2(n.X, n.Z));
        }
        var centre = (min + max) * 0.5f;
        var span = (max - min) * 1.25f + new Vector2(40f);
        float metresPerPixel = MathF.Max(span.X / Width, span.Y / Height);

        var scenery = SceneryMask(plan, centre, metresPerPixel);
        var pixels = new Color32[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float wx = centre.X + (x - Width * 0.5f) * metresPerPixel;
                float wz = centre.Y + (y - Height * 0.5f) * metresPerPixel;
                float light = 0.45f + 0.75f * MathF.Max(0f, Vector3.Dot(terrain.NormalAt(wx, wz), sun));
                var c = layers[terrain.DominantLayerAt(wx, wz)];
                float toRoad = terrain.DistanceToRoadAt(wx, wz);
                if (toRoad < 7f) c = road;
                else if (toRoad < 8.5f) c = Color.Lerp(road, new Color(0.92f, 0.86f, 0.72f), 0.6f);
                c *= light;
                // Past the edge of the track's own ground the map has nothing to say: it fades into the frame.
                float outside = MathF.Max(MathF.Max(terrain.Origin.X - wx, wx - terrain.Origin.X - terrain.Size),
                    MathF.Max(terrain.Origin.Y - wz, wz - terrain.Origin.Y - terrain.Size));
                if (outside > 0f) c *= MathF.Max(0.2f, 1f - outside / 60f);
                if (scenery[y * Width + x]) c = Color.Lerp(c, new Color(0.16f, 0.3f, 0.12f), 0.75f);
                // A soft vignette frames the picture like a photograph.
                float dx = (x - Width * 0.5f) / Width, dy = (y - Height * 0.5f) / Height;
                c *= 1f - 0.9f * (dx * dx + dy * dy);
                pixels[y * Width + x] = new Color(c.R, c.G, c.B, 1f);
            }
        }
        var texture = new Texture(Width, Height);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Where trees and rocks stand, as small dots seen from above.</summary>
    static bool[] SceneryMask(TrackPlan plan, Vector2 centre, float metresPerPixel)
    {
        var mask = new bool[Width * Height];
        foreach (var s in plan.Scenery)
        {
            if (s.Kind is not (SceneryKind.Tree or SceneryKind.Pine or SceneryKind.Rock)) continue;
            int px = (int)(Width * 0.5f + (s.Position.X - centre.X) / metresPerPixel);
            int py = (int)(Height * 0.5f + (s.Position.Z - centre.Y) / metresPerPixel);
            int r = Math.Max(1, (int)(2.5f / metresPerPixel));
            for (int y = py - r; y <= py + r; y++)
                for (int x = px - r; x <= px + r; x++)
                    if ((uint)x < Width && (uint)y < Height && (x - px) * (x - px) + (y - py) * (y - py) <= r * r)
                        mask[y * Width + x] = true;
        }
        return mask;
    }

    static Color Average(Texture t)
    {
        float r = 0f, g = 0f, b = 0f;
        int n = 0;
        var p = t.Pixels;
        for (int i = 0; i < p.Length; i += 7)
        {
            r += p[i].R; g += p[i].G; b += p[i].B;
            n++;
        }
        return new Color(r / n / 255f, g / n / 255f, b / n / 255f);
    }
}
