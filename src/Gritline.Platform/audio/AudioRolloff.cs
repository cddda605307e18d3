namespace Gritline.Platform.Audio;

/// <summary>How a positional sound fades with distance beyond its minimum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Gain = min distance / distance, as real sound falls off; it stops falling at the maximum distance.</summary>
    Logarithmic,
    /// <summary>Gain falls in a straight line from 1 at the minimum distance to 0 at the maximum distance.</summary>
    Linear,
}
