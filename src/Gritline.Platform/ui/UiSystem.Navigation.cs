using System.Numerics;
using Gritline.Platform.Input;

namespace Gritline.Platform.UI;

// Keyboard and gamepad: arrows, the d-pad or the stick move the selection, Tab walks the hierarchy order, and
// Return, Space or the pad's South button presses the selected control.
public sealed partial class UiSystem
{
    void ProcessKeyboard()
    {
        if (Selected != null && !IsNavigable(Selected, requireNavigation: false)) SetSelected(null);

        TextEditEndedThisFrame = false;
        if (Selected is UiInputField { IsFocused: true } field)
        {
            field.ProcessKeyboard(input, out bool leaveForward);
            TextEditEndedThisFrame = !field.IsFocused;
            if (leaveForward) MoveTab(field, 1);
            return;
        }

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab))
        {
            MoveTab(Selected, shift ? -1 : 1);
            return;
        }

        var direction = NavigationDirection();
        if (direction != Vector2.Zero)
        {
            if (Selected == null) SetSelected(FirstNavigable());
            else if (direction.Y != 0f || !Selected.OnMoveHorizontal((int)direction.X))
            {
                var next = FindInDirection(Selected, direction);
                if (next != null) SetSelected(next);
            }
            return;
        }

        bool submit = input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) ||
            input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South);
        if (submit && Selected != null) Selected.SubmitFromKeyboard();
    }

    /// <summary>The direction asked for this frame; a held d-pad or stick repeats after a short delay.</summary>
    Vector2 NavigationDirection()
    {
        var keys = Vector2.Zero;
        if (input.GetKeyRepeat(Key.UpArrow)) keys = new Vector2(0f, -1f);
        else if (input.GetKeyRepeat(Key.DownArrow)) keys = new Vector2(0f, 1f);
        else if (input.GetKeyRepeat(Key.LeftArrow)) keys = new Vector2(-1f, 0f);
        else if (input.GetKeyRepeat(Key.RightArrow)) keys = new Vector2(1f, 0f);
        if (keys != Vector2.Zero) return keys;

        var pad = Vector2.Zero;
        if (input.GetGamepadButton(GamepadButton.DPadUp)) pad = new Vector2(0f, -1f);
        else if (input.GetGamepadButton(GamepadButton.DPadDown)) pad = new Vector2(0f, 1f);
        else if (input.GetGamepadButton(GamepadButton.DPadLeft)) pad = new Vector2(-1f, 0f);
        else if (input.GetGamepadButton(GamepadButton.DPadRight)) pad = new Vector2(1f, 0f);
        else
        {
            float x = input.GetGamepadAxis(GamepadAxis.LeftX), y = input.GetGamepadAxis(GamepadAxis.LeftY);
            if (MathF.Abs(x) > StickThreshold || MathF.Abs(y) > StickThreshold)
                pad = MathF.Abs(x) > MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, MathF.Sign(y));
        }
        double now = Engine?.Clock.UnscaledTime ?? 0;
        if (pad == Vector2.Zero) { heldDirection = Vector2.Zero; return pad; }
        if (pad != heldDirection)
        {
            heldDirection = pad;
            nextNavigateTime = now + NavigateDelay;
            return pad;
        }
        if (now < nextNavigateTime) return Vector2.Zero;
        nextNavigateTime = now + NavigateRepeat;
        return pad;
    }

    bool IsNavigable(Selectable s, bool requireNavigation = true) =>
        s.Exists && s.IsInteractable && s.IsLaidOut && (!requireNavigation || s.canvas is { Navigation: true });

    Selectable? FirstNavigable()
    {
        // Start on the topmost canvas that has something to select.
        Canvas? top = null;
        for (int i = selectables.Count - 1; i >= 0 && top == null; i--)
            if (IsNavigable(selectables[i])) top = selectables[i].canvas;
        for (int i = 0; i < selectables.Count; i++)
            if (ReferenceEquals(selectables[i].canvas, top) && IsNavigable(selectables[i])) return selectables[i];
        return null;
    }

    void MoveTab(Selectable? from, int step)
    {
        int n = selectables.Count;
        if (n == 0) return;
        int start = from != null ? selectables.IndexOf(from) : -1;
        if (start < 0) { SetSelected(step > 0 ? FirstNavigable() : LastNavigable()); return; }
        for (int k = 1; k <= n; k++)
        {
            var s = selectables[((start + step * k) % n + n) % n];
            if (IsNavigable(s) && ReferenceEquals(s.canvas, from!.canvas)) { SetSelected(s); return; }
        }
    }

    Selectable? LastNavigable()
    {
        for (int i = selectables.Count - 1; i >= 0; i--)
            if (IsNavigable(selectables[i])) return selectables[i];
        return null;
    }

    /// <summary>
    /// The control that lies best in <paramref name="direction"/> from <paramref name="from"/>. A control straight
    /// ahead (overlapping <paramref name="from"/> across the direction, as on the same row or in the same column)
    /// wins over any off to the side, the nearest first, unless (moving up or down) one off to the side lies wholly
    /// before it (a row in between, set further in: a settings page's fields under its first tab), which the move
    /// must not skip;
    /// with nothing straight ahead the nearest one off to the side counts (score = along / distance², as a
    /// player's eye would pick it). Moving from a row of a scrolling list, the list's own controls come before
    /// anything else, so the list is walked to its end.
    /// </summary>
    Selectable? FindInDirection(Selectable from, Vector2 direction)
    {
        var r = from.ScreenRect;
        var origin = r.Center + direction * new Vector2(r.Width, r.Height) * 0.5f;
        Selectable? ahead = null, aside = null, listAhead = null, listAside = null;
        float aheadDistance = float.MaxValue, asideScore = 0f, listAheadDistance = float.MaxValue, listAsideScore = 0f;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (!IsCandidate(s, from, direction, origin, out var v, out float along)) continue;
            // Within a scrolling list the next row comes first, wherever its hidden part lies on the screen.
            bool sameList = from.scrollView != null && ReferenceEquals(s.scrollView, from.scrollView);
            if (Overlaps(r, s.ScreenRect, horizontalMove: direction.X != 0f))
            {
                if (along < aheadDistance) { aheadDistance = along; ahead = s; }
                if (sameList && along < listAheadDistance) { listAheadDistance = along; listAhead = s; }
                continue;
            }
            float score = along / Math.Max(v.LengthSquared(), 1e-3f);
            if (score > asideScore) { asideScore = score; aside = s; }
            if (sameList && score > listAsideScore) { listAsideScore = score; listAside = s; }
        }
        if (listAhead != null || listAside != null) return listAhead ?? listAside;
        // Up and down only: across a row the control on the same row always comes first.
        if (direction.Y != 0f && ahead != null) return Between(from, ahead, direction, origin) ?? ahead;
        return ahead ?? aside;
    }

    bool IsCandidate(Selectable s, Selectable from, Vector2 direction, Vector2 origin, out Vector2 v, out float along)
    {
        v = default;
        along = 0f;
        if (ReferenceEquals(s, from) || !IsNavigable(s) || !ReferenceEquals(s.canvas, from.canvas)) return false;
        // Rows scrolled out of sight are reached from their own list, which then brings them into view.
        if (s.IsClippedAway && !ReferenceEquals(s.scrollView, from.scrollView)) return false;
        v = s.ScreenRect.Center - origin;
        along = Vector2.Dot(direction, v);
        return along > 0f;
    }

    /// <summary>
    /// Of the controls off to the side that lie wholly between <paramref name="from"/> and <paramref name="ahead"/>,
    /// the best placed one of the nearest row; null when there are none.
    /// </summary>
    Selectable? Between(Selectable from, Selectable ahead, Vector2 direction, Vector2 origin)
    {
        float limit = Near(ahead.ScreenRect, direction), bestRow = float.MaxValue, bestScore = 0f;
        Selectable? best = null;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (!IsCandidate(s, from, direction, origin, out var v, out float along) || Far(s.ScreenRect, direction) > limit) continue;
            float row = Near(s.ScreenRect, direction);
            float score = along / Math.Max(v.LengthSquared(), 1e-3f);
            bool sameRow = MathF.Abs(row - bestRow) < 1f;
            if (row < bestRow && !sameRow || sameRow && score > bestScore)
            {
                if (!sameRow) bestRow = row;
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    /// <summary>How far down (or up, moving up) a rectangle begins and ends.</summary>
    static float Near(Graphics.Rect r, Vector2 direction) => direction.Y > 0f ? r.Y : -r.YMax;

    static float Far(Graphics.Rect r, Vector2 direction) => direction.Y > 0f ? r.YMax : -r.Y;

    /// <summary>Whether two rectangles share some of their extent across the direction of a move.</summary>
    static bool Overlaps(Graphics.Rect a, Graphics.Rect b, bool horizontalMove) => horizontalMove
        ? a.Y < b.YMax && b.Y < a.YMax
        : a.X < b.XMax && b.X < a.XMax;
}
