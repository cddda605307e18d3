using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad into the engine's input state, once per frame before
/// the engine ticks. Key presses come from the window's queue of presses, not from comparing the key's state
/// in two frames: a key pressed and released between two frames is up in both, and would be lost.
/// </summary>
public static class DesktopInput
{
    const int Pad = 0;

    static readonly (RlKey device, Key key)[] keys = BuildKeyMap();
    static readonly Dictionary<RlKey, Key> keyOf = BuildKeyLookup();
    // Keys the window queued as pressed since the last poll, by raylib key code (the window keys read them too).
    static readonly bool[] pressedSincePoll = new bool[512];
    // The window's own level of each key at the last poll, in the order of the key map.
    static readonly bool[] keyDown = new bool[keys.Length];

    static readonly (RlPad device, GamepadButton button)[] padButtons =
    {
        (RlPad.RightFaceDown, GamepadButton.South), (RlPad.RightFaceRight, GamepadButton.East),
        (RlPad.RightFaceLeft, GamepadButton.West), (RlPad.RightFaceUp, GamepadButton.North),
        (RlPad.LeftFaceUp, GamepadButton.DPadUp), (RlPad.LeftFaceDown, GamepadButton.DPadDown),
        (RlPad.LeftFaceLeft, GamepadButton.DPadLeft), (RlPad.LeftFaceRight, GamepadButton.DPadRight),
        (RlPad.LeftTrigger1, GamepadButton.LeftShoulder), (RlPad.RightTrigger1, GamepadButton.RightShoulder),
        (RlPad.MiddleLeft, GamepadButton.Select), (RlPad.MiddleRight, GamepadButton.Start),
        (RlPad.LeftThumb, GamepadButton.LeftStick), (RlPad.RightThumb, GamepadButton.RightStick),
    };

    static bool wasFocused = true;
    // Some pads read 0 on a trigger until it is first moved, which would mean half throttle; trust a trigger
    // only once it has been seen at rest (-1).
    static bool leftTriggerSeen, rightTriggerSeen;

    public static void Poll(Engine engine)
    {
        var input = engine.Input;
        bool focused = Raylib.IsWindowFocused();
        if (!focused && wasFocused) input.ReleaseAll();   // key-ups will not arrive while another window has the keyboard
        wasFocused = focused;

        PollKeyboard(input);
        PollMouse(input);
        PollGamepad(input);
    }

    /// <summary>Whether <paramref name="key"/> was pressed since the previous poll, however briefly.</summary>
    public static bool WasPressed(RlKey key) => (uint)key < (uint)pressedSincePoll.Length && pressedSincePoll[(int)key];

