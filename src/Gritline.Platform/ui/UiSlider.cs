/*
 * Holds a clamped number and mirrors it on screen through the anchors of two optional rectangles.
 * Pointer presses, drags, arrow moves and the property setters all end in Set, which clamps,
 * rounds, stores, redraws and then notifies. NormalizedValue is the bridge between the number and
 * the screen: UpdateVisuals reads it to place the rectangles and SetFromPointer writes it from a
 * position.
 */
using System.Numerics;
using Gritline.Platform.Core;

namespace Gritline.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the
/// slider, by left and right while it is selected, or from code. Its value-changed actions run whenever the
/// value changes. It stretches <see cref="FillRect"/> up to the value and moves <see cref="HandleRect"/> there.
/// </summary>
public sealed class UiSlider : Selectable, IDragHandler
{
    float minValue, maxValue = 1f, value;

    public UiSlider() { OnValueChanged = new UiEvent<float>(this); }

    public UiEvent<float> OnValueChanged { get; }

    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public bool WholeNumbers;

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, notify: true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0. Reversed bounds work: with min 10,
        // max 0 and value 4 this is -6 / -10 = 0.6.
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        // NaN would pass through the clamp and, never being equal to itself, defeat the unchanged
        // check below.
        if (float.IsNaN(v)) v = minValue;
        // Math.Clamp throws when its lower bound exceeds the upper one, which happens here when
        // MinValue is set above MaxValue.
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        // Stopping here also ends the recursion when a value-changed action writes the same value
        // back.
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Puts the fill and the handle where the value is.</summary>
    internal void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // Screen y grows downwards, so a bottom-to-top slider fills from the bottom edge (1) upwards.
        float edge = reverse ? 1f - n : n;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Only the edge at the value moves. At n = 0.25 a bottom-to-top fill spans Y 0.75 to
            // 1, a top-to-bottom one 0 to 0.25.
            if (vertical) { if (reverse) min.Y = edge; else max.Y = edge; }
            else { if (reverse) min.X = edge; else max.X = edge; }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors meet at the value along the slider, while the handle still spans the
            // full extent across it.
            if (vertical) min.Y = max.Y = edge; else min.X = max.X = edge;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) SetFromPointer(e.Position);
    }

    /// <summary>
    /// Uses the absolute position rather than the delta, so a pointer dragged past an end holds the
    /// value at that end.
    /// </summary>
    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable) SetFromPointer(e.Position);
    }

    void SetFromPointer(Vector2 p)
    {
        var r = ScreenRect;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float t = vertical
            ? (r.Height > 0f ? (p.Y - r.Y) / r.Height : 0f)
            : (r.Width > 0f ? (p.X - r.X) / r.Width : 0f);
        t = Math.Clamp(t, 0f, 1f);
        // Mirrors the edge computed in UpdateVisuals: a right-to-left slider pressed at 0.2 from
        // its left gets 0.8.
        if (Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop) t = 1f - t;
        NormalizedValue = t;
    }

    /// <summary>
    /// Returning false lets ProcessKeyboard move the selection instead; true keeps it here, even
    /// when the value is already at its limit.
    /// </summary>
    internal override bool OnMoveHorizontal(int direction)
    {
        if (!IsInteractable || Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom) return false;
        float step = WholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        if (Direction == SliderDirection.RightToLeft) direction = -direction;
        Value = value + step * direction;
        return true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>
    /// Writes the fields directly, so copying neither clamps nor notifies nor moves the rectangles;
    /// OnEnable places them.
    /// </summary>
    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        var s = (UiSlider)source;
        minValue = s.minValue;
        maxValue = s.maxValue;
        value = s.value;
        OnValueChanged.CopyCallsFrom(s.OnValueChanged, ctx);
    }
}
