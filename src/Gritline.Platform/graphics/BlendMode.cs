namespace Gritline.Platform.Graphics;

/// <summary>How a material's pixels combine with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Writes depth, drawn first, front to back.</summary>
    Opaque,
    /// <summary>Mixed by alpha, drawn after opaque geometry, back to front.</summary>
    AlphaBlend,
    /// <summary>Added to the picture (flames, glows), drawn with the transparent geometry.</summary>
    Additive,
}
