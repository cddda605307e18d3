using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Shows a button's frame while the button is the keyboard and pad selection or under the mouse, so a player
/// without a mouse always sees which button Return or the pad's A will press.
/// </summary>
public sealed class FocusFrame : Behaviour
{
    public UiImage? frame;

    UiPushButton? button;

    protected override void OnStart() => button = GetComponent<UiPushButton>();

    protected override void OnLateFrame()
    {
        if (frame == null || button == null) return;
        bool lit = button.IsInteractable && (button.IsSelected || button.IsPointerInside);
        var c = frame.Color;
        float a = lit ? 1f : 0f;
        if (c.A != a) frame.Color = new Color(c.R, c.G, c.B, a);
    }
}
