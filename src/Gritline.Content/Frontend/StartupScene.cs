using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The start-up scene (build index 0): the title over a dusk sky and dune ridges, painted in code so it is on
/// screen in the first frame, and a thin bar that fills while the game gets ready to move on to the menu.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    static Texture? backdrop;

    public static SceneDefinition Definition => new(Name, Build);

    static void Build()
    {
        var canvas = MenuStyle.Canvas("Title", sortOrder: 0);
        var sky = UiFactory.CreateImage("Backdrop", canvas, Color.White);
        sky.Texture = backdrop ??= PaintBackdrop();
        sky.RaycastTarget = false;
        sky.RectTransform!.Fill();

        TitleLogo(canvas, new Vector2(0.5f, 0.38f), 132f);
        var tagline = MenuStyle.Text("Tagline", canvas, "O F F - R O A D   R A C I N G", 26f, TextAnchor.MiddleCenter, MenuStyle.Sand);
        tagline.Place(new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(900f, 40f), new Vector2(0.5f, 0.5f));

        var track = UiFactory.CreateImage("Progress", canvas, new Color(0f, 0f, 0f, 0.45f));
        track.Place(new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(420f, 6f), new Vector2(0.5f, 0.5f));
        var fill = UiFactory.CreateImage("Fill", track, MenuStyle.Accent);
        fill.RectTransform!.Fill();
        fill.FillAmount = 0f;
        var ready = MenuStyle.Text("Getting ready", canvas, "Getting the engines warm…", 18f, TextAnchor.MiddleCenter, MenuStyle.Muted);
        ready.Place(new Vector2(0.5f, 0.86f), new Vector2(0f, 24f), new Vector2(600f, 28f), new Vector2(0.5f, 0.5f));

        var title = canvas.SceneObject.AddComponent<TitleScreen>();
        title.progressBar = fill;
        canvas.SceneObject.AddComponent<TrackPictureStudio>();
        StartupAds.Build(canvas, title);
    }

    /// <summary>The game's name in orange with a dark drop shadow, centred on a point of the parent.</summary>
    public static void TitleLogo(Component parent, Vector2 anchor, float size)
    {
        var shadow = MenuStyle.Text("Logo shadow", parent, "GRITLINE", size, TextAnchor.MiddleCenter, new Color(0.1f, 0.05f, 0.03f, 0.75f));
        shadow.Place(anchor, new Vector2(size * 0.04f, size * 0.05f), new Vector2(size * 7f, size * 1.3f), new Vector2(0.5f, 0.5f));
        var logo = MenuStyle.Text("Logo", parent, "GRITLINE", size, TextAnchor.MiddleCenter, MenuStyle.Accent);
        logo.Place(anchor, Vector2.Zero, new Vector2(size * 7f, size * 1.3f), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A dusk sky over three ridges of dunes, each nearer one darker, with a low sun in the haze.</summary>
    static Texture PaintBackdrop()
    {
        const int w = 640, h = 360;
        var top = new Color(0.16f, 0.14f, 0.3f);
        var horizon = new Color(0.98f, 0.58f, 0.28f);
        var ridges = new[]
        {
            (height: 0.42f, amp: 0.05f, freq: 2.1f, color: new Color(0.55f, 0.3f, 0.22f)),
            (height: 0.3f, amp: 0.06f, freq: 3.3f, color: new Color(0.33f, 0.18f, 0.14f)),
            (height: 0.16f, amp: 0.05f, freq: 5.2f, color: new Color(0.16f, 0.09f, 0.08f)),
        };
        var sun = new Vector2(0.7f, 0.47f);
        return Texture.Generate(w, h, (x, y) =>
        {
            float u = x / (float)w, v = y / (float)h;   // v = 0 at the bottom row
            var c = Color.Lerp(horizon, top, MathF.Pow(Math.Clamp((v - 0.35f) / 0.65f, 0f, 1f), 0.7f));
            float d = Vector2.Distance(new Vector2(u * 1.78f, v), new Vector2(sun.X * 1.78f, sun.Y));
            c = Color.Lerp(c, new Color(1f, 0.88f, 0.62f), Math.Clamp(1f - d / 0.09f, 0f, 1f));
            c += new Color(0.25f, 0.12f, 0.04f, 0f) * MathF.Exp(-d * 6f);
            foreach (var r in ridges)
            {
                float ridge = r.height + r.amp * (MathF.Sin(u * r.freq * 6.28f + r.freq) * 0.6f + MathF.Sin(u * r.freq * 15.1f) * 0.25f);
                if (v < ridge) c = Color.Lerp(r.color, c, Math.Clamp((ridge - v) * -30f + 0.2f, 0f, 0.2f));
            }
            return new Color(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);
        }, "Title backdrop");
    }
}
