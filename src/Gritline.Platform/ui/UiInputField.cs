using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.Graphics;
using Gritline.Platform.Input;

namespace Gritline.Platform.UI;

/// <summary>
/// A one-line text entry. Click it (or submit it while selected) to edit: typing inserts at the caret and
/// replaces the selection, Backspace and Delete remove, Left/Right/Home/End move the caret (with Shift they
/// select), Ctrl+A selects all, Return submits and Escape ends editing. <see cref="CharacterLimit"/> caps the
/// length (0 is no limit). The text is shown in <see cref="TextComponent"/>; <see cref="Placeholder"/> shows
/// while the field is empty.
/// </summary>
public sealed class UiInputField : Selectable, IPointerClickHandler, IDragHandler
{
    string text = "";
    int caret, anchor;

    public UiInputField()
    {
        OnValueChanged = new UiEvent<string>(this);
        OnEndEdit = new UiEvent<string>(this);
        OnSubmit = new UiEvent<string>(this);
    }

    public UiEvent<string> OnValueChanged { get; }
    public UiEvent<string> OnEndEdit { get; }
    public UiEvent<string> OnSubmit { get; }

    public UiText? TextComponent;
    public UiGraphic? Placeholder;
    public int CharacterLimit;
    public bool ReadOnly;
    public bool SelectAllOnFocus = true;
    public Color CaretColor = new(0.2f, 0.2f, 0.2f);
    public Color SelectionColor = new(0.66f, 0.81f, 1f, 0.75f);

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public int CaretPosition
    {
        get => caret;
        set { caret = Math.Clamp(value, 0, text.Length); anchor = caret; }
    }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, text.Length);
    }

    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionLength => Math.Abs(caret - anchor);
    public bool HasSelection => caret != anchor;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (string.Equals(value, text, StringComparison.Ordinal)) return;
        text = value;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        UpdateDisplay();
        if (notify) OnValueChanged.Invoke(text);
    }

    // ---- focus -----------------------------------------------------------------------------------------

    /// <summary>Starts editing, as a click on the field does.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable || IsFocused) return;
        system?.SetSelected(this);
        IsFocused = true;
        caret = text.Length;
        anchor = SelectAllOnFocus ? 0 : caret;
    }

    /// <summary>Ends editing and runs the end-edit actions.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        anchor = caret;
        OnEndEdit.Invoke(text);
    }

    // ---- editing ---------------------------------------------------------------------------------------

    /// <summary>Types <paramref name="typed"/> at the caret, over the selection, up to the character limit.</summary>
    public void Insert(ReadOnlySpan<char> typed)
    {
        if (ReadOnly || typed.IsEmpty) return;
        int start = SelectionStart, removed = SelectionLength;
        int room = CharacterLimit > 0 ? CharacterLimit - (text.Length - removed) : int.MaxValue;
        int count = 0;
        Span<char> accepted = stackalloc char[Math.Min(typed.Length, 256)];
        foreach (char c in typed)
        {
            if (count >= room || count >= accepted.Length) break;
            if (char.IsControl(c)) continue;
            accepted[count++] = c;
        }
        if (count == 0 && removed == 0) return;
        string next = string.Concat(text.AsSpan(0, start), accepted[..count], text.AsSpan(start + removed));
        caret = anchor = start + count;
        SetText(next, notify: true);
    }

    public void Insert(string typed) => Insert(typed.AsSpan());

    /// <summary>Removes the selection, or the character before the caret.</summary>
    public void Backspace()
    {
        if (ReadOnly) return;
        if (HasSelection) { DeleteSelection(); return; }
        if (caret == 0) return;
        caret = anchor = caret - 1;
        SetText(text.Remove(caret, 1), notify: true);
    }

    /// <summary>Removes the selection, or the character after the caret.</summary>
    public void Delete()
    {
        if (ReadOnly) return;
        if (HasSelection) { DeleteSelection(); return; }
        if (caret >= text.Length) return;
        SetText(text.Remove(caret, 1), notify: true);
    }

    void DeleteSelection()
    {
        int start = SelectionStart, length = SelectionLength;
        caret = anchor = start;
        SetText(text.Remove(start, length), notify: true);
    }

    /// <summary>Moves the caret by <paramref name="delta"/> characters; with <paramref name="select"/> the selection follows.</summary>
    public void MoveCaret(int delta, bool select)
    {
        if (!select && HasSelection)
        {
            // Like every text box: an arrow without Shift collapses the selection to its side.
            caret = anchor = delta < 0 ? SelectionStart : SelectionStart + SelectionLength;
            return;
        }
        caret = Math.Clamp(caret + delta, 0, text.Length);
        if (!select) anchor = caret;
    }

    public void MoveCaretToStart(bool select) { caret = 0; if (!select) anchor = 0; }
    public void MoveCaretToEnd(bool select) { caret = text.Length; if (!select) anchor = caret; }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
    }

    /// <summary>Applies this frame's typing and editing keys; the UI system calls it while the field is focused.</summary>
    internal void ProcessKeyboard(InputState input, out bool leaveForward)
    {
        leaveForward = false;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);

        if (input.GetKeyDown(Key.Escape)) { DeactivateInputField(); return; }
        if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter))
        {
            OnSubmit.Invoke(text);
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Tab)) { DeactivateInputField(); leaveForward = true; return; }

        if (control && input.GetKeyDown(Key.A)) SelectAll();
        else if (!control && !input.TypedText.IsEmpty) Insert(input.TypedText);

        if (input.GetKeyRepeat(Key.Backspace)) Backspace();
        if (input.GetKeyRepeat(Key.Delete)) Delete();
        if (input.GetKeyRepeat(Key.LeftArrow)) MoveCaret(-1, shift);
        if (input.GetKeyRepeat(Key.RightArrow)) MoveCaret(1, shift);
        if (input.GetKeyDown(Key.Home)) MoveCaretToStart(shift);
        if (input.GetKeyDown(Key.End)) MoveCaretToEnd(shift);
    }

    // ---- pointer ---------------------------------------------------------------------------------------

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable) return;
        bool wasFocused = IsFocused;
        ActivateInputField();
        if (wasFocused || !SelectAllOnFocus) CaretPosition = IndexAt(e.Position);
    }

    public void OnPointerClick(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (IsFocused) caret = IndexAt(e.Position);
    }

    internal override void SubmitFromKeyboard() => ActivateInputField();

    /// <summary>The caret position nearest to a screen point, by the same metrics the layout uses.</summary>
    internal int IndexAt(Vector2 screenPoint)
    {
        if (TextComponent == null || !TextComponent.IsLaidOut || text.Length == 0) return text.Length;
        float x = (screenPoint.X - CaretScreenX(0)) / Math.Max(1e-6f, TextComponent.pixelScale.X);
        var metrics = TextComponent.Metrics;
        float size = TextComponent.FontSize, run = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            float advance = metrics.Advance(text[i]) * size;
            if (x < run + advance * 0.5f) return i;
            run += advance;
        }
        return text.Length;
    }

    /// <summary>Screen x of the caret standing before character <paramref name="index"/>.</summary>
    internal float CaretScreenX(int index)
    {
        var t = TextComponent!;
        var r = t.ScreenRect;
        var metrics = t.Metrics;
        float width = TextLayout.Measure(text, 0, text.Length, metrics, t.FontSize);
        float localWidth = r.Width / Math.Max(1e-6f, t.pixelScale.X);
        float start = (localWidth - width) * t.Alignment.Horizontal();
        return r.X + (start + TextLayout.Measure(text, 0, Math.Min(index, text.Length), metrics, t.FontSize)) * t.pixelScale.X;
    }

    internal void UpdateDisplay()
    {
        if (TextComponent != null && !string.Equals(TextComponent.Text, text, StringComparison.Ordinal)) TextComponent.Text = text;
        if (Placeholder != null) Placeholder.hiddenByControl = text.Length > 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateDisplay();
    }

    protected internal override void OnDisable()
    {
        if (IsFocused) DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        var s = (UiInputField)source;
        text = s.text;
        OnValueChanged.CopyCallsFrom(s.OnValueChanged, ctx);
        OnEndEdit.CopyCallsFrom(s.OnEndEdit, ctx);
        OnSubmit.CopyCallsFrom(s.OnSubmit, ctx);
    }
}
