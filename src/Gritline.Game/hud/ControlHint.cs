using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// A caption that names the control which does something: the key the player bound to it in the settings,
/// or its pad button while the player is on the pad. The text is made again only when the binding or the
/// device changes, so a hint on screen costs nothing frame to frame.
/// </summary>
public sealed class ControlHint : Behaviour
{
    /// <summary>The action whose binding is named; without one, <see cref="key"/> and <see cref="pad"/> are.</summary>
    public PlayerAction? action;
    public Key key = Key.None;
    public GamepadButton? pad;
    /// <summary>The caption on the keyboard, "{0}" standing for the key's name.</summary>
    public string keyboardFormat = "{0}";
    /// <summary>The caption on the pad, "{0}" standing for the button's name.</summary>
    public string padFormat = "{0}";
    /// <summary>
    /// Widest the caption may be, in canvas units (0: no limit): a longer one is set smaller, down to
    /// <see cref="MinFontSize"/>, so that it stays inside what it labels.
    /// </summary>
    public float maxWidth;
    public const float MinFontSize = 8f;

    UiText? text;
    float fullSize = -1f;
    Key shownKey = (Key)(-1);
    GamepadButton? shownPad;
    bool shownOnPad;

    // The caption is made when the scene is built, also for a hint that waits switched off (the race's nitro
    // offer shows up mid-race): showing it then makes nothing.
    protected override void OnCreate()
    {
        text = GetComponent<UiText>();
        Refresh();
    }

    protected override void OnStart()
    {
        text ??= GetComponent<UiText>();
        Refresh();
    }

    protected override void OnLateFrame() => Refresh();

    void Refresh()
    {
        if (text == null) return;
        var boundKey = action is { } a ? FirstKey(a) : key;
        var boundPad = action is { } b ? PlayerBindings.PadOf(b) : pad;
        // A pad player whose action has no button still reads the key, and the other way round.
        bool onPad = boundPad != null && (Input.GamepadInUse || boundKey == Key.None);
        if (boundKey == shownKey && boundPad == shownPad && onPad == shownOnPad) return;
        shownKey = boundKey;
        shownPad = boundPad;
        shownOnPad = onPad;
        text.Text = Caption(boundKey, boundPad, onPad);
        FitWidth();
    }

    void FitWidth()
    {
        if (text == null || maxWidth <= 0f) return;
        if (fullSize < 0f) fullSize = text.FontSize;
        float width = TextLayout.Measure(text.Chars, text.Metrics, fullSize);
        text.FontSize = width <= maxWidth ? fullSize : Math.Max(MinFontSize, fullSize * maxWidth / width);
    }

    string Caption(Key boundKey, GamepadButton? boundPad, bool onPad)
    {
        if (onPad) return padFormat.Replace("{0}", ControlNames.OfPad(boundPad), StringComparison.Ordinal);
        if (boundKey == Key.None) return "";
        return keyboardFormat.Replace("{0}", ControlNames.OfKey(boundKey), StringComparison.Ordinal);
    }

    /// <summary>The action's first bound key (the second slot when the first was cleared), or none.</summary>
    static Key FirstKey(PlayerAction action)
    {
        for (int slot = 0; slot < PlayerBindings.KeySlots; slot++)
        {
            var k = PlayerBindings.KeyOf(action, slot);
            if (k != Key.None) return k;
        }
        return Key.None;
    }
}
