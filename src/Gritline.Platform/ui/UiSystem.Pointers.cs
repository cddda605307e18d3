/*
 * Turns the mouse and touch state of a frame into handler calls on scene objects. ProcessPointers
 * feeds each pointer to Process, which hit-tests, updates the hover path, and then handles press,
 * drag and release in that order. The handlers found at the press are kept in the pointer's
 * PointerState until the release, and Send makes the actual calls. Slot 0 of the pointers array is
 * the mouse; the other slots are lent to fingers, with an Id of int.MinValue marking a free one.
 */
using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.Data;
using Gritline.Platform.Input;

namespace Gritline.Platform.UI;

// Pointer events: the mouse and every finger are separate pointers, so two thumbs can hold throttle and steering.
public sealed partial class UiSystem
{
    sealed class PointerState
    {
        public PointerState(int id) { Event = new PointerEvent(id); Id = id; }
        public int Id;
        public readonly PointerEvent Event;
        public bool SeenThisFrame;
        /// <summary>
        /// Resolved once at the press and kept until the release, so a drag goes on reaching its
        /// object after the pointer has left it.
        /// </summary>
        public SceneObject? Press, Click, Drag;
        /// <summary>
        /// Hovered object first, then its ancestors. UpdateHover fills NextPath and swaps the two
        /// lists, so no new list is needed per frame.
        /// </summary>
        public List<SceneObject> HoverPath = new(16), NextPath = new(16);

        /// <summary>
        /// Readies a free slot for another finger, dropping what the last one pressed or hovered
        /// without calling any handler.
        /// </summary>
        public void Reassign(int id)
        {
            Id = id;
            Event.PointerId = id;
            Event.IsPressed = false;
            Event.PressedObject = null;
            Event.HoveredObject = null;
            Press = Click = Drag = null;
            HoverPath.Clear();
        }
    }

    void ProcessPointers()
    {
        var mouse = pointers[0];
        Process(mouse, input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), input.GetMouseButton(0), hovering: true);
        // The wheel scrolls the list under the mouse; a notch up (positive) shows what is above.
        float wheel = input.MouseScrollDelta.Y;
        if (wheel != 0f && ScrollViewAt(input.MousePosition) is { } view) view.ScrollBy(-wheel * view.WheelStep);

