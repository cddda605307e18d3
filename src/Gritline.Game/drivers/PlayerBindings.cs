using Gritline.Platform;

namespace Gritline.Game;

/// <summary>What the player does with a key or a pad button while racing.</summary>
public enum PlayerAction
{
    SteerLeft, SteerRight, Throttle, Brake, Nitro, Respawn, Camera, LookBack, Pause,
}

/// <summary>
/// The player's controls: two keys and a pad button for each action, with the game's defaults until the
/// player rebinds them. Steering and the pedals drive the engine's "Horizontal" and "Vertical" axes (the pad's
/// stick and triggers stay on them); the other actions are read here. One table for the process.
/// </summary>
public static class PlayerBindings
{
    public const int KeySlots = 2;
    public static readonly int ActionCount = Enum.GetValues<PlayerAction>().Length;

    static readonly Key[,] defaultKeys =
    {
        { Key.LeftArrow, Key.A }, { Key.RightArrow, Key.D }, { Key.UpArrow, Key.W }, { Key.DownArrow, Key.S },
        { Key.LeftShift, Key.RightShift }, { Key.Return, Key.R }, { Key.V, Key.None }, { Key.C, Key.None },
        { Key.P, Key.None },
    };

    static readonly GamepadButton?[] defaultPads =
    {
        null, null, null, null, GamepadButton.West, GamepadButton.North, GamepadButton.RightShoulder,
        GamepadButton.LeftShoulder, GamepadButton.Start,
    };

    static readonly Key[,] keys = (Key[,])defaultKeys.Clone();
    static readonly GamepadButton?[] pads = (GamepadButton?[])defaultPads.Clone();

    /// <summary>Keys no action may take: Escape is every screen's back key, F11 and F12 belong to the window.</summary>
    public static bool IsReserved(Key key) => key is Key.Escape or Key.F11 or Key.F12;

    /// <summary>Steering and the pedals: on the stick and triggers already, so they take no pad button.</summary>
    public static bool IsAxis(PlayerAction action) => action <= PlayerAction.Brake;

    public static Key KeyOf(PlayerAction action, int slot) => keys[(int)action, slot];
    public static GamepadButton? PadOf(PlayerAction action) => pads[(int)action];
    public static Key DefaultKeyOf(PlayerAction action, int slot) => defaultKeys[(int)action, slot];
    public static GamepadButton? DefaultPadOf(PlayerAction action) => defaultPads[(int)action];

    public static void SetKey(PlayerAction action, int slot, Key key)
    {
        if ((uint)slot >= KeySlots || IsReserved(key)) return;
        keys[(int)action, slot] = key;
        ApplyAxes();
    }

    public static void SetPad(PlayerAction action, GamepadButton? button)
    {
        if (IsAxis(action)) return;
        pads[(int)action] = button;
    }

    public static void ResetDefaults()
    {
        Array.Copy(defaultKeys, keys, defaultKeys.Length);
        Array.Copy(defaultPads, pads, defaultPads.Length);
        ApplyAxes();
    }

    /// <summary>Whether the action's keys or pad button are held this frame.</summary>
    public static bool Held(PlayerAction action)
    {
        int a = (int)action;
        for (int s = 0; s < KeySlots; s++)
            if (keys[a, s] != Key.None && Input.GetKey(keys[a, s])) return true;
        return pads[a] is { } b && Input.GetGamepadButton(b);
    }

    /// <summary>Whether one of the action's keys or its pad button went down this frame.</summary>
    public static bool Pressed(PlayerAction action)
    {
        int a = (int)action;
        for (int s = 0; s < KeySlots; s++)
            if (keys[a, s] != Key.None && Input.GetKeyDown(keys[a, s])) return true;
        return pads[a] is { } b && Input.GetGamepadButtonDown(b);
    }

    /// <summary>Another action that the same key also triggers, or null: the settings show such clashes.</summary>
    public static PlayerAction? KeyClash(PlayerAction action, int slot)
    {
        var key = keys[(int)action, slot];
        if (key == Key.None) return null;
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < KeySlots; s++)
                if ((a != (int)action || s != slot) && keys[a, s] == key) return (PlayerAction)a;
        return null;
    }

    /// <summary>Another action on the same pad button, or null.</summary>
    public static PlayerAction? PadClash(PlayerAction action)
    {
        var pad = pads[(int)action];
        if (pad == null) return null;
        for (int a = 0; a < ActionCount; a++)
            if (a != (int)action && pads[a] == pad) return (PlayerAction)a;
        return null;
    }

    /// <summary>Puts the steering and pedal keys on the current engine's axes.</summary>
    public static void ApplyAxes()
    {
        var input = Input.State;
        input.Horizontal.SetKeys(KeyOf(PlayerAction.SteerLeft, 0), KeyOf(PlayerAction.SteerRight, 0),
            KeyOf(PlayerAction.SteerLeft, 1), KeyOf(PlayerAction.SteerRight, 1));
        input.Vertical.SetKeys(KeyOf(PlayerAction.Brake, 0), KeyOf(PlayerAction.Throttle, 0),
            KeyOf(PlayerAction.Brake, 1), KeyOf(PlayerAction.Throttle, 1));
    }
}
