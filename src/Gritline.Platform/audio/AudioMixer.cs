using System.Runtime.InteropServices;

namespace Gritline.Platform.Audio;

/// <summary>
/// Software mixer: renders every playing source of an <see cref="AudioSystem"/> into an interleaved stereo float
/// buffer at the output rate. Pitch is a change of read speed with linear interpolation between samples; gains
/// glide across each block so volume and panning changes do not click. The mixer keeps its own read position
/// per voice and only follows the model's clock when playback jumps (play, stop, a new time), so device timing
/// and frame timing never fight. It allocates nothing while mixing.
/// </summary>
public sealed class AudioMixer
{
    public AudioMixer(int outputRate = 44100)
    {
        if (outputRate < 1) throw new ArgumentOutOfRangeException(nameof(outputRate));
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, right, ...) with the mix; clears it first.</summary>
    public void Render(AudioSystem system, Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        var sources = system.Sources;
        if (system.Held)
        {
            // An overlay of the platform holds the app: every voice stays where it is, to go on from there once
            // released, gliding in from silence rather than starting at full volume.
            for (int i = 0; i < sources.Count; i++) sources[i].mixGainLeft = sources[i].mixGainRight = 0f;
            return;
        }
        for (int i = 0; i < sources.Count; i++) RenderSource(sources[i], stereo, frames);
        for (int i = 0; i < frames * 2; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    void RenderSource(AudioSource s, Span<float> output, int frames)
    {
        float targetLeft = s.gainLeft, targetRight = s.gainRight;
        float startLeft = s.mixGainLeft, startRight = s.mixGainRight;
        s.mixGainLeft = targetLeft;
        s.mixGainRight = targetRight;

        var clip = s.Clip;
        if (clip != null && clip.SampleFrames > 0)
        {
            if (s.mixToken != s.playToken)
            {
                s.mixToken = s.playToken;
                s.mixCursor = s.time * clip.SampleRate;
                s.mixEnded = false;
            }
            if (s.IsPlaying && !s.mixEnded)
                s.mixEnded = !Mix(clip, ref s.mixCursor, s.Pitch, s.Loop, 1f, startLeft, startRight, targetLeft, targetRight, output, frames);
        }

        var voices = CollectionsMarshal.AsSpan(s.oneShots);
        for (int v = 0; v < voices.Length; v++)
        {
            ref var voice = ref voices[v];
            if (voice.MixEnded) continue;
            voice.MixEnded = !Mix(voice.Clip, ref voice.MixCursor, s.Pitch, false, voice.VolumeScale,
                startLeft, startRight, targetLeft, targetRight, output, frames);
        }
    }

    /// <summary>Adds one voice into the buffer; false when a non-looping clip ran out.</summary>
    bool Mix(AudioClip clip, ref double cursor, float pitch, bool loop, float scale,
        float startLeft, float startRight, float endLeft, float endRight, Span<float> output, int frames)
    {
        var data = clip.Data;
        int length = clip.SampleFrames;
        int channels = clip.Channels;
        double step = pitch * (double)clip.SampleRate / OutputRate;
        if (step <= 0) return true;
        if (scale == 0f || (startLeft == 0f && startRight == 0f && endLeft == 0f && endRight == 0f))
        {
            // Unheard (muted, master volume 0, no listener): keep the read position moving, skip the arithmetic.
            cursor += step * frames;
            if (cursor < length) return true;
            if (!loop) return false;
            cursor %= length;
            return true;
        }
        float inv = 1f / frames;
        for (int i = 0; i < frames; i++)
        {
            if (cursor >= length)
            {
                if (!loop) return false;
                cursor %= length;
            }
            int index = (int)cursor;
            float frac = (float)(cursor - index);
            int next = index + 1;
            if (next >= length) next = loop ? 0 : index;

            float left, right;
            if (channels == 1)
            {
                left = right = data[index] + (data[next] - data[index]) * frac;
            }
            else
            {
                int a = index * 2, b = next * 2;
                left = data[a] + (data[b] - data[a]) * frac;
                right = data[a + 1] + (data[b + 1] - data[a + 1]) * frac;
            }
            float t = i * inv;
            output[2 * i] += left * scale * (startLeft + (endLeft - startLeft) * t);
            output[2 * i + 1] += right * scale * (startRight + (endRight - startRight) * t);
            cursor += step;
        }
        return loop || cursor < length;
    }
}
