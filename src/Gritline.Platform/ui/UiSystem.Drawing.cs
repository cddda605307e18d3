using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.Graphics;

namespace Gritline.Platform.UI;

// Turns the layout into draw commands: image shapes (with fill and rotation), glyph runs, the editing caret
// and the GUI pass's labels. The window's painter only executes these.
public sealed partial class UiSystem
{
    const float CaretBlinkPeriod = 1f;
    readonly List<TextLine> guiLines = new();

    /// <summary>The commands of the last <see cref="BuildDrawList"/>.</summary>
    public UiDrawList DrawList => drawList;

    /// <summary>
    /// Builds this frame's draw commands for a screen of the given size (laying out again if the size differs
    /// from the last layout's).
    /// </summary>
    public UiDrawList BuildDrawList(int screenWidth, int screenHeight)
    {
        if (screenWidth != laidWidth || screenHeight != laidHeight)
        {
            Layout(screenWidth, screenHeight);
            ApplyTints();
        }
        drawList.Clear();
        var editing = Selected as UiInputField;
        if (editing is { IsFocused: false }) editing = null;
        AddGraphics(editing, aboveGui: false);
        for (int i = 0; i < guiLabels.Count; i++) AddGuiLabel(guiLabels[i]);
        AddGraphics(editing, aboveGui: true);
        return drawList;
    }

