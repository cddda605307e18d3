using System.Globalization;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The settings screen's pages beyond the game's own (which stay on the first page, kept by the menu): the
/// window, the volumes, and the controls with rebinding. A binding cell, once pressed, waits for the next key
/// (or pad button): Escape cancels, Backspace clears the slot, and a key that another action uses is shown in
/// red on both. Changes take effect at once; the menu writes them to the settings file on leaving the screen.
/// </summary>
public class SettingsPages : Behaviour
{
    /// <summary>One binding cell: an action's key slot (0, 1) or its pad button (slot -1).</summary>
    public class BindingCell
    {
        public PlayerAction action;
        public int slot;
        public UiPushButton? button;
        public UiText? label;
        public bool IsPad => slot < 0;
    }

    public MenuManager? menu;
    public Canvas? canvas;
    public List<SceneObject> pages = new();
    public List<UiPushButton> tabs = new();
    public UiText? windowSizeText, frameCapText;
    public UiToggle? fullscreenToggle, vsyncToggle;
    public UiSlider? musicSlider, effectsSlider;
    public UiText? controlsNote;
    public List<BindingCell> cells = new();

    public static readonly Color Clash = new(0.85f, 0.2f, 0.14f);

    public int Page { get; private set; }
    public BindingCell? Capturing { get; private set; }

    static readonly Key[] everyKey = Enum.GetValues<Key>().Distinct().Where(k => k != Key.None).ToArray();
    static readonly GamepadButton[] everyButton = Enum.GetValues<GamepadButton>();
    bool dirty = true;
    int shownWindowVersion = -1;
    long captureFrame = -1;

    protected override void OnStart()
    {
        if (fullscreenToggle != null) fullscreenToggle.OnValueChanged.AddListener(GameWindow.SetFullscreen);
        if (vsyncToggle != null) vsyncToggle.OnValueChanged.AddListener(GameWindow.SetVSync);
        if (musicSlider != null) musicSlider.OnValueChanged.AddListener(v => DesktopSettings.MusicVolume = v);
        if (effectsSlider != null) effectsSlider.OnValueChanged.AddListener(v => DesktopSettings.EffectsVolume = v);
        ShowPage(0);
    }

    protected override void OnEnable()
    {
        dirty = true;
        shownWindowVersion = -1;
    }

    protected override void OnDisable() => EndCapture();

