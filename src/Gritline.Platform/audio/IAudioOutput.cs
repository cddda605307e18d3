namespace Gritline.Platform.Audio;

/// <summary>
/// Where mixed sound goes: the desktop's sound device. Without one (headless, or a machine without sound) every
/// source still keeps its playback time; nothing is heard.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Called once a frame after playback has advanced, to keep the device's buffers full.</summary>
    void Update(AudioSystem system);
}
