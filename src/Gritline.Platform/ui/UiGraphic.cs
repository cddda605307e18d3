using Gritline.Platform.Graphics;

namespace Gritline.Platform.UI;

/// <summary>Something the UI draws: an image or a text. Only graphics take pointer hits.</summary>
public abstract class UiGraphic : UiElement
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so the control it belongs to).</summary>
    public bool RaycastTarget = true;

    /// <summary>The control's state tint (hover, pressed, disabled), applied on top of <see cref="Color"/>.</summary>
    internal Color tint = Color.White;

    /// <summary>Hidden by the control that owns it: a toggle's check mark while off, a field's placeholder while filled.</summary>
    internal bool hiddenByControl;

    /// <summary>The colour the graphic is drawn in this frame.</summary>
    public Color DrawColor => Color * tint;

    /// <summary>Whether the graphic is drawn this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled && !hiddenByControl && IsLaidOut;
}
