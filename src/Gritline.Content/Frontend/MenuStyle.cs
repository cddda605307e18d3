using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The front end's look: a dusk palette of dark glass panels, sand-coloured text and a burnt-orange accent
/// for whatever has the focus, and the few pieces every screen is made of. Buttons take their whole colour from
/// their state, so the focused one stands out in orange from across the room.
/// </summary>
public static class MenuStyle
{
    public static readonly Color Accent = new(0.95f, 0.47f, 0.1f);
    public static readonly Color AccentDark = new(0.72f, 0.32f, 0.06f);
    public static readonly Color Sand = new(0.97f, 0.92f, 0.82f);
    public static readonly Color Muted = new(0.72f, 0.68f, 0.62f);
    public static readonly Color Panel = new(0.06f, 0.06f, 0.08f, 0.82f);
    public static readonly Color PanelLight = new(0.14f, 0.13f, 0.14f, 0.9f);
    public static readonly Color Locked = new(0.82f, 0.2f, 0.14f);
    public static readonly Color Unlocked = new(0.45f, 0.8f, 0.35f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);

    public static readonly ColorBlock ButtonColors = new()
    {
        Normal = new Color(0.16f, 0.15f, 0.16f, 0.92f),
        Highlighted = new Color(0.3f, 0.27f, 0.25f, 0.95f),
        Selected = Accent,
        Pressed = AccentDark,
        Disabled = new Color(0.12f, 0.12f, 0.12f, 0.6f),
    };

    /// <summary>Controls whose tinted part is small (a toggle's box, a slider's handle) light up the same way.</summary>
    public static readonly ColorBlock PartColors = new()
    {
        Normal = new Color(0.85f, 0.82f, 0.78f),
        Highlighted = Color.White,
        Selected = Accent,
        Pressed = AccentDark,
        Disabled = new Color(0.4f, 0.4f, 0.4f, 0.6f),
    };

    /// <summary>
    /// A canvas for a front-end screen: laid out edge to edge on the 1280×720 reference, it scales to fit inside
    /// any window (a 4:3 one gets wider margins above and below) rather than spilling off its sides.
    /// </summary>
    public static Canvas Canvas(string name, int sortOrder)
    {
        var canvas = UiFactory.CreateCanvas(name, sortOrder);
        canvas.FitReference = true;
        return canvas;
    }

    public static RectTransform Place(this Component c, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        c.GetComponent<RectTransform>()!.Place(anchor, position, size, pivot);

    public static UiImage PanelImage(string name, Component parent, Color? color = null)
    {
        var image = UiFactory.CreateImage(name, parent, color ?? Panel);
        return image;
    }

    public static UiText Text(string name, Component parent, string text, float size, TextAnchor anchor = TextAnchor.MiddleLeft, Color? color = null)
    {
        var t = UiFactory.CreateText(name, parent, text, size, anchor, color ?? Sand);
        return t;
    }

    /// <summary>A flat button whose colour is its state, with a label in sand.</summary>
    public static UiPushButton Button(string name, Component parent, string label, Vector2 size, float fontSize = 24f)
    {
        var button = UiFactory.CreateButton(name, parent, label, null, size);
        var image = button.GetComponent<UiImage>()!;
        image.Color = Color.White;
        button.Colors = ButtonColors;
        var text = button.Transform.GetChild(0).SceneObject.GetComponent<UiText>()!;
        text.Color = Sand;
        text.FontSize = fontSize;
        return button;
    }

    /// <summary>A toggle styled like the menu: a light box that turns orange with the focus, an orange tick.</summary>
    public static UiToggle Toggle(string name, Component parent, string label, Vector2 size)
    {
        var toggle = UiFactory.CreateToggle(name, parent, label, false, size);
        toggle.Colors = PartColors;
        if (toggle.TargetGraphic is UiImage box) box.Color = Color.White;
        if (toggle.Graphic is UiImage check) check.Color = new Color(0.1f, 0.1f, 0.1f);
        var labelText = toggle.Transform.Find("Label")?.SceneObject.GetComponent<UiText>();
        if (labelText != null) { labelText.Color = Sand; labelText.FontSize = 22f; }
        return toggle;
    }

    public static UiSlider Slider(string name, Component parent, Vector2 size)
    {
        var slider = UiFactory.CreateSlider(name, parent, 0f, 1f, 1f, size);
        slider.Colors = PartColors;
        slider.GetComponent<UiImage>()!.Color = new Color(0.25f, 0.23f, 0.22f);
        slider.FillRect!.SceneObject.GetComponent<UiImage>()!.Color = AccentDark;
        slider.HandleRect!.SizeDelta = new Vector2(14f, 14f);
        slider.HandleRect.SceneObject.GetComponent<UiImage>()!.Color = Color.White;
        return slider;
    }

    /// <summary>A caption above or beside a control, in the muted sand of secondary text.</summary>
    public static UiText Caption(string name, Component parent, string text, float size = 18f) =>
        Text(name, parent, text, size, TextAnchor.MiddleLeft, Muted);

    /// <summary>The keys and buttons that work on the screen, in one line at its foot.</summary>
    public static UiText Hints(Component parent, string text)
    {
        var strip = UiFactory.CreateImage("Hints", parent, new Color(0.04f, 0.04f, 0.05f, 0.7f));
        strip.RaycastTarget = false;
        strip.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1280f, 34f), new Vector2(0.5f, 1f));
        var t = Text("Text", strip, text, 17f, TextAnchor.MiddleCenter, Sand);
        t.RectTransform!.Fill();
        return t;
    }
}
