/*
 * Measures synthesised samples directly: each sound must be finite, audible and within full scale,
 * and those marked as loops must also join end to start without a jump.
 */
using Gritline.Content;

namespace Gritline.Game.Tests;

public class SoundSynthTests
{
    /// <summary>
    /// The flag says whether the sound repeats; the one-shot sounds skip the seam check.
    /// </summary>
    public static TheoryData<string, float[], bool> Sounds() => new()
    {
        { "engine", SoundSynth.EngineLoop(28f, 0.4f, 1), true },
        { "skid", SoundSynth.SkidLoop(0.3f, 0.5f, 2), true },
        { "nitro", SoundSynth.NitroLoop(3), true },
        { "music", SoundSynth.Music(new[] { 57, 53, 48, 55 }, 120f, 4, 4, minor: true), true },
        { "crash", SoundSynth.Crash(0.8f, 5), false },
        { "chime", SoundSynth.Chime(), false },
        { "horn", SoundSynth.StartHorn(), false },
        { "click", SoundSynth.Click(), false },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sounds_are_loud_enough_never_clip_and_loops_join_without_a_click(string name, float[] samples, bool loops)
    {
        // A fortieth of the sample rate is 25 ms of sound.
        Assert.True(samples.Length > SoundSynth.SampleRate / 40, name);
        float peak = 0f;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s), name);
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.InRange(peak, 0.3f, 1f);
        if (!loops) return;
        // The step across the seam is no bigger than the steps inside the sound.
        float typicalStep = 0f;
        for (int i = 1; i < samples.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(samples[i] - samples[i - 1]));
        // If the largest inner step were 0.1, a seam of up to 0.1011 would pass.
        float seam = MathF.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= typicalStep * 1.01f + 1e-4f, $"{name}: seam step {seam} vs largest step {typicalStep}");
    }
}
