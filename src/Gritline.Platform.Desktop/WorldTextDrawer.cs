using System.Numerics;
using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Draws <see cref="TextMesh"/> components as glyph quads in the world, from a TrueType font atlas (DejaVu Sans
/// Bold where installed, raylib's built-in font otherwise). Glyph metrics of the Latin-1 range are cached so
/// laying out text allocates nothing.
/// </summary>
internal sealed unsafe class WorldTextDrawer : IDisposable
{
    const int AtlasSize = 64;
    const int CachedGlyphs = 256;

    static readonly string[] fontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    readonly QuadBatch batch;
    readonly Font font;
    readonly bool ownsFont;
    readonly int[] glyphIndex = new int[CachedGlyphs];
    readonly float lineHeight;

    public WorldTextDrawer(QuadBatch batch)
    {
        this.batch = batch;
        font = Raylib.GetFontDefault();
        foreach (var path in fontCandidates)
        {
            if (!File.Exists(path)) continue;
            var loaded = Raylib.LoadFontEx(path, AtlasSize, null, 0);
            if (loaded.GlyphCount > 0 && loaded.Texture.Id != 0)
            {
                font = loaded;
                ownsFont = true;
                break;
            }
        }
        if (!ownsFont) Log.Info("3-D text uses raylib's built-in font: no DejaVu Sans found.");
        // raylib's own font belongs to raylib: its levels are made in place, as before.
        if (ownsFont) FontMipmaps.Add(ref font);
        else
        {
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            font.Texture = texture;
        }
        Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
        for (int c = 0; c < CachedGlyphs; c++) glyphIndex[c] = Raylib.GetGlyphIndex(font, c);
        lineHeight = font.BaseSize;
    }

    public void Draw(TextMesh text, in ViewState view)
    {
        var s = text.Text;
        if (string.IsNullOrEmpty(s)) return;
        var t = text.Transform;
        t.GetDrawPose(view.Frame, out var origin, out var rotation);
        var scale = t.LossyScale;
        float unit = text.CharacterSize / lineHeight;
        Vector3 right, up;
        if (text.FaceCamera)
        {
            right = view.CameraRight * (unit * scale.X);
            up = view.CameraUp * (unit * scale.Y);
        }
        else
        {
            right = Vector3.Transform(Vector3.UnitX, rotation) * (unit * scale.X);
            up = Vector3.Transform(Vector3.UnitY, rotation) * (unit * scale.Y);
        }

        int lines = 1;
        float widest = 0f;
        for (int i = 0, start = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            widest = MathF.Max(widest, LineWidth(s, start, i));
            if (i < s.Length) lines++;
            start = i + 1;
        }
        float step = lineHeight * (1f + text.LineSpacing);
        float blockHeight = lineHeight + step * (lines - 1);
        int anchor = (int)text.Anchor;
        int column = anchor % 3, row = anchor / 3;
        // Top edge of the block relative to the origin, in atlas pixels (y up).
        float top = row switch { 0 => 0f, 1 => blockHeight * 0.5f, _ => blockHeight };

        batch.Use(font.Texture.Id, Gritline.Platform.Graphics.BlendMode.AlphaBlend);
        var shadow = text.ShadowColor;
        if (shadow.A > 0f)
        {
            // A little down and to the right, whichever way the text faces.
            var offset = (right - up) * (lineHeight * ShadowOffset);
            var faded = new Gritline.Platform.Graphics.Color(shadow.R, shadow.G, shadow.B, shadow.A * text.Color.A);
            Glyphs(s, origin + offset, right, up, top, column, step, (Color32)faded);
        }
        Glyphs(s, origin, right, up, top, column, step, (Color32)text.Color);
    }

    /// <summary>The shadow's offset, as a share of the line height.</summary>
    const float ShadowOffset = 0.08f;

    void Glyphs(string s, Vector3 origin, Vector3 right, Vector3 up, float top, int column, float step, Color32 color)
    {
        float invW = 1f / font.Texture.Width, invH = 1f / font.Texture.Height;
        int lineNo = 0;
        for (int i = 0, start = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            float width = LineWidth(s, start, i);
            float pen = column switch { 0 => 0f, 1 => -width * 0.5f, _ => -width };
            float lineTop = top - lineNo * step;
            for (int k = start; k < i; k++)
            {
                int g = Glyph(s[k]);
                var info = font.Glyphs[g];
                var rec = font.Recs[g];
                if (rec.Width > 0 && rec.Height > 0)
                {
                    // The atlas keeps a padding around each glyph for its soft edge; draw it too.
                    float pad = font.GlyphPadding;
                    float x0 = pen + info.OffsetX - pad, x1 = x0 + rec.Width + 2f * pad;
                    float y1 = lineTop - info.OffsetY + pad, y0 = y1 - rec.Height - 2f * pad;
                    // The atlas stores rows top-down, so the glyph's top edge is the smaller v.
                    var uv = new Vector4((rec.X - pad) * invW, (rec.Y + rec.Height + pad) * invH,
                        (rec.X + rec.Width + pad) * invW, (rec.Y - pad) * invH);
                    batch.Add(origin + right * x0 + up * y0, origin + right * x1 + up * y0,
                        origin + right * x1 + up * y1, origin + right * x0 + up * y1, uv, color);
                }
                pen += Advance(g);
            }
            lineNo++;
            start = i + 1;
        }
    }

    float LineWidth(string s, int start, int end)
    {
        float w = 0f;
        for (int k = start; k < end; k++) w += Advance(Glyph(s[k]));
        return w;
    }

    float Advance(int g)
    {
        var info = font.Glyphs[g];
        return info.AdvanceX != 0 ? info.AdvanceX : font.Recs[g].Width;
    }

    int Glyph(char c) => c < CachedGlyphs ? glyphIndex[c] : Raylib.GetGlyphIndex(font, c);

    public void Dispose()
    {
        if (ownsFont) Raylib.UnloadFont(font);
    }
}