    void AddGraphics(UiInputField? editing, bool aboveGui)
    {
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (!g.IsVisible || (g.canvas?.AboveGui ?? false) != aboveGui) continue;
            drawList.SetClip(g.hasClip, g.clipRect);
            bool isEditedText = editing != null && ReferenceEquals(editing.TextComponent, g);
            if (isEditedText && editing!.HasSelection) AddSelection(editing);
            if (g is UiImage image) AddImage(image);
            else if (g is UiText text) AddText(text);
            if (isEditedText) AddCaret(editing!);
        }
        drawList.SetClip(false, default);
    }

    void AddText(UiText text)
    {
        var lines = text.Lines;
        if (lines.Count == 0) return;
        var r = text.ScreenRect;
        var scale = text.PixelScale;
        float width = scale.X > 0f ? r.Width / scale.X : 0f, height = scale.Y > 0f ? r.Height / scale.Y : 0f;
        int first = drawList.Glyphs.Count;
        var metrics = text.Metrics;
        for (int l = 0; l < lines.Count; l++)
        {
            var origin = r.Position + text.LineOrigin(l, width, height) * scale;
            AddGlyphs(text.Chars, lines[l], origin, metrics, text.FontSize * scale.X);
        }
        AddTextCommand(first, text.DrawColor, text.FontSize * scale.Y, text.FontName, text);
    }

    void AddGuiLabel(in GuiLabel label)
    {
        var metrics = UiFonts.Get(label.FontName);
        TextLayout.Layout(label.Text, metrics, label.FontSize, label.Rect.Width, label.WordWrap, guiLines);
        float lineHeight = label.FontSize * metrics.LineHeight;
        float top = label.Rect.Y + (label.Rect.Height - guiLines.Count * lineHeight) * label.Alignment.Vertical();
        int first = drawList.Glyphs.Count;
        for (int l = 0; l < guiLines.Count; l++)
        {
            float x = label.Rect.X + (label.Rect.Width - guiLines[l].Width) * label.Alignment.Horizontal();
            AddGlyphs(label.Text, guiLines[l], new Vector2(x, top + l * lineHeight), metrics, label.FontSize);
        }
        AddTextCommand(first, label.Color, label.FontSize, label.FontName, null);
    }

    void AddGlyphs(ReadOnlySpan<char> text, TextLine line, Vector2 origin, IFontMetrics metrics, float advanceScale)
    {
        float x = origin.X;
        for (int i = line.Start; i < line.Start + line.Length; i++)
        {
            char c = text[i];
            if (c != ' ' && c != '\r' && c != '\t') drawList.Glyphs.Add(new UiGlyph(c, new Vector2(x, origin.Y)));
            x += metrics.Advance(c) * advanceScale;
        }
    }

    void AddTextCommand(int first, Color color, float fontSize, string fontName, UiElement? source)
    {
        int count = drawList.Glyphs.Count - first;
        if (count > 0) drawList.AddText(color, first, count, fontSize, fontName, source);
    }

    void AddCaret(UiInputField field)
    {
        double now = Engine?.Clock.UnscaledTime ?? 0;
        if (now % CaretBlinkPeriod >= CaretBlinkPeriod * 0.5) return;
        var line = CaretLine(field.TextComponent!);
        float x = field.CaretScreenX(field.CaretPosition);
        float w = Math.Max(1f, field.TextComponent!.PixelScale.X * 1.5f);
        drawList.AddRect(new Rect(x, line.Y, w, line.Height), field.CaretColor, null);
    }

    void AddSelection(UiInputField field)
    {
        var line = CaretLine(field.TextComponent!);
        float x0 = field.CaretScreenX(field.SelectionStart);
        float x1 = field.CaretScreenX(field.SelectionStart + field.SelectionLength);
        drawList.AddRect(new Rect(x0, line.Y, x1 - x0, line.Height), field.SelectionColor, null);
    }

    /// <summary>The screen band of a field's single text line (vertical position follows the alignment).</summary>
    static Rect CaretLine(UiText t)
    {
        var r = t.ScreenRect;
        float h = t.LineHeight * t.PixelScale.Y;
        float y = r.Y + (r.Height - h) * t.Alignment.Vertical();
        return new Rect(r.X, y, r.Width, h);
    }

    void AddImage(UiImage image)
    {
        float fill = image.FillAmount;
        if (fill <= 0f) return;
        var r = image.ScreenRect;
        int first = drawList.BeginShape();
        if (fill >= 1f) AddQuad(r, r);
        else if (image.FillMethod == ImageFillMethod.Horizontal)
        {
            float w = r.Width * fill;
            AddQuad(r, image.FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height));
        }
        else if (image.FillMethod == ImageFillMethod.Vertical)
        {
            float h = r.Height * fill;
            // Origin 0 is the bottom edge, which on the screen is the larger y.
            AddQuad(r, image.FillOrigin == 1 ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h));
        }
        else AddRadial(r, fill, image.FillOrigin, image.FillClockwise);

        if (image.Rotation != 0f) Rotate(first, image.ScreenPivot, image.Rotation);
        drawList.EndShape(first, image.DrawColor, image, image.Texture);
    }

    void AddQuad(Rect whole, Rect part)
    {
        AddPoint(whole, new Vector2(part.X, part.Y));
        AddPoint(whole, new Vector2(part.X, part.YMax));
        AddPoint(whole, new Vector2(part.XMax, part.YMax));
        AddPoint(whole, new Vector2(part.XMax, part.Y));
    }

    void AddPoint(Rect whole, Vector2 p)
    {
        var uv = new Vector2(whole.Width > 0f ? (p.X - whole.X) / whole.Width : 0f, whole.Height > 0f ? (p.Y - whole.Y) / whole.Height : 0f);
        drawList.Vertices.Add(new UiVertex(p, uv));
    }

    /// <summary>
    /// A pie of the rectangle: the centre, then the rectangle's outline from the origin side round through
    /// <paramref name="fill"/> of a turn, with a vertex at every corner passed so the edges stay straight.
    /// </summary>
    void AddRadial(Rect r, float fill, int origin, bool clockwise)
    {
        var center = r.Center;
        var half = r.Size * 0.5f;
        // Start directions on the screen (y down): bottom, right, top, left.
        float startAngle = (origin & 3) switch { 0 => MathF.PI * 0.5f, 1 => 0f, 2 => -MathF.PI * 0.5f, _ => MathF.PI };
        float sign = clockwise ? 1f : -1f;   // with y down, a growing angle turns clockwise on the screen
        float sweep = fill * MathF.Tau;

        AddPoint(r, center);
        AddPoint(r, Boundary(center, half, startAngle));
        Span<float> corners = stackalloc float[4];
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector2(k == 0 || k == 3 ? half.X : -half.X, k < 2 ? half.Y : -half.Y);
            float a = MathF.Atan2(corner.Y, corner.X);
            float along = (a - startAngle) * sign;
            along %= MathF.Tau;
            if (along < 0f) along += MathF.Tau;
            if (along > 1e-5f && along < sweep) corners[n++] = along;
        }
        corners[..n].Sort();
        for (int k = 0; k < n; k++) AddPoint(r, Boundary(center, half, startAngle + sign * corners[k]));
        AddPoint(r, Boundary(center, half, startAngle + sign * sweep));
    }

    static Vector2 Boundary(Vector2 center, Vector2 half, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.PositiveInfinity;
        float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.PositiveInfinity;
        return center + d * MathF.Min(tx, ty);
    }

    /// <summary>Turns the shape's vertices about <paramref name="pivot"/>, counter-clockwise on the screen.</summary>
    void Rotate(int first, Vector2 pivot, float degrees)
    {
        float a = degrees * EulerMath.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var vertices = drawList.Vertices;
        for (int i = first; i < vertices.Count; i++)
        {
            var d = vertices[i].Position - pivot;
            // Screen y points down, so counter-clockwise on the screen is (x, y) -> (x cos + y sin, -x sin + y cos).
            var p = pivot + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
            vertices[i] = new UiVertex(p, vertices[i].Uv);
        }
    }
}