    static void PollKeyboard(InputState input)
    {
        Array.Clear(pressedSincePoll);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code < (uint)pressedSincePoll.Length) pressedSincePoll[code] = true;
            // Down now; if it is already up again, the state below releases it, and the frame sees both.
            if (keyOf.TryGetValue((RlKey)code, out var tapped)) input.FeedKey(tapped, true);
        }
        for (int i = 0; i < keys.Length; i++)
        {
            var (device, key) = keys[i];
            bool tapped = (uint)device < (uint)pressedSincePoll.Length && pressedSincePoll[(int)device];
            if (Raylib.IsKeyPressed(device)) input.FeedKey(key, true);
            if (Raylib.IsKeyReleased(device)) input.FeedKey(key, false);
            if (Raylib.IsKeyPressedRepeat(device)) input.FeedKeyRepeat(key);
            // The window's level is passed on when it changed (or a tap went by): a key held by a script is
            // the script's until the keyboard itself says otherwise.
            bool down = Raylib.IsKeyDown(device);
            if (down != keyDown[i] || tapped) input.FeedKey(key, down);
            keyDown[i] = down;
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) input.FeedChar((char)c);
    }

    static void PollMouse(InputState input)
    {
        input.FeedMousePosition(Raylib.GetMousePosition());
        Feed(input, Raylib_cs.MouseButton.Left, MouseButton.Left);
        Feed(input, Raylib_cs.MouseButton.Right, MouseButton.Right);
        Feed(input, Raylib_cs.MouseButton.Middle, MouseButton.Middle);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != System.Numerics.Vector2.Zero) input.FeedScroll(wheel);
    }

    static void Feed(InputState input, Raylib_cs.MouseButton device, MouseButton button)
    {
        if (Raylib.IsMouseButtonPressed(device)) input.FeedMouseButton(button, true);
        if (Raylib.IsMouseButtonReleased(device)) input.FeedMouseButton(button, false);
        input.FeedMouseButton(button, Raylib.IsMouseButtonDown(device));
    }

    static void PollGamepad(InputState input)
    {
        bool connected = Raylib.IsGamepadAvailable(Pad);
        input.FeedGamepadConnected(connected);
        if (!connected)
        {
            leftTriggerSeen = rightTriggerSeen = false;
            return;
        }
        foreach (var (device, button) in padButtons)
        {
            if (Raylib.IsGamepadButtonPressed(Pad, device)) input.FeedGamepadButton(button, true);
            if (Raylib.IsGamepadButtonReleased(Pad, device)) input.FeedGamepadButton(button, false);
            input.FeedGamepadButton(button, Raylib.IsGamepadButtonDown(Pad, device));
        }
        input.FeedGamepadAxis(GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftX));
        input.FeedGamepadAxis(GamepadAxis.LeftY, Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftY));
        input.FeedGamepadAxis(GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightX));
        input.FeedGamepadAxis(GamepadAxis.RightY, Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightY));
        input.FeedGamepadAxis(GamepadAxis.LeftTrigger, Trigger(Raylib_cs.GamepadAxis.LeftTrigger, ref leftTriggerSeen));
        input.FeedGamepadAxis(GamepadAxis.RightTrigger, Trigger(Raylib_cs.GamepadAxis.RightTrigger, ref rightTriggerSeen));
    }

    /// <summary>A trigger from raylib's -1 (rest) .. 1 (pulled) to our 0 .. 1.</summary>
    static float Trigger(Raylib_cs.GamepadAxis axis, ref bool seen)
    {
        float v = Raylib.GetGamepadAxisMovement(Pad, axis);
        if (v < -0.9f) seen = true;
        return seen ? Math.Clamp((v + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    static Dictionary<RlKey, Key> BuildKeyLookup()
    {
        var lookup = new Dictionary<RlKey, Key>();
        foreach (var (device, key) in keys) lookup[device] = key;
        return lookup;
    }

    static (RlKey, Key)[] BuildKeyMap()
    {
        var map = new List<(RlKey, Key)>();
        for (int i = 0; i < 26; i++) map.Add((RlKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((RlKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) map.Add((RlKey.F1 + i, Key.F1 + i));
        map.AddRange(new (RlKey, Key)[]
        {
            (RlKey.Space, Key.Space), (RlKey.Enter, Key.Return), (RlKey.KpEnter, Key.KeypadEnter),
            (RlKey.Escape, Key.Escape), (RlKey.Tab, Key.Tab), (RlKey.Backspace, Key.Backspace),
            (RlKey.Delete, Key.Delete), (RlKey.Insert, Key.Insert), (RlKey.Home, Key.Home), (RlKey.End, Key.End),
            (RlKey.PageUp, Key.PageUp), (RlKey.PageDown, Key.PageDown),
            (RlKey.Left, Key.LeftArrow), (RlKey.Right, Key.RightArrow), (RlKey.Up, Key.UpArrow), (RlKey.Down, Key.DownArrow),
            (RlKey.LeftShift, Key.LeftShift), (RlKey.RightShift, Key.RightShift),
            (RlKey.LeftControl, Key.LeftControl), (RlKey.RightControl, Key.RightControl),
            (RlKey.LeftAlt, Key.LeftAlt), (RlKey.RightAlt, Key.RightAlt),
            (RlKey.Minus, Key.Minus), (RlKey.Equal, Key.Equals), (RlKey.Comma, Key.Comma), (RlKey.Period, Key.Period),
            (RlKey.Slash, Key.Slash), (RlKey.Backslash, Key.Backslash), (RlKey.Semicolon, Key.Semicolon),
            (RlKey.Apostrophe, Key.Apostrophe), (RlKey.LeftBracket, Key.LeftBracket),
            (RlKey.RightBracket, Key.RightBracket), (RlKey.Grave, Key.Grave),
        });
        return map.ToArray();
    }
}
