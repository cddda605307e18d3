using System.Numerics;
using Gritline.Platform.Audio;
using Gritline.Platform.Core;
using Gritline.Platform.Graphics;
using Gritline.Platform.Input;

namespace Gritline.Platform.UI;

/// <summary>
/// Runs the UI of one engine. At the start of every frame it lays out every enabled canvas for the current
/// screen size, delivers pointer events (mouse and fingers) and moves the keyboard/gamepad selection; before
/// drawing it lays out again (behaviours changed things during the frame) and collects the GUI pass's labels.
/// The same layout serves hit tests, headless tests and the window's painter, so they always agree.
/// </summary>
public sealed partial class UiSystem : EngineModule
{
    const float NavigateDelay = 0.5f, NavigateRepeat = 0.1f, StickThreshold = 0.5f;

    // Made big enough for a busy screen at once: a panel that opens mid-race (the results) must not grow them.
    readonly List<Canvas> canvases = new(16);
    readonly List<Canvas> sortedCanvases = new(16);
    readonly List<UiGraphic> graphics = new(512);
    readonly List<Selectable> selectables = new(128);
    readonly List<GuiLabel> guiLabels = new(16);
    readonly List<UiScrollView> scrollViews = new(8);
    bool revealSelected;
    readonly PointerState[] pointers;
    readonly UiDrawList drawList = new();
    InputState input = null!;
    int nextCanvasOrder;
    int laidWidth = -1, laidHeight = -1;
    Vector2 heldDirection;
    double nextNavigateTime;

    public UiSystem()
    {
        pointers = new PointerState[InputState.MaxTouches + 1];
        pointers[0] = new PointerState(PointerEvent.MouseId);
        for (int i = 1; i < pointers.Length; i++) pointers[i] = new PointerState(int.MinValue);
    }

    /// <summary>The UI of the current engine.</summary>
    public static UiSystem Current => Engine.Current.UI;

    /// <summary>Counts layouts; an element laid out in the latest one carries this number.</summary>
    public long LayoutPass { get; private set; }

    /// <summary>Every graphic of the last layout, bottom to top.</summary>
    public IReadOnlyList<UiGraphic> Graphics => graphics;

    /// <summary>Every enabled control of the last layout, in hierarchy order (the Tab order).</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    /// <summary>Labels of this frame's GUI pass.</summary>
    public IReadOnlyList<GuiLabel> GuiLabels => guiLabels;

    /// <summary>The control that the keyboard and gamepad act on, if any.</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>True while an input field takes the keyboard; game shortcuts should keep quiet then.</summary>
    public bool IsEditingText => Selected is UiInputField { IsFocused: true };

    /// <summary>
    /// True in the frame in which a key (Escape, Return, Tab) ended typing in an input field: that key belongs
    /// to the field, and a screen that also reads it as "back" or "go" should not.
    /// </summary>
    public bool TextEditEndedThisFrame { get; private set; }

    public PointerEvent MousePointer => pointers[0].Event;

    protected internal override void OnAttached(Engine engine) => input = engine.Input;

    protected internal override void OnFrameBegin()
    {
        Layout(Screen.Width, Screen.Height);
        ProcessPointers();
        ProcessKeyboard();
    }

    protected internal override void OnBeforeDraw(float alpha)
    {
        Layout(Screen.Width, Screen.Height);
        ApplyTints();
        guiLabels.Clear();
        Gui.Color = Color.White;
    }

    protected internal override void OnSceneUnloaded()
    {
        if (Selected != null && !Selected.Exists) Selected = null;
    }

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.enableOrder = nextCanvasOrder++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void AddGuiLabel(Rect rect, string text, GuiStyle style, Color color) =>
        guiLabels.Add(new GuiLabel(rect, text, style, color));

    public void SetSelected(Selectable? selectable)
    {
        if (ReferenceEquals(Selected, selectable)) return;
        var previous = Selected;
        Selected = selectable;
        revealSelected = true;
        if (previous is UiInputField field) field.DeactivateInputField();
    }

    // ---- layout ----------------------------------------------------------------------------------------

    /// <summary>Lays out every enabled canvas for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Layout(int width, int height)
    {
        RevealSelected();
        LayoutPass++;
        laidWidth = width;
        laidHeight = height;
        graphics.Clear();
        selectables.Clear();
        scrollViews.Clear();
        SortCanvases();
        var screen = new Rect(0f, 0f, width, height);
        for (int i = 0; i < sortedCanvases.Count; i++)
        {
            var canvas = sortedCanvases[i];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            float scale = canvas.ScaleFor(width, height);
            canvas.ScaleFactor = scale;
            var t = canvas.Transform;
            var none = new Clip();
            Assign(t.SceneObject, screen, screen.Center, new Vector2(scale), 0f, canvas, none);
            for (int c = 0; c < t.ChildCount; c++) LayoutNode(t.GetChild(c), screen, new Vector2(scale), canvas, none);
        }
    }

    /// <summary>The scroll viewport an element lies in, if any: what it is drawn and hit inside of.</summary>
    readonly record struct Clip(bool On, Rect Rect, UiScrollView? View);

    /// <summary>
    /// A control the keyboard or gamepad has just selected inside a scroll view is scrolled into view, by where
    /// the last layout put it, before this layout runs.
    /// </summary>
    void RevealSelected()
    {
        if (!revealSelected) return;
        revealSelected = false;
        var s = Selected;
        if (s == null || !s.IsLaidOut || s.scrollView == null || !s.scrollView.IsLaidOut) return;
        s.scrollView.Reveal(s.ScreenRect);
    }

