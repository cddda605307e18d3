namespace Gritline.Platform.Audio;

/// <summary>The two kinds of sound a player sets apart: music, and everything else (engines, effects, clicks).</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
