using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// An on-screen pedal or steering button: held, its value ramps up towards 1; released, it ramps back to 0,
/// so a thumb on glass feels like a pedal rather than a switch.
/// </summary>
public sealed class UIButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Current analogue value, 0 to 1.</summary>
    public float inputValue;

    /// <summary>Ramp speed in units per second, both ways.</summary>
    public float inputSensitivity = 1.5f;

    /// <summary>True between the pointer going down on the button and its release.</summary>
    public bool buttonPressed;

    public void OnPointerDown(PointerEvent e) => buttonPressed = true;

    // The release arrives even when the finger slid off the button, so the throttle never sticks.
    public void OnPointerUp(PointerEvent e) => buttonPressed = false;

    protected override void OnFrame()
    {
        float step = GameTime.DeltaTime * inputSensitivity;
        inputValue = Math.Clamp(buttonPressed ? inputValue + step : inputValue - step, 0f, 1f);
    }
}