    void LayoutNode(Transform t, Rect parent, Vector2 parentScale, Canvas canvas, Clip clip)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf) return;
        FindLayoutParts(obj, out var rt, out var view);
        Rect rect = parent;
        Vector2 pivot = parent.Center, scale = parentScale;
        float rotation = 0f;
        if (rt != null)
        {
            var local = new Rect(0f, 0f, parent.Width / parentScale.X, parent.Height / parentScale.Y);
            var inParent = RectTransform.Resolve(local, rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta, out var pivotLocal);
            var ls = t.LocalScale;
            scale = parentScale * new Vector2(ls.X, ls.Y);
            pivot = parent.Position + pivotLocal * parentScale;
            var min = pivot + (inParent.Position - pivotLocal) * scale;
            rect = new Rect(min.X, min.Y, inParent.Width * scale.X, inParent.Height * scale.Y);
            // Most elements never turn; skip the Euler conversion for them.
            if (t.Rotation != Quaternion.Identity) rotation = t.EulerAngles.Z;
            float cs = canvas.ScaleFactor;
            rt.canvasRect = new Rect(rect.X / cs, rect.Y / cs, rect.Width / cs, rect.Height / cs);
        }
        Assign(obj, rect, pivot, scale, rotation, canvas, clip);
        if (view is { IsActiveAndEnabled: true })
        {
            view.PlaceContent();
            scrollViews.Add(view);
            clip = new Clip(true, clip.On ? clip.Rect.Intersection(rect) : rect, view);
        }
        for (int c = 0; c < t.ChildCount; c++) LayoutNode(t.GetChild(c), rect, scale, canvas, clip);
        view?.Measure();
    }

    // Every UI node is laid out twice a frame: one pass over its components with exact type tests (both types
    // are sealed) costs far less than two generic component searches.
    static void FindLayoutParts(SceneObject obj, out RectTransform? rt, out UiScrollView? view)
    {
        rt = null;
        view = null;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            if (rt == null && c is RectTransform r) rt = r;
            else if (view == null && c is UiScrollView v) view = v;
        }
    }

    void Assign(SceneObject obj, Rect rect, Vector2 pivot, Vector2 scale, float rotation, Canvas canvas, Clip clip)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiElement e) continue;
            e.screenRect = rect;
            e.screenPivot = pivot;
            e.pixelScale = scale;
            e.rotation = rotation;
            e.canvas = canvas;
            e.layoutPass = LayoutPass;
            e.system = this;
            e.hasClip = clip.On;
            e.clipRect = clip.Rect;
            e.scrollView = clip.View;
            if (!e.IsActiveAndEnabled) continue;
            switch (e)
            {
                case UiText text:
                    text.EnsureLayout(scale.X > 0f ? rect.Width / scale.X : 0f);
                    if (!text.IsClippedAway) graphics.Add(text);
                    break;
                case UiGraphic g:
                    if (!g.IsClippedAway) graphics.Add(g);
                    break;
                case UiSlider slider:
                    slider.UpdateVisuals();
                    selectables.Add(slider);
                    break;
                case UiToggle toggle:
                    toggle.UpdateGraphic();
                    selectables.Add(toggle);
                    break;
                case UiInputField field:
                    field.UpdateDisplay();
                    selectables.Add(field);
                    break;
                case Selectable s:
                    selectables.Add(s);
                    break;
            }
        }
    }

    static bool IsNested(Canvas canvas)
    {
        for (var p = canvas.Transform.Parent; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    void SortCanvases()
    {
        sortedCanvases.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int at = sortedCanvases.Count;
            while (at > 0 && Before(c, sortedCanvases[at - 1])) at--;
            sortedCanvases.Insert(at, c);
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.enableOrder < b.enableOrder);

    void ApplyTints()
    {
        for (int i = 0; i < graphics.Count; i++) graphics[i].tint = Color.White;
        for (int i = 0; i < selectables.Count; i++)
        {
            var target = selectables[i].ResolvedTarget;
            if (target != null) target.tint = selectables[i].StateTint;
        }
    }

    // ---- hit testing -----------------------------------------------------------------------------------

    /// <summary>The topmost visible graphic under a screen point that takes pointer hits, by the last layout.</summary>
    public UiGraphic? HitTest(Vector2 screenPoint)
    {
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (g.RaycastTarget && !g.hiddenByControl && g.IsActiveAndEnabled && g.screenRect.Contains(screenPoint) &&
                (!g.hasClip || g.clipRect.Contains(screenPoint))) return g;
        }
        return null;
    }

    /// <summary>The topmost scroll view whose viewport holds a screen point, by the last layout.</summary>
    public UiScrollView? ScrollViewAt(Vector2 screenPoint)
    {
        for (int i = scrollViews.Count - 1; i >= 0; i--)
        {
            var v = scrollViews[i];
            if (v.ScreenRect.Contains(screenPoint) && (!v.hasClip || v.clipRect.Contains(screenPoint))) return v;
        }
        return null;
    }

    /// <summary>Whether a screen point is over any UI that takes pointer hits (game code can ignore such clicks).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => HitTest(screenPoint) != null;
}
