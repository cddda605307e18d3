using Gritline.Platform.Graphics;

namespace Gritline.Platform.UI;

/// <summary>The tints a control gives its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Selected, Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Selected = new Color(0.96f, 0.96f, 0.96f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// A control the player can point at, press, and reach with the keyboard or gamepad: the base of buttons,
/// toggles, sliders and input fields. Its look follows its state through <see cref="Colors"/>, applied to
/// <see cref="TargetGraphic"/> (by default the graphic on the same object).
/// </summary>
public abstract class Selectable : UiElement, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;
    public ColorBlock Colors = ColorBlock.Default;
    public UiGraphic? TargetGraphic;

    internal int pointersInside;
    internal int pointersDown;

    public bool IsPointerInside => pointersInside > 0;
    public bool IsPointerDown => pointersDown > 0;
    public bool IsSelected => system != null && ReferenceEquals(system.Selected, this);

    /// <summary>Whether the control reacts to the player now: interactable, enabled and in an active object.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : IsSelected ? SelectionState.Selected
        : SelectionState.Normal;

    internal UiGraphic? ResolvedTarget => TargetGraphic ?? GetComponent<UiGraphic>();

    internal Color StateTint => State switch
    {
        SelectionState.Disabled => Colors.Disabled,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Highlighted => Colors.Highlighted,
        SelectionState.Selected => Colors.Selected,
        _ => Colors.Normal,
    };

    /// <summary>Selects this control for the keyboard and gamepad, as if navigated to.</summary>
    public void Select() => system?.SetSelected(this);

    public virtual void OnPointerDown(PointerEvent e) => pointersDown++;
    public virtual void OnPointerUp(PointerEvent e) => pointersDown = Math.Max(0, pointersDown - 1);
    public virtual void OnPointerEnter(PointerEvent e) => pointersInside++;
    public virtual void OnPointerExit(PointerEvent e) => pointersInside = Math.Max(0, pointersInside - 1);

    /// <summary>Enter, Space or the gamepad's South button while selected.</summary>
    internal virtual void SubmitFromKeyboard() { }

    /// <summary>Left or right while selected; true when the control used it (a slider moves instead of the selection).</summary>
    internal virtual bool OnMoveHorizontal(int direction) => false;

    protected internal override void OnDisable()
    {
        pointersInside = 0;
        pointersDown = 0;
        if (IsSelected) system!.SetSelected(null);
    }
}
