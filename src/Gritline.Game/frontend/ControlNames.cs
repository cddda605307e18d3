/*
 * Turns actions, keys and pad buttons into display text through lookup tables that are filled once
 * and only read afterwards. A value without an entry still gives text rather than an exception:
 * the enum's own name, or a dash for a pad button.
 */
namespace Gritline.Game;

/// <summary>How the settings name actions, keys and pad buttons to the player.</summary>
public static class ControlNames
{
    /// <summary>
    /// Indexed by the numeric value of PlayerAction, so the order must follow the enum; an action
    /// inserted there but not here shifts the labels after it.
    /// </summary>
    static readonly string[] actions =
    {
        "Steer left", "Steer right", "Throttle", "Brake", "Nitro", "Back on track", "Switch camera", "Look back", "Pause",
    };

    static readonly Dictionary<Key, string> keys = new()
    {
        [Key.None] = "—",
        [Key.LeftArrow] = "← Left", [Key.RightArrow] = "→ Right", [Key.UpArrow] = "↑ Up", [Key.DownArrow] = "↓ Down",
        [Key.LeftShift] = "Left Shift", [Key.RightShift] = "Right Shift", [Key.LeftControl] = "Left Ctrl",
        [Key.RightControl] = "Right Ctrl", [Key.LeftAlt] = "Left Alt", [Key.RightAlt] = "Right Alt",
        [Key.Return] = "Enter", [Key.KeypadEnter] = "Keypad Enter", [Key.PageUp] = "Page Up", [Key.PageDown] = "Page Down",
        [Key.Minus] = "-", [Key.Equals] = "=", [Key.Comma] = ",", [Key.Period] = ".", [Key.Slash] = "/",
        [Key.Backslash] = "\\", [Key.Semicolon] = ";", [Key.Apostrophe] = "'", [Key.LeftBracket] = "[",
        [Key.RightBracket] = "]", [Key.Grave] = "`",
    };

    static readonly Dictionary<GamepadButton, string> pads = new()
    {
        [GamepadButton.South] = "A", [GamepadButton.East] = "B", [GamepadButton.West] = "X", [GamepadButton.North] = "Y",
        [GamepadButton.DPadUp] = "D-pad ↑", [GamepadButton.DPadDown] = "D-pad ↓", [GamepadButton.DPadLeft] = "D-pad ←",
        [GamepadButton.DPadRight] = "D-pad →", [GamepadButton.LeftShoulder] = "LB", [GamepadButton.RightShoulder] = "RB",
        [GamepadButton.Select] = "Back", [GamepadButton.Start] = "Start", [GamepadButton.LeftStick] = "Left stick",
        [GamepadButton.RightStick] = "Right stick",
    };

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so one comparison guards both ends
    /// of the array.
    /// </summary>
    public static string OfAction(PlayerAction a) => (uint)a < (uint)actions.Length ? actions[(int)a] : a.ToString();

    public static string OfKey(Key k)
    {
        if (keys.TryGetValue(k, out var name)) return name;
        var s = k.ToString();
        // "Digit" is five letters long, so a name such as Digit7 is cut to 7.
        return s.StartsWith("Digit", StringComparison.Ordinal) ? s[5..] : s;
    }

    /// <summary>
    /// No button bound and a button missing from the table both show the dash that also stands for
    /// Key.None.
    /// </summary>
    public static string OfPad(GamepadButton? b) => b is { } button && pads.TryGetValue(button, out var name) ? name : "—";
}