        // Slots still unmarked after the touch loop belong to fingers no longer reported and are
        // freed below.
        for (int i = 1; i < pointers.Length; i++) pointers[i].SeenThisFrame = false;
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            if (touch.FromMouse) continue;   // the mouse is handled as itself
            var p = PointerFor(touch.FingerId);
            if (p == null) continue;
            p.SeenThisFrame = true;
            bool began = touch.Phase == TouchPhase.Began;
            bool ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            Process(p, touch.Position, began, ended, !ended, hovering: !ended);
        }
        // A finger that vanished without an end (focus lost) is released all the same.
        for (int i = 1; i < pointers.Length; i++)
        {
            var p = pointers[i];
            if (p.Id == int.MinValue || p.SeenThisFrame) continue;
            // Reusing the last position makes the delta zero, so no drag is sent. With no hit,
            // hovered objects get their exit and a held press gets its up, but no click follows.
            Process(p, p.Event.Position, false, p.Event.IsPressed, false, hovering: false);
            p.Id = int.MinValue;
        }
    }

    /// <summary>
    /// Looks for the finger's own slot before taking a free one, so a finger keeps its state
    /// between frames. Null means that all slots are taken, and the caller skips the touch.
    /// </summary>
    PointerState? PointerFor(int fingerId)
    {
        for (int i = 1; i < pointers.Length; i++)
            if (pointers[i].Id == fingerId) return pointers[i];
        for (int i = 1; i < pointers.Length; i++)
            if (pointers[i].Id == int.MinValue) { pointers[i].Reassign(fingerId); return pointers[i]; }
        return null;
    }

    void Process(PointerState p, Vector2 position, bool pressed, bool released, bool held, bool hovering)
    {
        var e = p.Event;
        // Must come before the position is overwritten, since e.Position still holds the previous
        // one.
        e.Delta = position - e.Position;
        e.Position = position;
        var hit = hovering ? HitTest(position) : null;
        e.HoveredObject = hit?.SceneObject;
        UpdateHover(p, e.HoveredObject);

        if (pressed)
        {
            e.PressPosition = position;
            e.IsPressed = true;
            // The three handlers are searched for separately and may sit on different objects: a
            // press on a button inside a draggable parent can click the one and drag the other.
            var down = FindHandler<IPointerDownHandler>(e.HoveredObject);
            p.Click = FindHandler<IPointerClickHandler>(e.HoveredObject);
            p.Drag = FindHandler<IDragHandler>(e.HoveredObject);
            // An object that only handles clicks still counts as pressed, so it gets the up call
            // and keeps its keyboard selection.
            p.Press = down ?? p.Click;
            e.PressedObject = p.Press;
            // Pointing elsewhere drops the keyboard selection (and ends text editing).
            if (Selected != null && (p.Press == null || !ReferenceEquals(Selected.SceneObject, p.Press))) SetSelected(null);
            // Sent after the deselection above, so a selection made by the handler stands.
            if (down != null) Send(down, e, PointerCall.Down);
        }
        else if ((held || released) && e.IsPressed && p.Drag != null && e.Delta != Vector2.Zero)
        {
            // A move reported with the release still drags, so a flick to the end of a slider lands there.
            Send(p.Drag, e, PointerCall.Drag);
        }

        // Not an else branch: a press and release reported in the same frame must both be handled.
        if (released && e.IsPressed)
        {
            if (p.Press != null) Send(p.Press, e, PointerCall.Up);
            // The handler is looked up again under the pointer, so sliding off before the release
            // cancels the click, while moving between children of the same button does not.
            if (p.Click != null && ReferenceEquals(FindHandler<IPointerClickHandler>(e.HoveredObject), p.Click))
                Send(p.Click, e, PointerCall.Click);
            p.Press = p.Click = p.Drag = null;
            e.IsPressed = false;
            e.PressedObject = null;
            // A lifted finger hovers over nothing, so the objects on its path get their exit now.
            if (e.IsTouch) UpdateHover(p, null);
        }
    }

    /// <summary>
    /// Compares the old and new paths, so only the difference is notified, exits first. Moving from
    /// one child to its sibling sends an exit and an enter to those two and nothing to their shared
    /// parent.
    /// </summary>
    void UpdateHover(PointerState p, SceneObject? hovered)
    {
        var next = p.NextPath;
        next.Clear();
        for (var t = hovered?.Transform; t != null; t = t.Parent) next.Add(t.SceneObject);
        var old = p.HoverPath;
        for (int i = 0; i < old.Count; i++)
            if (!next.Contains(old[i])) Send(old[i], p.Event, PointerCall.Exit);
        for (int i = 0; i < next.Count; i++)
            if (!old.Contains(next[i])) Send(next[i], p.Event, PointerCall.Enter);
        p.HoverPath = next;
        p.NextPath = old;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of type <typeparamref name="T"/>.</summary>
    static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            // A disabled handler does not stop the search, which carries on to the other
            // components and then the parents.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    enum PointerCall { Down, Up, Click, Enter, Exit, Drag }

    /// <summary>
    /// Calls each reachable component of the target that implements the matching interface, not
    /// just the first.
    /// </summary>
    void Send(SceneObject target, PointerEvent e, PointerCall call)
    {
        // The target may have been destroyed since the press or since it was last hovered.
        if (!target.Exists) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A release and a leave reach a handler even if it was switched off meanwhile, so nothing stays held.
            bool reachable = call is PointerCall.Up or PointerCall.Exit ? c.Exists : c.IsActiveAndEnabled;
            if (!reachable) continue;
            // Caught per component, so a handler that throws is logged while the remaining ones
            // still run and Process still reaches its clean-up.
            try
            {
                switch (call)
                {
                    case PointerCall.Down when c is IPointerDownHandler h: h.OnPointerDown(e); break;
                    case PointerCall.Up when c is IPointerUpHandler h: h.OnPointerUp(e); break;
                    case PointerCall.Click when c is IPointerClickHandler h: h.OnPointerClick(e); break;
                    case PointerCall.Enter when c is IPointerEnterHandler h: h.OnPointerEnter(e); break;
                    case PointerCall.Exit when c is IPointerExitHandler h: h.OnPointerExit(e); break;
                    case PointerCall.Drag when c is IDragHandler h: h.OnDrag(e); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"UI: {c.GetType().Name} on '{target.Name}' failed in pointer {call}: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
