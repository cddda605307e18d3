using System.Numerics;

namespace Gritline.Platform.Input;

/// <summary>
/// Scripted devices for headless runs: what a test presses here is seen by the game from the next frame on,
/// exactly as if a player had done it between two frames.
/// </summary>
public sealed class ScriptedInput
{
    readonly InputState state;

    internal ScriptedInput(InputState state) { this.state = state; }

    public void Press(Key key) => state.FeedKey(key, true);
    public void Release(Key key) => state.FeedKey(key, false);

    /// <summary>Presses and releases before the next frame: that frame reads it as pressed and released.</summary>
    public void Tap(Key key)
    {
        state.FeedKey(key, true);
        state.FeedKey(key, false);
    }

    public void Repeat(Key key) => state.FeedKeyRepeat(key);

    public void Type(string text)
    {
        foreach (char c in text) state.FeedChar(c);
    }

    public void MoveMouseTo(Vector2 position) => state.FeedMousePosition(position);
    public void MoveMouseTo(float x, float y) => state.FeedMousePosition(new Vector2(x, y));
    public void MoveMouseBy(Vector2 delta) => state.FeedMousePosition(state.MousePositionFed + delta);
    public void MouseDown(MouseButton button = MouseButton.Left) => state.FeedMouseButton(button, true);
    public void MouseUp(MouseButton button = MouseButton.Left) => state.FeedMouseButton(button, false);
    public void Scroll(float amount) => state.FeedScroll(new Vector2(0f, amount));

    public void TouchDown(int fingerId, Vector2 position) => state.FeedTouch(fingerId, position, true);
    public void TouchMove(int fingerId, Vector2 position) => state.FeedTouch(fingerId, position, true);
    public void TouchUp(int fingerId, Vector2 position) => state.FeedTouch(fingerId, position, false);

    public void Accelerometer(Vector3? gravity) => state.FeedAccelerometer(gravity);

    public void GamepadConnected(bool connected) => state.FeedGamepadConnected(connected);
    public void GamepadPress(GamepadButton button) => state.FeedGamepadButton(button, true);
    public void GamepadRelease(GamepadButton button) => state.FeedGamepadButton(button, false);
    public void GamepadAxis(GamepadAxis axis, float value) => state.FeedGamepadAxis(axis, value);

    /// <summary>Lets go of every key, button and finger.</summary>
    public void ReleaseAll() => state.ReleaseAll();
}
