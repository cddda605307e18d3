/*
 * Checks audio playback on a headless engine, from the clock of a source through its gains to the
 * samples the mixer writes. A test builds a listener and a source, starts playback, runs frames of
 * 20 ms and then reads the state. Running frames updates time and output gains, while rendering a
 * block moves a separate mixing cursor, so tests of the mixer have to do both in the right order.
 * The output device is static state, and tests that set it put it back to null in a finally block.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

using Scenes = Gritline.Platform.Scenes.Scenes;

public class AudioTests
{
    const float Frame = 1f / 50f;
    const int Rate = 8000;

    /// <summary>
    /// Each sample has the same value, so what comes out of the mixer depends on gain alone and not
    /// on the read position.
    /// </summary>
    static AudioClip Tone(float seconds, float value = 0.5f) =>
        AudioClip.Synthesize("tone", seconds, Rate, _ => value);

    /// <summary>A sound device that mixes every frame into a buffer, as the desktop's does.</summary>
    sealed class RecordingOutput : IAudioOutput
    {
        public readonly AudioMixer Mixer = new(Rate);
        /// <summary>
        /// One 20 ms frame at 8000 Hz is 160 sample frames, with a left and a right value for each.
        /// The buffer is reused so that the device itself adds no allocation.
        /// </summary>
        public readonly float[] Buffer = new float[2 * 160];
        public int Updates;
        public void Update(AudioSystem system)
        {
            Updates++;
            Mixer.Render(system, Buffer);
        }
    }

    /// <summary>
    /// Makes a new engine first, then a listener and a source in it. The source is returned with
    /// its clip set, and tests that need sound call Play themselves.
    /// </summary>
    static (HeadlessHost host, AudioSource source) Scene(AudioClip clip, bool loop = false)
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        World.With<AudioListener>("Camera");
        var source = World.With<AudioSource>("Engine").GetComponent<AudioSource>()!;
        source.Clip = clip;
        source.Loop = loop;
        return (host, source);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Playback_time_runs_the_same_with_and_without_a_sound_device(bool withDevice)
    {
        var device = new RecordingOutput();
        // Null means no device. Playback time has to advance from the frames alone in that case.
        AudioSystem.Output = withDevice ? device : null;
        try
        {
            var (host, source) = Scene(Tone(1f));
            source.Play();
            // 25 frames of 0.02 s make 0.5 s, half the clip.
            host.RunFrames(25, Frame);
            Assert.True(source.IsPlaying);
            Assert.Equal(0.5f, source.Time, 0.001f);
            source.Pause();
            host.RunFrames(10, Frame);
            Assert.False(source.IsPlaying);
            Assert.Equal(0.5f, source.Time, 0.001f);
            source.UnPause();
            // 26 frames add 0.52 s to the 0.5 s already played. The extra frame carries the clip
            // past its end whatever the rounding.
            host.RunFrames(26, Frame);
            Assert.False(source.IsPlaying);                 // a clip that ran out stops and rewinds
            Assert.Equal(0f, source.Time);

            source.Loop = true;
            source.Pitch = 2f;
            source.Play();
            host.RunFrames(30, Frame);                      // 0.6 s at double speed wraps a 1 s clip
            Assert.True(source.IsPlaying);
            Assert.Equal(0.2f, source.Time, 0.001f);
            // The device is updated once per frame, paused frames included: 25 + 10 + 26 + 30 =
            // 91.
            Assert.Equal(withDevice ? 91 : 0, device.Updates);
        }
        finally { AudioSystem.Output = null; }
    }

    [Theory]
    [InlineData(44100, 1, 44100, 1f)]
    [InlineData(44100, 2, 22050, 0.5f)]
    [InlineData(8000, 1, 2000, 0.25f)]
    [InlineData(22050, 2, 0, 0f)]
    public void Clips_know_their_length(int rate, int channels, int frames, float seconds)
    {
        // Samples are interleaved, so the array holds frames times channels. 22050 stereo frames
        // at 44100 Hz take 44100 values yet last 0.5 s, and an empty clip has length 0.
        var clip = AudioClip.Create("clip", new float[frames * channels], channels, rate);
        Assert.Equal(seconds, clip.Length, 0.0001f);
        Assert.Equal(frames, clip.SampleFrames);
    }

    [Fact]
    public void Music_and_effects_play_at_their_share_of_the_master_volume_and_keep_it_across_scenes()
    {
        var (host, effect) = Scene(Tone(1f), loop: true);
        var music = World.With<AudioSource>("Music").GetComponent<AudioSource>()!;
        music.Clip = Tone(1f);
        music.Loop = true;
        music.Group = AudioGroup.Music;
        effect.Play();
        music.Play();
        AudioSystem.MasterVolume = 0.8f;
        AudioSystem.Current.SetGroupVolume(AudioGroup.Music, 0.5f);
        AudioSystem.Current.SetGroupVolume(AudioGroup.Effects, 2f);   // held at 1
        // Gains are worked out while a frame runs, so the volumes set above show only after this.
        host.RunFrames(1);
        // Master 0.8 times group 0.5 gives 0.4. The effect's group was asked for 2 but held at 1,
        // which leaves 0.8.
        Assert.Equal(0.4f, music.OutputGains.X, 4);
        Assert.Equal(0.8f, effect.OutputGains.X, 4);

        Scenes.SetBuildOrder(new SceneDefinition("Next", () => { }));
        // The load replaces the scene's objects, so the group volumes must be kept outside them to
        // survive.
        Scenes.LoadNow("Next");
        Assert.Equal(0.5f, AudioSystem.Current.GroupVolume(AudioGroup.Music));
        Assert.Equal(1f, AudioSystem.Current.GroupVolume(AudioGroup.Effects));
    }

    [Theory]
    [InlineData(-0.5f, 0f, 0f)]
    [InlineData(0.4f, 0.4f, 0.4f)]
    [InlineData(1.7f, 1f, 1.7f)]
    [InlineData(float.NaN, 1f, 1f)]
    [InlineData(9f, 1f, 3f)]
    public void Volumes_are_held_in_zero_to_one_and_pitch_in_zero_to_three(float set, float volume, float pitch)
    {
        var (_, source) = Scene(Tone(1f));
        // One input drives all three setters. 1.7 tells the two limits apart, since volume stops
        // at 1 while pitch keeps it, and NaN becomes 1 instead of spreading into the mix.
        source.Volume = set;
        source.Pitch = set;
        AudioSystem.MasterVolume = set;
        Assert.Equal(volume, source.Volume);
        Assert.Equal(volume, AudioSystem.MasterVolume);
        Assert.Equal(pitch, source.Pitch);
    }

    [Fact]
    public void Distance_fades_and_pans_a_positional_sound_against_the_listener()
    {
        var (host, source) = Scene(Tone(1f), loop: true);
        source.SpatialBlend = 1f;
        source.MinDistance = 2f;
        source.Play();

        (float l, float r) HeardAt(Vector3 p, float blend = 1f)
        {
            // Position and blend must be set before the frame, because that frame computes the
            // gains read below.
            source.Transform.Position = p;
            source.SpatialBlend = blend;
            host.RunFrames(1, Frame);
            return (source.OutputGains.X, source.OutputGains.Y);
        }

        Assert.Equal((1f, 1f), HeardAt(new Vector3(0f, 0f, 1.5f)));        // inside the minimum distance, ahead
        var (l, r) = HeardAt(new Vector3(20f, 0f, 0f));                     // 20 m to the right: 2/20
        Assert.Equal(0f, l, 0.0001f);
        Assert.Equal(0.1f, r, 0.0001f);
        Assert.Equal((1f, 1f), HeardAt(new Vector3(20f, 0f, 0f), blend: 0f)); // non-positional: everywhere the same
        source.Rolloff = AudioRolloff.Linear;
        source.MaxDistance = 12f;
        // Linear rolloff gives (12 - 7) / (12 - 2) = 0.5. A sound straight behind is centred, so
        // both ears get the same.
        var (ll, lr) = HeardAt(new Vector3(0f, 0f, -7f));                   // halfway from 2 to 12 m, behind
        Assert.Equal(0.5f, ll, 0.0001f);
        Assert.Equal(0.5f, lr, 0.0001f);
    }

    [Fact]
    public void The_mixer_applies_pitch_gain_and_pan()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        World.With<AudioListener>("Camera");
        var ramp = new float[Rate];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / (float)Rate;   // the sample value tells the read position
        var source = World.With<AudioSource>("Engine").GetComponent<AudioSource>()!;
        source.Clip = AudioClip.Create("ramp", ramp, 1, Rate);
        source.Pitch = 2f;
        source.Volume = 0.5f;
        source.Play();
        // This frame gives the source its gains and moves its time to 0.04 s at double speed, so
        // the mixer starts near sample 320.
        host.RunFrames(1, Frame);
        double start = source.Time * Rate;   // where the mixer picks the playback up

        var mixer = new AudioMixer(Rate);
        // 100 stereo frames. Index 100 is therefore the left value of frame 50, and 101 the right
        // value of the same frame.
        var block = new float[2 * 100];
        mixer.Render(AudioSystem.Current, block);   // the first block glides in from silence
        mixer.Render(AudioSystem.Current, block);
        // Frame k of the second block reads 2 × (100 + k) samples on, at half volume in both ears.
        Assert.Equal(0.5f * (float)(start + 200) / Rate, block[0], 0.00001f);
        Assert.Equal(0.5f * (float)(start + 300) / Rate, block[100], 0.00001f);
        Assert.Equal(block[100], block[101]);

        AudioSystem.MasterVolume = 0f;               // unheard, the read position still moves on
        // The new master volume reaches the source's gains only when a frame runs.
        host.RunFrames(1, Frame);
        double before = source.mixCursor;
        // Each render overwrites the block, so only the second one is checked for silence. The
        // first leaves room for a glide down from the old gain.
        mixer.Render(AudioSystem.Current, block);
        mixer.Render(AudioSystem.Current, block);
        Assert.All(block, s => Assert.Equal(0f, s));
        // Two blocks of 100 frames at pitch 2 read 2 × 200 = 400 samples.
        Assert.Equal(before + 2 * 200, source.mixCursor, 1e-6);
        AudioSystem.MasterVolume = 1f;
        host.RunFrames(1, Frame);
        mixer.Render(AudioSystem.Current, block);
        // Accounts for the two silent blocks. The 600 used below is the three audible blocks
        // already rendered, at 200 samples each.
        start += 400;

        source.PlayOneShot(Tone(0.1f, 1f), 0.5f);
        Assert.Equal(1, source.OneShotCount);
        mixer.Render(AudioSystem.Current, block);
        // The one-shot adds its sample 1 times its own scale 0.5 times the source volume 0.5,
        // which is 0.25.
        Assert.Equal(0.5f * (float)(start + 600) / Rate + 0.5f * 0.5f, block[0], 0.00001f);   // the one-shot adds on top
        // Six frames are 0.12 s, longer than the 0.1 s clip, so the finished one-shot must have
        // been dropped from the source.
        host.RunFrames(6, Frame);
        Assert.Equal(0, source.OneShotCount);
    }

    [Fact]
    public void A_sound_held_behind_a_full_screen_overlay_goes_on_where_it_stood_and_a_one_shot_asked_meanwhile_never_plays()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        World.With<AudioListener>("Camera");
        var ramp = new float[Rate];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / (float)Rate;   // the sample value tells the read position
        var source = World.With<AudioSource>("Music").GetComponent<AudioSource>()!;
        source.Clip = AudioClip.Create("ramp", ramp, 1, Rate);
        source.Loop = true;
        source.Volume = 0.5f;
        source.Play();
        var mixer = new AudioMixer(Rate);
        var block = new float[2 * 100];
        host.RunFrames(1, Frame);
        mixer.Render(AudioSystem.Current, block);
        mixer.Render(AudioSystem.Current, block);
        // The mixing cursor moves with rendering and the time with frames. Both are noted, because
        // holding has to freeze each of them.
        double cursor = source.mixCursor;
        float time = source.Time;

        AudioSystem.Current.Held = true;
        // Frames and renders both go on during the hold, so standing still cannot be due to
        // nothing running.
        host.RunFrames(25, Frame);
        for (int i = 0; i < 20; i++) mixer.Render(AudioSystem.Current, block);
        Assert.All(block, v => Assert.Equal(0f, v));
        Assert.Equal(cursor, source.mixCursor);
        Assert.Equal(time, source.Time);
        source.PlayOneShot(Tone(0.05f, 1f));
        // The count is read right after the call. The request is dropped at once and not queued
        // until the hold ends.
        Assert.Equal(0, source.OneShotCount);

        AudioSystem.Current.Held = false;
        host.RunFrames(1, Frame);
        mixer.Render(AudioSystem.Current, block);
        // On from where it stood, gliding in from silence; no one-shot on top.
        Assert.Equal(0f, block[0]);
        // The last of the 100 frames reads 99 samples on, at volume 0.5 and with the glide at
        // 99/100 of full gain.
        Assert.Equal((float)(cursor + 99) / Rate * 0.5f * 0.99f, block[2 * 99], 0.00001f);
        Assert.Equal(cursor + 100, source.mixCursor, 1e-6);
        Assert.True(source.Time > time);
    }

    [Fact]
    public void Only_the_enabled_cameras_listener_hears_and_no_listener_means_silence()
    {
        var (host, source) = Scene(Tone(1f), loop: true);
        var first = SceneObject.FindObjectOfType<AudioListener>()!;
        // With two enabled listeners the first one keeps hearing, and the second takes over only
        // when the first goes inactive.
        var second = World.With<AudioListener>("Minimap_Camera").GetComponent<AudioListener>()!;
        source.Play();
        host.RunFrames(1, Frame);
        Assert.True(first.IsHearing);
        Assert.False(second.IsHearing);

        first.SceneObject.SetActive(false);
        host.RunFrames(1, Frame);
        Assert.True(second.IsHearing);

        // Disables the component alone, whereas the first listener lost its whole object. Either
        // way it must stop hearing.
        second.Enabled = false;
        // The capture has to start before the frame that finds no listener, or the message would
        // be missed.
        using var log = Log.Capture();
        host.RunFrames(1, Frame);
        Assert.Null(AudioSystem.Current.ActiveListener);
        Assert.Equal(Vector2.Zero, source.OutputGains);
        Assert.True(source.IsPlaying);                     // silence, not a stop
        Assert.True(log.Contains("no enabled listener"));
    }

    [Fact]
    public void A_source_told_to_play_while_its_scene_loads_plays_once_live_and_a_disabled_one_refuses()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        AudioSource? engineSound = null;
        Scenes.SetBuildOrder(new SceneDefinition("Track", () =>
        {
            World.With<AudioListener>("Camera");
            engineSound = World.With<AudioSource>("Buggy").GetComponent<AudioSource>()!;
            // With automatic play off, only the explicit call inside the scene builder can start
            // the sound.
            engineSound.PlayOnAwake = false;
            engineSound.Clip = Tone(1f);
            engineSound.Loop = true;
            // This runs while the scene is still being built, so the request has to be kept until
            // the source is live.
            engineSound.Play();
        }));
        using var log = Log.Capture();
        Scenes.Load("Track");
        host.RunFrames(3, Frame);
        Assert.True(engineSound!.IsPlaying);
        // Must be checked before the refusal below, which writes the same message to the same
        // capture.
        Assert.False(log.Contains("cannot play"));

        engineSound.Stop();
        engineSound.Enabled = false;
        engineSound.Play();
        Assert.False(engineSound.IsPlaying);
        Assert.True(log.Contains("cannot play"));
    }

    [Fact]
    public void A_one_shot_at_a_point_removes_its_object_when_the_clip_is_over()
    {
        var (host, _) = Scene(Tone(1f));
        var source = AudioSource.PlayClipAtPoint(Tone(0.3f), new Vector3(5f, 0f, 0f), 0.75f)!;
        host.RunFrames(1, Frame);
        Assert.Equal("One shot audio", source.Name);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal(0.75f, source.Volume);
        Assert.NotNull(SceneObject.Find("One shot audio"));
        // 0.3 s is 15 frames. After 1 + 13 = 14 frames the clip stands at 0.28 s and the object
        // must remain, and two more frames pass the end.
        host.RunFrames(13, Frame);
        Assert.True(source.Exists);
        host.RunFrames(2, Frame);
        Assert.False(source.Exists);
        Assert.Null(SceneObject.Find("One shot audio"));
    }

    [Fact]
    public void Mixing_a_steady_scene_allocates_nothing()
    {
        var (host, source) = Scene(Tone(1f), loop: true);
        source.Play();
        var device = new RecordingOutput();
        AudioSystem.Output = device;
        try
        {
            // Lets buffers and lists reach their working size before anything is measured.
            host.RunFrames(20, Frame);
            // A 5 s clip lasts 250 frames, so it outlasts the settling frames and a pass of 100
            // measured ones. The looping 1 s clip wraps within those 100 frames.
            source.PlayOneShot(Tone(5f));
            host.RunFrames(5, Frame);
            Assert.Equal(0, SteadyAllocation.Bytes(() => host.RunFrames(100, Frame)));
        }
        finally { AudioSystem.Output = null; }
    }
}