    public void ShowPage(int index)
    {
        if (pages.Count == 0) return;
        EndCapture();
        Page = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == Page);
        for (int i = 0; i < tabs.Count; i++)
        {
            var mark = tabs[i].Transform.Find("Mark");
            mark?.SceneObject.SetActive(i == Page);
        }
        dirty = true;
    }

    public void NextPage(int step)
    {
        menu?.PlayButtonSFX();
        ShowPage((Page + step + pages.Count) % Math.Max(1, pages.Count));
    }

    public void StepWindowSize(int step)
    {
        menu?.PlayButtonSFX();
        var sizes = GameWindow.WindowSizes;
        int at = 0;
        for (int i = 0; i < sizes.Count; i++)
            if (sizes[i].Width <= GameWindow.WindowWidth && sizes[i].Height <= GameWindow.WindowHeight) at = i;
        at = Math.Clamp(at + step, 0, sizes.Count - 1);
        GameWindow.SetWindowSize(sizes[at].Width, sizes[at].Height);
        dirty = true;
    }

    public void StepFrameCap(int step)
    {
        menu?.PlayButtonSFX();
        var caps = GameWindow.FrameCaps;
        int at = Array.IndexOf(caps, GameWindow.FrameCap);
        at = Math.Clamp((at < 0 ? 1 : at) + step, 0, caps.Length - 1);
        GameWindow.SetFrameCap(caps[at]);
        dirty = true;
    }

    public void ResetControls()
    {
        menu?.PlayButtonSFX();
        EndCapture();
        PlayerBindings.ResetDefaults();
        dirty = true;
    }

    /// <summary>Waits for the key or pad button to bind to the cell.</summary>
    public void Capture(BindingCell cell)
    {
        if (Capturing == cell) return;
        menu?.PlayButtonSFX();
        Capturing = cell;
        // The Return or A that pressed the cell is not the key to bind.
        captureFrame = GameTime.FrameCount;
        if (menu != null) menu.inputCaptured = true;
        // The arrows and the pad's d-pad are keys to bind now, not moves between controls.
        if (canvas != null) canvas.Navigation = false;
        if (cell.label != null) cell.label.Text = cell.IsPad ? "Press a button…" : "Press a key…";
    }

    protected override void OnFrame()
    {
        if (Capturing != null) { if (GameTime.FrameCount != captureFrame) PollCapture(Capturing); }
        else if (Input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) NextPage(-1);
        else if (Input.GetGamepadButtonDown(GamepadButton.RightShoulder)) NextPage(1);
        if (dirty || shownWindowVersion != GameWindow.Version) Refresh();
    }

    protected override void OnLateFrame()
    {
        // Cleared only after every frame tick, so the Escape that cancelled a capture is not also "back".
        if (Capturing == null && menu != null) menu.inputCaptured = false;
    }

    void PollCapture(BindingCell cell)
    {
        if (Input.GetKeyDown(Key.Escape)) { EndCapture(); return; }
        if (cell.IsPad)
        {
            foreach (var b in everyButton)
            {
                if (b == GamepadButton.East || !Input.GetGamepadButtonDown(b)) continue;
                PlayerBindings.SetPad(cell.action, b);
                EndCapture();
                return;
            }
            return;
        }
        if (Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.Delete))
        {
            PlayerBindings.SetKey(cell.action, cell.slot, Key.None);
            EndCapture();
            return;
        }
        foreach (var k in everyKey)
        {
            if (PlayerBindings.IsReserved(k) || !Input.GetKeyDown(k)) continue;
            PlayerBindings.SetKey(cell.action, cell.slot, k);
            EndCapture();
            return;
        }
    }

    void EndCapture()
    {
        if (Capturing == null) return;
        Capturing = null;
        if (canvas != null) canvas.Navigation = true;
        dirty = true;
    }

    void Refresh()
    {
        dirty = false;
        shownWindowVersion = GameWindow.Version;
        if (windowSizeText != null)
            windowSizeText.Text = GameWindow.WindowWidth.ToString(CultureInfo.InvariantCulture) + " × " + GameWindow.WindowHeight.ToString(CultureInfo.InvariantCulture);
        if (frameCapText != null)
            frameCapText.Text = GameWindow.FrameCap > 0 ? GameWindow.FrameCap.ToString(CultureInfo.InvariantCulture) + " fps" : "No cap";
        fullscreenToggle?.SetIsOnWithoutNotify(GameWindow.Fullscreen);
        vsyncToggle?.SetIsOnWithoutNotify(GameWindow.VSync);
        musicSlider?.SetValueWithoutNotify(DesktopSettings.MusicVolume);
        effectsSlider?.SetValueWithoutNotify(DesktopSettings.EffectsVolume);
        string? note = null;
        foreach (var cell in cells)
        {
            if (cell == Capturing) continue;
            PlayerAction? clash = cell.IsPad ? PlayerBindings.PadClash(cell.action) : PlayerBindings.KeyClash(cell.action, cell.slot);
            if (cell.label != null)
            {
                cell.label.Text = cell.IsPad ? ControlNames.OfPad(PlayerBindings.PadOf(cell.action)) : ControlNames.OfKey(PlayerBindings.KeyOf(cell.action, cell.slot));
                cell.label.Color = clash != null ? Clash : Color.White;
            }
            if (clash != null && note == null)
                note = $"{ControlNames.OfAction(cell.action)} and {ControlNames.OfAction(clash.Value)} share {cell.label?.Text}.";
        }
        if (controlsNote != null)
        {
            controlsNote.Text = note ?? "Select a box and press the new key. Backspace clears it, Esc keeps it.";
            controlsNote.Color = note != null ? Clash : new Color(0.72f, 0.68f, 0.62f);
        }
    }
}
