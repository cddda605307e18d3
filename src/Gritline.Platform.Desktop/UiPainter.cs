using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Paints the UI over the 3-D picture. It decides nothing: shapes, glyph positions and colours all come from
/// the UI system's draw list, which is the same model code a headless run lays out, so the window shows
/// exactly what the tests see.
/// </summary>
public static unsafe class UiPainter
{
    /// <summary>GL copies of the textures UI images use, refreshed when a texture's pixels were applied again.</summary>
    static readonly ConditionalWeakTable<Texture, UploadedTexture> uploads = new();

    sealed class UploadedTexture
    {
        public uint Id;
        public int Version = -1;
    }

    /// <summary>Called by the window after the 3-D pass, with the window size in pixels.</summary>
    public static void Draw(Engine engine, int screenWidth, int screenHeight)
    {
        var list = Collect(engine, screenWidth, screenHeight);
        if (list == null || list.Commands.Count == 0) return;
        Paint(list);
    }

    /// <summary>What <see cref="Draw"/> paints for this frame, without touching the window.</summary>
    public static UiDrawList? Collect(Engine engine, int screenWidth, int screenHeight) =>
        engine.UI.BuildDrawList(screenWidth, screenHeight);

    static void Paint(UiDrawList list)
    {
        // The 3-D pass may leave face culling on; fans from the model come in either winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var commands = list.Commands;
        bool clipping = false;
        Rect clip = default;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.HasClip != clipping || (clipping && c.Clip != clip)) Clip(c, ref clipping, ref clip);
            if (c.Kind == UiDrawKind.Shape) PaintShape(list, c);
            else PaintText(list, c);
        }
        if (clipping) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A scroll view's rows are drawn only inside its viewport; raylib flushes what came before.</summary>
    static void Clip(in UiDrawCommand c, ref bool clipping, ref Rect clip)
    {
        if (clipping) Raylib.EndScissorMode();
        clipping = c.HasClip;
        clip = c.Clip;
        if (!clipping) return;
        int x0 = (int)MathF.Floor(clip.X), y0 = (int)MathF.Floor(clip.Y);
        int x1 = (int)MathF.Ceiling(clip.XMax), y1 = (int)MathF.Ceiling(clip.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static void PaintShape(UiDrawList list, in UiDrawCommand c)
    {
        var color = ToRaylib(c.Color);
        if (color.A == 0) return;
        var v = list.Vertices;
        int first = c.First;
        // Everything goes through raylib's quad batch, as its own text and texture drawing does: a batch that
        // never changes mode never drops its texture. A fan's triangles become quads with a doubled corner.
        Rlgl.CheckRenderBatchLimit(4 * (c.Count - 2));
        Rlgl.SetTexture(c.Texture != null ? TextureId(c.Texture) : Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (c.Count == 4)
        {
            for (int k = 0; k < 4; k++) Vertex(v[first + k]);
        }
        else
        {
            for (int k = 1; k + 1 < c.Count; k++)
            {
                Vertex(v[first]);
                Vertex(v[first + k]);
                Vertex(v[first + k + 1]);
                Vertex(v[first + k + 1]);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(in UiVertex v)
    {
        // Texture rows start at the bottom, the UI's v at the top.
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    static uint TextureId(Texture texture)
    {
        if (texture.IsRenderTarget) return GpuRenderTarget.ColorOf(texture) is var id and not 0 ? id : Rlgl.GetTextureIdDefault();
        var entry = uploads.GetOrCreateValue(texture);
        if (entry.Version == texture.Version && entry.Id != 0) return entry.Id;
        if (entry.Id != 0) Rlgl.UnloadTexture(entry.Id);
        fixed (Color32* pixels = texture.Pixels)
            entry.Id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        entry.Version = texture.Version;
        int filter = texture.Filter == Gritline.Platform.Graphics.TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(entry.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return entry.Id;
    }

    static void PaintText(UiDrawList list, in UiDrawCommand c)
    {
        var color = ToRaylib(c.Color);
        if (color.A == 0) return;
        var font = DesktopFonts.Get(c.FontName, c.FontSize);
        var glyphs = list.Glyphs;
        for (int i = c.First; i < c.First + c.Count; i++)
        {
            var g = glyphs[i];
            Raylib.DrawTextCodepoint(font, g.Char, new Vector2(g.Position.X, MathF.Round(g.Position.Y)), c.FontSize, color);
        }
    }

    static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));
}
