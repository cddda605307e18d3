using Gritline.Platform.Core;

namespace Gritline.Platform.UI;

/// <summary>
/// An on/off switch. Its value-changed actions run whenever the value really changes, by a click or from
/// code; setting the value it already has runs nothing. <see cref="Graphic"/> (the check mark) shows while on.
/// </summary>
public sealed class UiToggle : Selectable, IPointerClickHandler
{
    bool isOn;
    UiToggleGroup? group;

    public UiToggle() { OnValueChanged = new UiEvent<bool>(this); }

    public UiEvent<bool> OnValueChanged { get; }

    public UiGraphic? Graphic;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public UiToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Remove(this);
            group = value;
            if (group != null && IsActiveAndEnabled) group.Add(this);
            if (group != null && isOn) group.TurnedOn(this);
        }
    }

    /// <summary>Changes the value without running the value-changed actions (to show a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) Flip();
    }

    internal override void SubmitFromKeyboard()
    {
        if (IsInteractable) Flip();
    }

    void Flip()
    {
        // The last toggle on in a group that may not be empty stays on.
        if (isOn && group != null && !group.AllowSwitchOff) return;
        IsOn = !isOn;
    }

    internal void SetFromGroup(bool value) => Set(value, notify: true, fromGroup: true);

    void Set(bool value, bool notify, bool fromGroup = false)
    {
        if (isOn == value) return;
        isOn = value;
        UpdateGraphic();
        if (value && !fromGroup) group?.TurnedOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void UpdateGraphic()
    {
        if (Graphic != null) Graphic.hiddenByControl = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        group?.Add(this);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.Remove(this);
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        var s = (UiToggle)source;
        isOn = s.isOn;
        group = s.group != null ? ctx.Remap(s.group) : null;
        OnValueChanged.CopyCallsFrom(s.OnValueChanged, ctx);
    }
}
