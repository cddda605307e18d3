using Gritline.Platform;

namespace Gritline.Content;

/// <summary>The game's sound clips, synthesised once per process and shared by every scene.</summary>
public sealed class GameAudio
{
    // Thread-safe: start-up may begin synthesising on another core before the first scene asks (ContentPrewarm).
    static readonly Lazy<GameAudio> shared = new(() => new GameAudio());

    public static GameAudio Shared => shared.Value;

    GameAudio()
    {
        // Synthesis is a good part of the first load; every clip is a pure function of its own figures and
        // seed, so they are made side by side and sound the same whichever core made them.
        var samples = SynthesiseAll(
            () => SoundSynth.Tone(660f, 0.35f, 7f),
            SoundSynth.StartHorn,
            SoundSynth.Chime,
            SoundSynth.Click,
            () => SoundSynth.NitroLoop(9),
            // Three engine characters: a buzzy 250, a deeper 450, a rasping two-stroke for the bikes.
            () => SoundSynth.EngineLoop(26f, 0.35f, 11),
            () => SoundSynth.EngineLoop(22f, 0.5f, 12),
            () => SoundSynth.EngineLoop(30f, 0.3f, 13),
            () => SoundSynth.EngineLoop(34f, 0.45f, 14),
            () => SoundSynth.EngineLoop(38f, 0.6f, 15),
            () => SoundSynth.Crash(0.4f, 21),
            () => SoundSynth.Crash(0.9f, 22),
            () => SoundSynth.SkidLoop(0.35f, 0.3f, 31),
            () => SoundSynth.SkidLoop(0.6f, 1f, 32),
            () => SoundSynth.SkidLoop(0.15f, 0.1f, 33),
            () => SoundSynth.SkidLoop(0.08f, 0.6f, 34),
            () => SoundSynth.Music(new[] { 57, 53, 48, 55 }, 128f, 16, 41, minor: true),
            () => SoundSynth.Music(new[] { 60, 55, 57, 53 }, 118f, 16, 42, minor: false),
            () => SoundSynth.Music(new[] { 52, 55, 50, 57 }, 136f, 16, 43, minor: true));
        Countdown = Clip("countdown", samples[0]);
        Start = Clip("start", samples[1]);
        Checkpoint = Clip("checkpoint", samples[2]);
        Button = Clip("Button", samples[3]);
        Nitro = Clip("nitro", samples[4]);
        QuadEngines = new[] { Clip("quad engine A", samples[5]), Clip("quad engine B", samples[6]), Clip("quad engine C", samples[7]) };
        BikeEngines = new[] { Clip("bike engine A", samples[8]), Clip("bike engine B", samples[9]) };
        Crashes = new[] { Clip("crash light", samples[10]), Clip("crash heavy", samples[11]) };
        SkidDirt = Clip("skid dirt", samples[12]);
        SkidGravel = Clip("skid gravel", samples[13]);
        SkidGrass = Clip("skid grass", samples[14]);
        SkidMud = Clip("skid mud", samples[15]);
        Music = new[] { Clip("Dust Devil", samples[16]), Clip("Sunburnt", samples[17]), Clip("Rim Shot", samples[18]) };
    }

    static float[][] SynthesiseAll(params Func<float[]>[] synths)
    {
        var samples = new float[synths.Length][];
        Parallel.For(0, synths.Length, i => samples[i] = synths[i]());
        return samples;
    }

    public AudioClip Countdown { get; }
    public AudioClip Start { get; }
    public AudioClip Checkpoint { get; }
    public AudioClip Button { get; }
    public AudioClip Nitro { get; }
    public AudioClip[] QuadEngines { get; }
    public AudioClip[] BikeEngines { get; }
    public AudioClip[] Crashes { get; }
    public AudioClip SkidDirt { get; }
    public AudioClip SkidGravel { get; }
    public AudioClip SkidGrass { get; }
    public AudioClip SkidMud { get; }
    public AudioClip[] Music { get; }

    static AudioClip Clip(string name, float[] samples) => AudioClip.Create(name, samples, 1, SoundSynth.SampleRate);
}
