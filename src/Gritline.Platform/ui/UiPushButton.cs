using Gritline.Platform.Core;

namespace Gritline.Platform.UI;

/// <summary>
/// A push button: its click actions run when the pointer goes down and up on it, when it is submitted with
/// the keyboard or gamepad, or when code calls <see cref="Click"/>.
/// </summary>
public sealed class UiPushButton : Selectable, IPointerClickHandler
{
    public UiPushButton() { OnClick = new UiEvent(this); }

    public UiEvent OnClick { get; }

    /// <summary>Runs the click actions now, whatever the button's state, as a scene's script may.</summary>
    public void Click() => OnClick.Invoke();

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) Click();
    }

    internal override void SubmitFromKeyboard()
    {
        if (IsInteractable) Click();
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        OnClick.CopyCallsFrom(((UiPushButton)source).OnClick, ctx);
    }
}
