namespace Gritline.Platform.Input;

/// <summary>Keyboard keys the game and the UI read. The values are our own, not any device's key codes.</summary>
public enum Key
{
    None = 0,

    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    Space, Return, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    KeypadEnter, Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Apostrophe,
    LeftBracket, RightBracket, Grave,

    /// <summary>The main Enter key; the same key as <see cref="Return"/>.</summary>
    Enter = Return,
    Left = LeftArrow,
    Right = RightArrow,
    Up = UpArrow,
    Down = DownArrow,
}

/// <summary>Gamepad buttons by position, so every pad maps the same way (South is A on most pads).</summary>
public enum GamepadButton
{
    South, East, West, North,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder, Select, Start, LeftStick, RightStick,
}

public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY,
    /// <summary>Triggers read 0 at rest and 1 fully pulled.</summary>
    LeftTrigger, RightTrigger,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }
