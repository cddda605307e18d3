using Gritline.Platform.Core;
using Gritline.Platform.Graphics;

namespace Gritline.Platform.UI;

public enum ImageFillMethod
{
    /// <summary>Fills from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>Fills from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>Sweeps round the centre from the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A coloured rectangle, textured when it has a texture, drawn in part by its fill amount: gauges, bars and
/// fades are images. A fill amount of 1 draws the whole image.
/// </summary>
public sealed class UiImage : UiGraphic
{
    float fillAmount = 1f;

    /// <summary>Drawn tinted by the colour; null draws the plain colour.</summary>
    public Texture? Texture;

    public ImageFillMethod FillMethod = ImageFillMethod.Horizontal;
    public int FillOrigin;
    public bool FillClockwise = true;

    /// <summary>How much of the image is drawn, held in [0, 1].</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        fillAmount = ((UiImage)source).fillAmount;
    }
}
