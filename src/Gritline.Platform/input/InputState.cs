using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Input;

/// <summary>
/// The input of one engine. Devices (the desktop window, or a test's script) report what happened since the last
/// frame through the feed methods; at the start of each frame the state is committed, and from then on every
/// reader sees the same picture for the whole frame: a key pressed in that frame reads as pressed for every
/// behaviour, and for that frame only.
/// </summary>
public sealed class InputState : EngineModule
{
    /// <summary>Finger movements below this many pixels read as stationary, as a resting finger always jitters.</summary>
    const float StationaryTolerance = 0.5f;
    const float StickDeadZone = 0.19f;
    /// <summary>Pixels of mouse travel per unit of "Mouse X"/"Mouse Y".</summary>
    public const float MouseAxisScale = 0.1f;
    internal const int MaxTouches = 10;

    static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;
    const int MouseButtonCount = 3;

    // Device side: what has been reported since the last commit.
    readonly bool[] keyDevice = new bool[KeyCount];
    readonly bool[] keyPressPending = new bool[KeyCount];
    readonly bool[] keyReleasePending = new bool[KeyCount];
    readonly bool[] keyRepeatPending = new bool[KeyCount];
    readonly bool[] padDevice = new bool[PadButtonCount];
    readonly bool[] padPressPending = new bool[PadButtonCount];
    readonly bool[] padReleasePending = new bool[PadButtonCount];
    readonly float[] padAxisDevice = new float[PadAxisCount];
    readonly bool[] mouseDevice = new bool[MouseButtonCount];
    readonly bool[] mousePressPending = new bool[MouseButtonCount];
    readonly bool[] mouseReleasePending = new bool[MouseButtonCount];
    readonly char[] typedPending = new char[64];
    int typedPendingCount;
    Vector2 mousePositionDevice;
    Vector2 mouseDeltaPending;
    Vector2 scrollPending;
    bool padConnectedDevice;
    Vector3? accelerometerDevice;
    readonly RawTouch[] rawTouches = new RawTouch[MaxTouches];

    // Frame side: what every reader sees during the current frame.
    readonly bool[] keyHeld = new bool[KeyCount];
    readonly bool[] keyPressed = new bool[KeyCount];
    readonly bool[] keyReleased = new bool[KeyCount];
    readonly bool[] keyRepeated = new bool[KeyCount];
    readonly bool[] padHeld = new bool[PadButtonCount];
    readonly bool[] padPressed = new bool[PadButtonCount];
    readonly bool[] padReleased = new bool[PadButtonCount];
    readonly float[] padAxis = new float[PadAxisCount];
    readonly bool[] mouseHeld = new bool[MouseButtonCount];
    readonly bool[] mousePressed = new bool[MouseButtonCount];
    readonly bool[] mouseReleased = new bool[MouseButtonCount];
    readonly char[] typed = new char[64];
    int typedCount;
    readonly Touch[] touches = new Touch[MaxTouches + 1];
    int touchCount;
    Vector2 mouseTouchLast;
    bool anyKeyPressed;

    readonly InputAxis horizontal = new("Horizontal", Key.LeftArrow, Key.RightArrow, Key.A, Key.D);
    readonly InputAxis vertical = new("Vertical", Key.DownArrow, Key.UpArrow, Key.S, Key.W);
    readonly HashSet<string> unknownAxesReported = new(StringComparer.Ordinal);

    public InputState() { Simulate = new ScriptedInput(this); }

    /// <summary>The test-facing way to press keys, move the pointer and touch the screen.</summary>
    public ScriptedInput Simulate { get; }

    public InputAxis Horizontal => horizontal;
    public InputAxis Vertical => vertical;

    /// <summary>On desktop, report the left mouse button as finger 0, so touch-driven code can be tried with a mouse.</summary>
    public bool SimulateTouchWithMouse { get; set; }

    // ---- reading --------------------------------------------------------------------------------------

    public bool GetKey(Key key) => Valid(key) && keyHeld[(int)key];
    public bool GetKeyDown(Key key) => Valid(key) && keyPressed[(int)key];
    public bool GetKeyUp(Key key) => Valid(key) && keyReleased[(int)key];

    /// <summary>True in the frame a key went down and in every frame the keyboard repeats it while held.</summary>
    public bool GetKeyRepeat(Key key) => Valid(key) && (keyPressed[(int)key] || keyRepeated[(int)key]);

