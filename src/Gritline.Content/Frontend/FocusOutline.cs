using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// An orange frame round the focused control when its own highlight is small (a toggle's box, a slider's
/// handle, a text field), so the focus reads from the sofa as clearly as on a button.
/// </summary>
public sealed class FocusOutline : Behaviour
{
    const float Margin = 6f;

    public RectTransform? frame;
    public Canvas? canvas;

    public static FocusOutline Build()
    {
        var canvas = MenuStyle.Canvas("Focus outline", sortOrder: 20);
        canvas.Navigation = false;
        var frame = UiFactory.CreateElement("Frame", canvas);
        frame.Place(Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f), Vector2.Zero);
        TrackPanel.Frame(frame, MenuStyle.Accent, 3f);
        var outline = canvas.SceneObject.AddComponent<FocusOutline>();
        outline.frame = frame;
        outline.canvas = canvas;
        frame.SceneObject.SetActive(false);
        return outline;
    }

    protected override void OnLateFrame()
    {
        if (frame == null || canvas == null) return;
        var selected = UiSystem.Current.Selected;
        bool show = selected is UiToggle or UiSlider or UiInputField && selected.IsLaidOut && selected.IsInteractable;
        if (frame.SceneObject.ActiveSelf != show) frame.SceneObject.SetActive(show);
        if (!show) return;
        float scale = Math.Max(1e-3f, canvas.ScaleFactor);
        var r = selected!.ScreenRect;
        frame.AnchoredPosition = new Vector2(r.X / scale - Margin, r.Y / scale - Margin);
        frame.SizeDelta = new Vector2(r.Width / scale + 2f * Margin, r.Height / scale + 2f * Margin);
    }
}
