using Gritline.Platform;

namespace Gritline.Content;

/// <summary>The game's sound clips, synthesised once per process and shared by every scene.</summary>
public sealed class GameAudio
{
    static GameAudio? shared;

    public static GameAudio Shared => shared ??= new GameAudio();

    GameAudio()
    {
        Countdown = Clip("countdown", SoundSynth.Tone(660f, 0.35f, 7f));
        Start = Clip("start", SoundSynth.StartHorn());
        Checkpoint = Clip("checkpoint", SoundSynth.Chime());
        Button = Clip("Button", SoundSynth.Click());
        Nitro = Clip("nitro", SoundSynth.NitroLoop(9));
        // Three engine characters: a buzzy 250, a deeper 450, a rasping two-stroke for the bikes.
        QuadEngines = new[]
        {
            Clip("quad engine A", SoundSynth.EngineLoop(26f, 0.35f, 11)),
            Clip("quad engine B", SoundSynth.EngineLoop(22f, 0.5f, 12)),
            Clip("quad engine C", SoundSynth.EngineLoop(30f, 0.3f, 13)),
        };
        BikeEngines = new[]
        {
            Clip("bike engine A", SoundSynth.EngineLoop(34f, 0.45f, 14)),
            Clip("bike engine B", SoundSynth.EngineLoop(38f, 0.6f, 15)),
        };
        Crashes = new[] { Clip("crash light", SoundSynth.Crash(0.4f, 21)), Clip("crash heavy", SoundSynth.Crash(0.9f, 22)) };
        SkidDirt = Clip("skid dirt", SoundSynth.SkidLoop(0.35f, 0.3f, 31));
        SkidGravel = Clip("skid gravel", SoundSynth.SkidLoop(0.6f, 1f, 32));
        SkidGrass = Clip("skid grass", SoundSynth.SkidLoop(0.15f, 0.1f, 33));
        SkidMud = Clip("skid mud", SoundSynth.SkidLoop(0.08f, 0.6f, 34));
        Music = new[]
        {
            Clip("Dust Devil", SoundSynth.Music(new[] { 57, 53, 48, 55 }, 128f, 16, 41, minor: true)),
            Clip("Sunburnt", SoundSynth.Music(new[] { 60, 55, 57, 53 }, 118f, 16, 42, minor: false)),
            Clip("Rim Shot", SoundSynth.Music(new[] { 52, 55, 50, 57 }, 136f, 16, 43, minor: true)),
        };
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
