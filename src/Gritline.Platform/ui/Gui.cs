using Gritline.Platform.Core;
using Gritline.Platform.Graphics;

namespace Gritline.Platform.UI;

/// <summary>How an immediate-mode label looks.</summary>
public sealed class GuiStyle
{
    public float FontSize = 14f;
    public Color Color = Color.White;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool WordWrap = true;
    public string FontName = UiFonts.Default;

    public static GuiStyle Label { get; } = new();
}

/// <summary>
/// Immediate-mode drawing for the GUI pass: call these from a behaviour's OnGui and they show for that frame
/// only, on top of every canvas. Rectangles are screen pixels from the top-left corner, not canvas units.
/// </summary>
public static class Gui
{
    /// <summary>Tints every label drawn after it in this GUI pass; back to white at the start of each pass.</summary>
    public static Color Color { get; set; } = Color.White;

    public static void Label(Rect position, string? text) => Label(position, text, GuiStyle.Label);

    public static void Label(Rect position, string? text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        Engine.Current.UI.AddGuiLabel(position, text, style, Color);
    }
}

/// <summary>One label of this frame's GUI pass.</summary>
public readonly struct GuiLabel
{
    internal GuiLabel(Rect rect, string text, GuiStyle style, Color color)
    {
        Rect = rect;
        Text = text;
        FontSize = style.FontSize;
        Color = style.Color * color;
        Alignment = style.Alignment;
        WordWrap = style.WordWrap;
        FontName = style.FontName;
    }

    public Rect Rect { get; }
    public string Text { get; }
    public float FontSize { get; }
    public Color Color { get; }
    public TextAnchor Alignment { get; }
    public bool WordWrap { get; }
    public string FontName { get; }
}