    public bool AnyKeyDown => anyKeyPressed;

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && mouseHeld[button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && mousePressed[button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && mouseReleased[button];

    /// <summary>Pointer position in screen pixels, from the top-left corner.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the mouse moved during the last frame, in pixels (y grows downwards).</summary>
    public Vector2 MouseDelta { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    public bool GamepadConnected { get; private set; }

    /// <summary>
    /// Whether the player's last touch of a control was on the pad (a button, a stick or a trigger) rather than
    /// the keyboard or the mouse: on-screen hints name the controls of the device in the player's hands.
    /// </summary>
    public bool GamepadInUse { get; private set; }
    public bool GetGamepadButton(GamepadButton b) => padHeld[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => padPressed[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => padReleased[(int)b];
    public float GetGamepadAxis(GamepadAxis a) => padAxis[(int)a];

    public int TouchCount => touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    /// <summary>Characters typed during the last frame, in order.</summary>
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedCount);

    /// <summary>
    /// The device's acceleration in units of g. Without a sensor (desktop) it is made up from the steering: the
    /// "Horizontal" axis tilts the x component while the length stays 1 g, as a phone held upright would read.
    /// </summary>
    public Vector3 Acceleration { get; private set; } = new(0f, -1f, 0f);

    public float GetAxis(string name)
    {
        var axis = FindAxis(name);
        if (axis != null) return axis.Value;
        return PointerAxis(name, raw: false);
    }

    public float GetAxisRaw(string name)
    {
        var axis = FindAxis(name);
        if (axis != null) return axis.RawValue;
        return PointerAxis(name, raw: true);
    }

    InputAxis? FindAxis(string name)
    {
        if (string.Equals(name, "Horizontal", StringComparison.Ordinal)) return horizontal;
        if (string.Equals(name, "Vertical", StringComparison.Ordinal)) return vertical;
        return null;
    }

    float PointerAxis(string name, bool raw)
    {
        if (string.Equals(name, "Mouse X", StringComparison.Ordinal)) return MouseDelta.X * MouseAxisScale;
        // Screen y grows downwards; moving the mouse up reads positive, as players expect for looking up.
        if (string.Equals(name, "Mouse Y", StringComparison.Ordinal)) return -MouseDelta.Y * MouseAxisScale;
        if (string.Equals(name, "Mouse ScrollWheel", StringComparison.Ordinal)) return MouseScrollDelta.Y;
        if (unknownAxesReported.Add(name ?? "")) Log.Warning($"Input: there is no axis named \"{name}\"; it reads 0.");
        return 0f;
    }

    // ---- device feed -----------------------------------------------------------------------------------

    public void FeedKey(Key key, bool down)
    {
        if (!Valid(key) || key == Key.None) return;
        int k = (int)key;
        if (down == keyDevice[k]) return;
        keyDevice[k] = down;
        if (down) keyPressPending[k] = true; else keyReleasePending[k] = true;
    }

    /// <summary>The keyboard's auto-repeat of a held key (caret and backspace keep going while held).</summary>
    public void FeedKeyRepeat(Key key)
    {
        if (Valid(key) && key != Key.None && keyDevice[(int)key]) keyRepeatPending[(int)key] = true;
    }

    public void FeedChar(char c)
    {
        if (char.IsControl(c)) return;
        if (typedPendingCount < typedPending.Length) typedPending[typedPendingCount++] = c;
    }

    internal Vector2 MousePositionFed => mousePositionDevice;

    public void FeedMousePosition(Vector2 position, bool addDelta = true)
    {
        if (addDelta) mouseDeltaPending += position - mousePositionDevice;
        mousePositionDevice = position;
    }

    public void FeedMouseButton(MouseButton button, bool down)
    {
        int b = (int)button;
        if ((uint)b >= MouseButtonCount || mouseDevice[b] == down) return;
        mouseDevice[b] = down;
        if (down) mousePressPending[b] = true; else mouseReleasePending[b] = true;
    }

    public void FeedScroll(Vector2 delta) => scrollPending += delta;

    public void FeedGamepadConnected(bool connected)
    {
        padConnectedDevice = connected;
        if (connected) return;
        Array.Clear(padAxisDevice);
        for (int i = 0; i < PadButtonCount; i++) FeedGamepadButton((GamepadButton)i, false);
    }

    public void FeedGamepadButton(GamepadButton button, bool down)
    {
        int b = (int)button;
        if (padDevice[b] == down) return;
        padDevice[b] = down;
        if (down) padPressPending[b] = true; else padReleasePending[b] = true;
    }

    public void FeedGamepadAxis(GamepadAxis axis, float value) =>
        padAxisDevice[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>A real sensor reading, or null to go back to the made-up one.</summary>
    public void FeedAccelerometer(Vector3? gravity) => accelerometerDevice = gravity;

    public void FeedTouch(int fingerId, Vector2 position, bool down)
    {
        int slot = FindRawTouch(fingerId);
        if (slot < 0)
        {
            if (!down) return;
            slot = FreeRawTouch();
            if (slot < 0) return;   // more fingers than a screen reports: ignore the extra one
            rawTouches[slot] = new RawTouch { Id = fingerId, InUse = true, Position = position, Last = position, Began = true };
        }
        ref var t = ref rawTouches[slot];
        t.Position = position;
        if (!down) t.Ended = true;
    }

    // ---- capture ---------------------------------------------------------------------------------------

    readonly bool[] capturedKeys = new bool[KeyCount];
    readonly bool[] capturedPad = new bool[PadButtonCount];
    readonly bool[] capturedMouse = new bool[MouseButtonCount];

    /// <summary>
    /// While captured, every reader sees an idle keyboard, pad, mouse and screen: a platform overlay (a full-screen
    /// advertisement, a dialog) takes the input for itself and reads it through the captured presses.
    /// </summary>
    public bool Captured { get; internal set; }

    internal bool CapturedKeyDown(Key key) => Captured && Valid(key) && capturedKeys[(int)key];
    internal bool CapturedPadDown(GamepadButton b) => Captured && capturedPad[(int)b];
    internal bool CapturedMouseDown(int button) => Captured && (uint)button < MouseButtonCount && capturedMouse[button];
    internal Vector2 CapturedMousePosition => mousePositionDevice;

    void TakeCapturedFrame()
    {
        Array.Copy(keyPressed, capturedKeys, KeyCount);
        Array.Copy(padPressed, capturedPad, PadButtonCount);
        Array.Copy(mousePressed, capturedMouse, MouseButtonCount);
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        Array.Clear(keyRepeated);
        Array.Clear(keyHeld);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        Array.Clear(padHeld);
        Array.Clear(padAxis);
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        Array.Clear(mouseHeld);
        MouseDelta = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        typedCount = 0;
        touchCount = 0;
        anyKeyPressed = false;
        horizontal.Reset();
        vertical.Reset();
        horizontal.AnalogValue = 0f;
        vertical.AnalogValue = 0f;
        Acceleration = new Vector3(0f, -1f, 0f);
    }

    // ---- frame commit ----------------------------------------------------------------------------------

    /// <summary>Commits what the devices reported since the last frame: the first thing every frame does.</summary>
    protected internal override void OnFrameBegin() => Commit(Engine.Clock.UnscaledDeltaTime);

    void Commit(float dt)
    {
        anyKeyPressed = false;
        for (int k = 0; k < KeyCount; k++)
        {
            keyPressed[k] = keyPressPending[k];
            keyReleased[k] = keyReleasePending[k];
            keyRepeated[k] = keyRepeatPending[k];
            keyHeld[k] = keyDevice[k];
            anyKeyPressed |= keyPressed[k];
            keyPressPending[k] = keyReleasePending[k] = keyRepeatPending[k] = false;
        }
        GamepadConnected = padConnectedDevice;
        for (int b = 0; b < PadButtonCount; b++)
        {
            padPressed[b] = padPressPending[b];
            padReleased[b] = padReleasePending[b];
            padHeld[b] = padDevice[b];
            padPressPending[b] = padReleasePending[b] = false;
        }
        Array.Copy(padAxisDevice, padAxis, PadAxisCount);
        NoteDeviceInUse();
        MapGamepadBack();

        for (int b = 0; b < MouseButtonCount; b++)
        {
            mousePressed[b] = mousePressPending[b];
            mouseReleased[b] = mouseReleasePending[b];
            mouseHeld[b] = mouseDevice[b];
            anyKeyPressed |= mousePressed[b];
            mousePressPending[b] = mouseReleasePending[b] = false;
        }
        MousePosition = mousePositionDevice;
        MouseDelta = mouseDeltaPending;
        mouseDeltaPending = Vector2.Zero;
        MouseScrollDelta = scrollPending;
        scrollPending = Vector2.Zero;

        Array.Copy(typedPending, typed, typedPendingCount);
        typedCount = typedPendingCount;
        typedPendingCount = 0;

        horizontal.Update(this, dt);
        vertical.Update(this, dt);
        horizontal.AnalogValue = DeadZone(padAxis[(int)GamepadAxis.LeftX]);
        // Pads report y downwards; up on the stick or the right trigger is forward, the left trigger backward.
        float stickY = -DeadZone(padAxis[(int)GamepadAxis.LeftY]);
        float triggers = padAxis[(int)GamepadAxis.RightTrigger] - padAxis[(int)GamepadAxis.LeftTrigger];
        vertical.AnalogValue = MathF.Abs(triggers) > MathF.Abs(stickY) ? triggers : stickY;

        CommitTouches();

        if (accelerometerDevice is { } g) Acceleration = g;
        else
        {
            float x = Math.Clamp(horizontal.Value, -1f, 1f);
            Acceleration = new Vector3(x, -MathF.Sqrt(1f - x * x), 0f);
        }
        if (Captured) TakeCapturedFrame();
    }

    // Read before the pad's B is copied onto Escape, so that press still counts as the pad's.
    void NoteDeviceInUse()
    {
        bool pad = false;
        for (int b = 0; b < PadButtonCount && !pad; b++) pad = padPressed[b];
        for (int a = 0; a < PadAxisCount && !pad; a++) pad = MathF.Abs(padAxis[a]) > 0.5f;
        if (pad) GamepadInUse = true;
        else if (anyKeyPressed || mousePressPending[0] || mousePressPending[1] || mousePressPending[2]) GamepadInUse = false;
        if (!GamepadConnected) GamepadInUse = false;
    }

    // Every screen treats Escape as "back"; the pad's East button (B on most pads) is the same key.
    void MapGamepadBack()
    {
        int esc = (int)Key.Escape, east = (int)GamepadButton.East;
        keyPressed[esc] |= padPressed[east];
        keyReleased[esc] |= padReleased[east];
        keyHeld[esc] |= padHeld[east];
        anyKeyPressed |= padPressed[east];
    }

    void CommitTouches()
    {
        touchCount = 0;
        for (int i = 0; i < MaxTouches; i++)
        {
            ref var t = ref rawTouches[i];
            if (!t.InUse) continue;
            var delta = t.Position - t.Last;
            TouchPhase phase = t.Began ? TouchPhase.Began
                : t.Ended ? TouchPhase.Ended
                : delta.LengthSquared() > StationaryTolerance * StationaryTolerance ? TouchPhase.Moved
                : TouchPhase.Stationary;
            touches[touchCount++] = new Touch(t.Id, t.Position, t.Began ? Vector2.Zero : delta, phase);
            t.Last = t.Position;
            if (t.Began) t.Began = false;
            // A touch that began and ended between two frames still shows its Began; it ends in the next frame.
            else if (t.Ended) t = default;
        }
        if (SimulateTouchWithMouse && (mouseHeld[0] || mousePressed[0] || mouseReleased[0]))
        {
            var phase = mousePressed[0] ? TouchPhase.Began
                : mouseReleased[0] && !mouseHeld[0] ? TouchPhase.Ended
                : MouseDelta.LengthSquared() > StationaryTolerance * StationaryTolerance ? TouchPhase.Moved
                : TouchPhase.Stationary;
            var delta = mousePressed[0] ? Vector2.Zero : MousePosition - mouseTouchLast;
            touches[touchCount++] = new Touch(0, MousePosition, delta, phase, fromMouse: true);
            mouseTouchLast = MousePosition;
        }
    }

    /// <summary>Forgets every held key and finger, as when the window loses focus and key-ups will never arrive.</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < KeyCount; k++) FeedKey((Key)k, false);
        for (int b = 0; b < MouseButtonCount; b++) FeedMouseButton((MouseButton)b, false);
        for (int b = 0; b < PadButtonCount; b++) FeedGamepadButton((GamepadButton)b, false);
        for (int i = 0; i < MaxTouches; i++)
            if (rawTouches[i].InUse) rawTouches[i].Ended = true;
        horizontal.Reset();
        vertical.Reset();
    }

    static float DeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a < StickDeadZone) return 0f;
        return MathF.Sign(v) * Math.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    static bool Valid(Key key) => (uint)key < (uint)KeyCount;

    int FindRawTouch(int id)
    {
        for (int i = 0; i < MaxTouches; i++)
            if (rawTouches[i].InUse && rawTouches[i].Id == id && !(rawTouches[i].Ended && !rawTouches[i].Began)) return i;
        return -1;
    }

    int FreeRawTouch()
    {
        for (int i = 0; i < MaxTouches; i++)
            if (!rawTouches[i].InUse) return i;
        return -1;
    }

    struct RawTouch
    {
        public int Id;
        public bool InUse, Began, Ended;
        public Vector2 Position, Last;
    }
}
