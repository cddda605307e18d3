using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The race screens' one look: a palette of dark glass panels, warm sand for headings and the player's own
/// values, lime for the player in a list, red for danger; a type scale of a few fixed sizes; and the builders
/// that put texts, panels and buttons together in that look, so every screen reads the same.
/// </summary>
public static class HudStyle
{
    // Palette.
    public static readonly Color Glass = new(0.045f, 0.052f, 0.068f, 0.78f);
    public static readonly Color GlassSolid = new(0.07f, 0.08f, 0.1f, 0.96f);
    public static readonly Color Backdrop = new(0.01f, 0.012f, 0.018f, 0.6f);
    public static readonly Color Rule = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Sand = new(1f, 0.66f, 0.22f);
    public static readonly Color Ink = new(0.07f, 0.06f, 0.05f);
    public static readonly Color Text = new(0.95f, 0.94f, 0.91f);
    public static readonly Color Dim = new(0.64f, 0.67f, 0.72f);
    public static readonly Color Lime = new(0.6f, 0.95f, 0.38f);
    public static readonly Color Danger = new(1f, 0.3f, 0.22f);
    public static readonly Color Nitro = new(0.3f, 0.78f, 1f);
    public static readonly Color Slate = new(0.19f, 0.22f, 0.27f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.55f);

    // Type scale, in canvas units of the 1280x720 reference.
    public const float Display = 140f;
    public const float Title = 44f;
    public const float Headline = 52f;
    public const float Large = 30f;
    public const float Body = 22f;
    public const float Small = 18f;
    public const float Caption = 14f;

    public static UiText Label(string name, Component parent, string text, float size, Color color,
        TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var t = UiFactory.CreateText(name, parent, text, size, anchor, color);
        t.Wrap = false;
        return t;
    }

    /// <summary>A text with a soft shadow under it, for texts over the moving picture.</summary>
    public static UiText ShadowedLabel(string name, Component parent, string text, float size, Color color,
        TextAnchor anchor, Vector2 anchorPoint, Vector2 position, Vector2 box)
    {
        var shadow = Label(name + " shadow", parent, text, size, Shadow, anchor);
        shadow.Rect().Place(anchorPoint, position + new Vector2(0f, size * 0.06f + 1.5f), box, new Vector2(0.5f, 0.5f));
        var label = Label(name, parent, text, size, color, anchor);
        label.Rect().Place(anchorPoint, position, box, new Vector2(0.5f, 0.5f));
        shadow.SceneObject.AddComponent<TextShadow>().source = label;
        return label;
    }

    public static UiImage Panel(string name, Component parent, Color color)
    {
        var p = UiFactory.CreateImage(name, parent, color);
        p.RaycastTarget = false;
        return p;
    }

    /// <summary>A thin line across a panel, at <paramref name="y"/> units from its top.</summary>
    public static void Divider(Component parent, float y, float inset = 18f)
    {
        var d = Panel("Rule", parent, Rule);
        d.Rect().Stretch(new Vector2(0f, 0f), new Vector2(1f, 0f), inset, 0f, inset, 0f);
        d.Rect().SizeDelta = new Vector2(-2f * inset, 1.5f);
        d.Rect().AnchoredPosition = new Vector2(0f, y);
    }

    /// <summary>A strip of accent colour along the top edge of a card: the mark every panel carries.</summary>
    public static void AccentTop(Component card, Color color, float thickness = 4f)
    {
        var bar = Panel("Accent", card, color);
        bar.Rect().Stretch(new Vector2(0f, 0f), new Vector2(1f, 0f));
        bar.Rect().SizeDelta = new Vector2(0f, thickness);
        bar.Rect().Pivot = new Vector2(0.5f, 0f);
        bar.Rect().AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// A button in the game's look: a face in sand (primary) or slate, its label, and a bright frame that shows
    /// while it is selected by keyboard or pad or under the mouse.
    /// </summary>
    public static UiPushButton Button(string name, Component parent, string label, Action? onClick, bool primary, Vector2 size,
        float fontSize = Body)
    {
        var frame = UiFactory.CreateImage(name, parent, Text.WithAlpha(0f), size);
        frame.RaycastTarget = false;
        var face = UiFactory.CreateImage("Face", frame, primary ? Sand : Slate);
        face.Rect().Stretch(Vector2.Zero, Vector2.One, 3f, 3f, 3f, 3f);
        var button = frame.SceneObject.AddComponent<UiPushButton>();
        button.TargetGraphic = face;
        button.Colors = new ColorBlock
        {
            Normal = Color.White,
            Highlighted = new Color(1.18f, 1.18f, 1.18f),
            Selected = new Color(1.18f, 1.18f, 1.18f),
            Pressed = new Color(0.8f, 0.8f, 0.8f),
            Disabled = new Color(0.6f, 0.6f, 0.6f, 0.5f),
        };
        var text = Label("Text", face, label, fontSize, primary ? Ink : Text, TextAnchor.MiddleCenter);
        text.Rect().Fill();
        frame.SceneObject.AddComponent<FocusFrame>().frame = frame;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    public static RectTransform Rect(this Component c) => c.GetComponent<RectTransform>()!;
}
