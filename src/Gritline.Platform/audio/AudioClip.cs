namespace Gritline.Platform.Audio;

/// <summary>
/// A sound made of 32-bit float PCM samples in [-1, 1], interleaved when stereo. The game's content
/// synthesises its engine, skid, crash and UI sounds into clips at start-up; clips are shared assets, never
/// copied with the objects that play them.
/// </summary>
public sealed class AudioClip
{
    readonly float[] samples;

    AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        SampleFrames = samples.Length / channels;
    }

    /// <summary>
    /// Makes a clip of <paramref name="samples"/> (interleaved when <paramref name="channels"/> is 2). The
    /// array is taken as it is, not copied; a trailing half frame is ignored.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        return new AudioClip(name ?? "", samples, channels, sampleRate);
    }

    /// <summary>Makes a mono clip of <paramref name="seconds"/> from a generator of sample values by time.</summary>
    public static AudioClip Synthesize(string name, float seconds, int sampleRate, Func<float, float> sampleAt)
    {
        int frames = Math.Max(0, (int)MathF.Round(seconds * sampleRate));
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = Math.Clamp(sampleAt(i / (float)sampleRate), -1f, 1f);
        return Create(name, data, 1, sampleRate);
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int SampleFrames { get; }

    /// <summary>Duration in seconds at normal pitch.</summary>
    public float Length => SampleFrames / (float)SampleRate;

    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
