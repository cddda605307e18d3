/*
 * Tests the sound manager: the music playlist, named effects, one-shot clips placed in the world
 * and the stored master volume. Manager builds one with its settings already in place, and the
 * tests then let simulated time pass and look at the track index, the audio sources or the scene.
 * Clips are synthesised with exact lengths, so the end of a track or a shot falls at a known
 * moment. Preferences, the random seed and the master volume are static, so they are set before a
 * test relies on them.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class SoundManagerTests
{
    readonly HeadlessHost host;

    public SoundManagerTests()
    {
        host = new HeadlessHost(Engine.CreateHeadless());
        Preferences.Store = PreferenceStore.InMemory();
        // A fixed seed gives the random playlist the same draws on each run.
        Rng.SetSeed(3);
    }

    /// <summary>
    /// The content is a constant level; the tests depend only on the name and the length.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Synthesize(name, seconds, 8000, _ => 0.1f);

    SoundManager Manager(int tracks, bool randomize, Action<SoundManager>? configure = null)
    {
        // Component hooks wait until this block ends, so the manager wakes with its playlist, mode
        // and sounds filled in. Without it, AddComponent could wake the manager while the playlist
        // is still empty. The block closes before the caller gets the manager, so it is already
        // awake by then.
        using (Engine.Current.DeferHooks())
        {
            var o = new SceneObject("Sounds");
            o.AddComponent<AudioSource>().PlayOnAwake = false;
            var manager = o.AddComponent<SoundManager>();
            manager.backgroundMusic = Enumerable.Range(0, tracks).Select(k => (AudioClip?)Clip("track" + k, 0.5f)).ToArray();
            manager.randomize = randomize;
            configure?.Invoke(manager);
            return manager;
        }
    }

    [Fact]
    public void A_sequential_playlist_plays_in_order_and_wraps()
    {
        var manager = Manager(3, randomize: false);
        host.RunFrames(1);
        var order = new List<int> { manager.lastIndex };
        for (int k = 0; k < 6; k++)
        {
            // One step is exactly one track length, so each pass should move the playlist on by
            // one entry.
            host.RunSeconds(0.5f);
            order.Add(manager.lastIndex);
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 0 }, order);
        Assert.Equal("Background Music", manager.bgmAudio!.Name);
        // A looping source would never reach its end, and the playlist would stay on the first
        // track.
        Assert.False(manager.bgmAudio.Loop);
    }

    /// <summary>
    /// The random choice must not repeat the track that just ended; with two tracks that leaves
    /// only the other one.
    /// </summary>
    [Fact]
    public void A_random_playlist_of_two_tracks_alternates_strictly()
    {
        var manager = Manager(2, randomize: true);
        host.RunFrames(1);
        var order = new List<int> { manager.lastIndex };
        for (int k = 0; k < 8; k++)
        {
            host.RunSeconds(0.5f);
            order.Add(manager.lastIndex);
        }
        for (int k = 1; k < order.Count; k++) Assert.NotEqual(order[k - 1], order[k]);
    }

    [Fact]
    public void A_single_track_loops_forever()
    {
        var manager = Manager(1, randomize: false);
        // Six times the clip's length, so it has to have restarted several times to be still
        // playing.
        host.RunSeconds(3f);
        Assert.True(manager.bgmAudio!.Loop);
        Assert.True(manager.bgmAudio.IsPlaying);
        Assert.Equal(0, manager.trackIndex);
    }

    [Fact]
    public void No_playlist_means_no_music_object()
    {
        Manager(0, randomize: false);
        host.RunFrames(2);
        Assert.Null(SceneObject.Find("Background Music"));
    }

    [Fact]
    public void Music_follows_the_music_volume_every_frame()
    {
        var manager = Manager(1, randomize: false);
        host.RunFrames(1);
        manager.musicVolume = 0.2f;
        host.RunFrames(1);
        Assert.Equal(0.2f, manager.bgmAudio!.Volume);
    }

    [Fact]
    public void Every_effect_of_the_name_plays_once_and_unknown_names_play_nothing()
    {
        var manager = Manager(0, randomize: false, m =>
        {
            m.gameSounds.Add(new SoundManager.GameSounds { soundName = "Button", sound = Clip("a", 1f) });
            m.gameSounds.Add(new SoundManager.GameSounds { soundName = "Button", sound = Clip("b", 1f) });
            m.gameSounds.Add(new SoundManager.GameSounds { soundName = "start", sound = Clip("c", 1f) });
        });
        host.RunFrames(1);
        var source = manager.GetComponent<AudioSource>()!;
        manager.PlaySound("Button", true);
        Assert.Equal(2, source.OneShotCount);
        Assert.Equal(0f, source.SpatialBlend);
        // Names are case-sensitive, so "button" plays nothing, yet the call still sets the source
        // to 3D: the second argument chooses 2D (blend 0) or 3D (blend 1) even when no sound
        // matches.
        manager.PlaySound("button", false);
        Assert.Equal(1f, source.SpatialBlend);
        manager.PlaySound("missing", true);
        Assert.Equal(2, source.OneShotCount);
    }

    [Fact]
    public void A_one_shot_clip_plays_at_its_place_and_removes_itself_when_done()
    {
        var manager = Manager(0, randomize: false);
        host.RunFrames(1);
        manager.PlayClip(Clip("crash", 0.5f), new Vector3(3, 0, 4), 0.75f, 2f);
        var shot = SceneObject.Find("One shot audio")!;
        var source = shot.GetComponent<AudioSource>()!;
        Assert.Equal((new Vector3(3, 0, 4), 0.75f, 2f, 1f), (shot.Transform.Position, source.Volume, source.MinDistance, source.SpatialBlend));
        Assert.True(source.IsPlaying);
        // The clip lasts 0.5 s: at 0.45 s its object must still be there, and at 0.55 s it must be
        // gone.
        host.RunSeconds(0.45f);
        Assert.Same(shot, SceneObject.Find("One shot audio"));
        host.RunSeconds(0.1f);
        Assert.Null(SceneObject.Find("One shot audio"));
        Assert.False(source.IsPlaying);
        // An unknown name must leave no object behind; one would raise the count of two expected
        // below.
        manager.PlaySoundAtLocation("none", Vector3.Zero);

        // The next clip borrows the object the last one left behind, and two at once get one each.
        manager.PlayClip(Clip("crash", 0.5f), new Vector3(1, 0, 1), 0.75f, 2f);
        manager.PlayClip(Clip("bump", 0.3f), new Vector3(2, 0, 2), 0.5f, 2f);
        var playing = new List<SceneObject>();
        // Find returns a single object, so all untagged ones are collected and then narrowed down
        // by name.
        SceneObject.FindAllWithTag(Tags.Untagged, playing);
        playing.RemoveAll(o => o.Name != "One shot audio");
        Assert.Equal(2, playing.Count);
        Assert.Contains(shot, playing);
        Assert.All(playing, o => Assert.True(o.GetComponent<AudioSource>()!.IsPlaying));
    }

    /// <summary>
    /// With nothing stored the volume is 1, but a stored 0 must stay 0 and not be taken for a
    /// missing value.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0.6f, 0.6f)]
    public void The_stored_sound_setting_is_the_master_volume_from_creation(float? stored, float volume)
    {
        if (stored != null) Preferences.SetFloat("Sound", stored.Value);
        // A value none of the rows expects, so a manager that leaves the volume alone cannot pass.
        SoundManager.MasterVolume = 0.5f;
        Manager(0, randomize: false);
        Assert.Equal(volume, SoundManager.MasterVolume);
    }
}
