using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.Graphics;

namespace Gritline.Platform.UI;

/// <summary>
/// Any UI component. The UI system lays every element out each frame and stores the result here: the element's
/// rectangle on the screen in pixels, its pivot point and rotation. An element that is not under an enabled
/// canvas is not laid out (<see cref="IsLaidOut"/> is false).
/// </summary>
public abstract class UiElement : Component
{
    internal Rect screenRect;
    internal Vector2 screenPivot;
    internal float rotation;
    /// <summary>Pixels per local unit on each axis: the canvas scale times every local scale above.</summary>
    internal Vector2 pixelScale = Vector2.One;
    internal Canvas? canvas;
    internal long layoutPass = -1;
    internal UiSystem? system;
    // The viewport of the nearest scroll view above, which the element is drawn and hit inside of.
    internal bool hasClip;
    internal Rect clipRect;
    internal UiScrollView? scrollView;

    /// <summary>The element's placement in its parent; null for an object that simply fills its parent.</summary>
    public RectTransform? RectTransform => this as RectTransform ?? GetComponent<RectTransform>();

    /// <summary>The rectangle on the screen in pixels, from the top-left corner, after scaling.</summary>
    public Rect ScreenRect => screenRect;

    /// <summary>The pivot's position on the screen: what the element rotates and scales about.</summary>
    public Vector2 ScreenPivot => screenPivot;

    /// <summary>Rotation in degrees, counter-clockwise on the screen, from the object's transform.</summary>
    public float Rotation => rotation;

    /// <summary>The root canvas this element was drawn in by the last layout.</summary>
    public Canvas? Canvas => IsLaidOut ? canvas : null;

    /// <summary>Pixels per canvas unit along x and y, the canvas's scale times the local scales above the element.</summary>
    public Vector2 PixelScale => pixelScale;

    public bool IsLaidOut => system != null && layoutPass == system.LayoutPass;

    /// <summary>The screen rectangle the element is clipped to (a scroll view's viewport), or null when it is not.</summary>
    public Rect? ClipRect => hasClip ? clipRect : null;

    /// <summary>Scrolled wholly out of its scroll view's viewport: not drawn and not hit.</summary>
    public bool IsClippedAway => hasClip && !clipRect.Overlaps(screenRect);

    protected internal override void OnEnable() => system = (SceneObject.Owner ?? Engine.Current).UI;
}
