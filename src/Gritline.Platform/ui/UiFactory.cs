using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.Graphics;

namespace Gritline.Platform.UI;

/// <summary>
/// Builds the usual UI pieces in a line each, the way scenes are written in code: a canvas, images, texts,
/// and controls made of their parts (a button with its label, a toggle with box and check mark, a slider with
/// fill and handle, an input field with text and placeholder). Every piece gets a rect transform centred in
/// its parent at 100×100 (or a size that suits it); place it with <see cref="RectTransform.Place"/> or
/// <see cref="RectTransform.Stretch"/>.
/// </summary>
public static class UiFactory
{
    public static readonly Color ControlColor = new(0.92f, 0.92f, 0.92f);
    public static readonly Color LabelColor = new(0.12f, 0.12f, 0.12f);

    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element (a panel's container, a layout group) under <paramref name="parent"/>.</summary>
    public static RectTransform CreateElement(string name, Component parent, Vector2? size = null)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        var rt = obj.AddComponent<RectTransform>();
        if (size is { } s) rt.SizeDelta = s;
        return rt;
    }

    public static UiImage CreateImage(string name, Component parent, Color color, Vector2? size = null)
    {
        var image = CreateElement(name, parent, size).SceneObject.AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    public static UiText CreateText(string name, Component parent, string text, float fontSize = 24f,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, Vector2? size = null)
    {
        var t = CreateElement(name, parent, size ?? new Vector2(160f, 30f)).SceneObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? Color.White;
        return t;
    }

    /// <summary>A button: a coloured image that takes the clicks, with its label as a child named "Text".</summary>
    public static UiPushButton CreateButton(string name, Component parent, string label, Action? onClick = null, Vector2? size = null)
    {
        var image = CreateImage(name, parent, ControlColor, size ?? new Vector2(160f, 40f));
        var button = image.SceneObject.AddComponent<UiPushButton>();
        button.TargetGraphic = image;
        var text = CreateText("Text", image, label, 20f, TextAnchor.MiddleCenter, LabelColor);
        text.GetComponent<RectTransform>()!.Fill();
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A toggle: a box ("Background") with a check mark ("Checkmark") and a label ("Label") to its right.</summary>
    public static UiToggle CreateToggle(string name, Component parent, string label, bool isOn = false, Vector2? size = null)
    {
        // The whole row takes the pointer, label included, through an invisible image.
        var root = CreateImage(name, parent, Color.Clear, size ?? new Vector2(200f, 30f));
        var box = CreateImage("Background", root, ControlColor);
        box.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(26f, 26f));
        var check = CreateImage("Checkmark", box, new Color(0.15f, 0.55f, 0.2f));
        check.GetComponent<RectTransform>()!.Stretch(Vector2.Zero, Vector2.One, 5f, 5f, 5f, 5f);
        check.RaycastTarget = false;
        var text = CreateText("Label", root, label, 20f, TextAnchor.MiddleLeft);
        text.GetComponent<RectTransform>()!.Stretch(Vector2.Zero, Vector2.One, left: 34f);

        var toggle = root.SceneObject.AddComponent<UiToggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.UpdateGraphic();
        return toggle;
    }

    /// <summary>A horizontal slider: a track ("Background") that takes the pointer, a "Fill" and a "Handle".</summary>
    public static UiSlider CreateSlider(string name, Component parent, float min = 0f, float max = 1f, float value = 0f, Vector2? size = null)
    {
        var track = CreateImage(name, parent, new Color(0.35f, 0.35f, 0.35f), size ?? new Vector2(240f, 20f));
        var fill = CreateImage("Fill", track, new Color(0.3f, 0.6f, 0.95f));
        fill.RaycastTarget = false;
        var fillRect = fill.GetComponent<RectTransform>()!;
        fillRect.Fill();
        var handle = CreateImage("Handle", track, Color.White);
        handle.RaycastTarget = false;
        var handleRect = handle.GetComponent<RectTransform>()!;
        handleRect.SizeDelta = new Vector2(14f, 8f);

        var slider = track.SceneObject.AddComponent<UiSlider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>An input field: a box with its text ("Text") and a greyed "Placeholder" shown while empty.</summary>
    public static UiInputField CreateInputField(string name, Component parent, string placeholder = "", Vector2? size = null)
    {
        var box = CreateImage(name, parent, Color.White, size ?? new Vector2(240f, 36f));
        var text = CreateText("Text", box, "", 20f, TextAnchor.MiddleLeft, LabelColor);
        text.Wrap = false;
        text.GetComponent<RectTransform>()!.Stretch(Vector2.Zero, Vector2.One, 8f, 2f, 8f, 2f);
        var hint = CreateText("Placeholder", box, placeholder, 20f, TextAnchor.MiddleLeft, new Color(0.5f, 0.5f, 0.5f));
        hint.Wrap = false;
        hint.GetComponent<RectTransform>()!.Stretch(Vector2.Zero, Vector2.One, 8f, 2f, 8f, 2f);

        var field = box.SceneObject.AddComponent<UiInputField>();
        field.TargetGraphic = box;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.UpdateDisplay();
        return field;
    }
}
