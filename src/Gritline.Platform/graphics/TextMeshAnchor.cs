namespace Gritline.Platform.Graphics;

/// <summary>Which point of a 3-D text block sits at its transform's origin.</summary>
public enum TextMeshAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
