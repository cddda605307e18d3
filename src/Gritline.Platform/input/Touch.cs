using System.Numerics;

namespace Gritline.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen during one frame. Positions are screen pixels from the top-left corner.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase, bool fromMouse = false)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
        FromMouse = fromMouse;
    }

    public int FingerId { get; }
    public Vector2 Position { get; }
    public Vector2 DeltaPosition { get; }
    public TouchPhase Phase { get; }

    /// <summary>True for the touch made up from the mouse on desktop; the UI takes the mouse itself instead.</summary>
    public bool FromMouse { get; }
}
