using System.Numerics;
using Gritline.Platform.Core;

namespace Gritline.Platform.UI;

/// <summary>
/// What a pointer (the mouse, or one finger) is doing, handed to the UI handlers. One instance per pointer is
/// reused from frame to frame: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>The mouse pointer's id; fingers use their finger ids (0 and up).</summary>
    public const int MouseId = -1;

    internal PointerEvent(int pointerId) { PointerId = pointerId; }

    public int PointerId { get; internal set; }
    public bool IsTouch => PointerId != MouseId;

    /// <summary>Screen pixels from the top-left corner.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press, until the release.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The topmost object under the pointer that takes pointer hits.</summary>
    public SceneObject? HoveredObject { get; internal set; }

    public bool IsPressed { get; internal set; }
}

/// <summary>The pointer went down on this object (or on a child without a press handler of its own).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>The pointer that went down on this object was released, wherever it is now.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>The pointer went down and came up on this object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }

/// <summary>The pointer that went down on this object moved while held.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }
