using System.Numerics;
using Gritline.Platform.Core;

namespace Gritline.Platform.Input;

/// <summary>
/// The game's view of the player's devices, for the current engine. Named axes: "Horizontal" and "Vertical"
/// (arrows or WASD eased over a third of a second, the gamepad's left stick and triggers), "Mouse X" and
/// "Mouse Y" (this frame's mouse movement; up is positive), "Mouse ScrollWheel".
/// </summary>
public static class Input
{
    public static InputState State => Engine.Current.Input;

    public static ScriptedInput Simulate => State.Simulate;

    public static float GetAxis(string name) => State.GetAxis(name);
    public static float GetAxisRaw(string name) => State.GetAxisRaw(name);

    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static bool AnyKeyDown => State.AnyKeyDown;

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static Vector2 MousePosition => State.MousePosition;
    public static Vector2 MouseDelta => State.MouseDelta;
    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool SimulateTouchWithMouse
    {
        get => State.SimulateTouchWithMouse;
        set => State.SimulateTouchWithMouse = value;
    }

    /// <summary>Acceleration in g; on desktop made up from the steering (see <see cref="InputState.Acceleration"/>).</summary>
    public static Vector3 Acceleration => State.Acceleration;

    public static ReadOnlySpan<char> TypedText => State.TypedText;

    public static bool GamepadConnected => State.GamepadConnected;
    public static bool GamepadInUse => State.GamepadInUse;
    public static bool GetGamepadButton(GamepadButton button) => State.GetGamepadButton(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => State.GetGamepadButtonDown(button);
    public static float GetGamepadAxis(GamepadAxis axis) => State.GetGamepadAxis(axis);
}
