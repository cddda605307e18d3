namespace Gritline.Game;

/// <summary>Turns its own enabling and disabling into the actions the scene binds to it.</summary>
public class EnableDisableEventHandler : Behaviour
{
    public UiEvent onEnableEvent;
    public UiEvent onDisableEvent;

    public EnableDisableEventHandler()
    {
        onEnableEvent = new UiEvent(this);
        onDisableEvent = new UiEvent(this);
    }

    protected override void OnEnable() => onEnableEvent.Invoke();
    protected override void OnDisable() => onDisableEvent.Invoke();
}
