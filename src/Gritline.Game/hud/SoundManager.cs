using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The scene's sound service: named effects, one-shot clips in the world, the music playlist, and the
/// player's master volume from the store.
/// </summary>
public class SoundManager : Behaviour
{
    // Null once its object is gone or its engine was replaced: a stale one is never handed out.
    public static SoundManager? instance { get => field.IfAlive(); set; }

    public List<GameSounds> gameSounds = new();
    public AudioClip?[] backgroundMusic = Array.Empty<AudioClip?>();
    public float musicVolume = 0.5f;
    public bool randomize;
    public AudioSource? bgmAudio;
    public int trackIndex;
    public int lastIndex;

    AudioSource? effects;

    /// <summary>A "One shot audio" object: playing until <see cref="until"/>, then switched off and kept for the next clip.</summary>
    sealed class OneShot
    {
        public required SceneObject obj;
        public required AudioSource source;
        public double until;
    }

    // Crashes come by the dozen in a full pack: each clip borrows a switched-off object instead of making one,
    // so a race makes no garbage for its sounds. The pool only grows past the clips ever heard at once.
    readonly List<OneShot> oneShots = new(OneShotsMadeAtStart);
    const int OneShotsMadeAtStart = 16;

    /// <summary>The master volume of everything the scene plays, 0 to 1.</summary>
    public static float MasterVolume
    {
        get => AudioSystem.MasterVolume;
        set => AudioSystem.MasterVolume = value;
    }

    protected override void OnCreate()
    {
        instance = this;
        SetVolume();
    }

    /// <summary>Applies the stored sound setting; full volume when there is none.</summary>
    public void SetVolume() => MasterVolume = StoredValues.GetFloat(PreferenceKeys.Sound, 1f);

    protected override void OnStart()
    {
        for (int i = oneShots.Count; i < OneShotsMadeAtStart; i++) oneShots.Add(NewOneShot());
        if (backgroundMusic.Length == 0) return;
        bgmAudio = new SceneObject("Background Music").AddComponent<AudioSource>();
        bgmAudio.Loop = backgroundMusic.Length == 1;
        bgmAudio.SpatialBlend = 0f;
        bgmAudio.Group = AudioGroup.Music;
        bgmAudio.Volume = musicVolume;
        int first = randomize ? Rng.Shared.Range(0, backgroundMusic.Length) : 0;
        PlayMusicTrack(first);
    }

    protected override void OnFrame()
    {
        EndFinishedOneShots();
        if (!bgmAudio.Exists()) return;
        if (!bgmAudio!.IsPlaying)
        {
            if (!randomize)
            {
                trackIndex = (trackIndex + 1) % backgroundMusic.Length;
                PlayMusicTrack(trackIndex);
            }
            else
            {
                NewRandomTrack();
            }
        }
        bgmAudio.Volume = musicVolume;
    }

    public void PlayMusicTrack(int index)
    {
        if (!bgmAudio.Exists() || (uint)index >= (uint)backgroundMusic.Length) return;
        bgmAudio!.Clip = backgroundMusic[index];
        bgmAudio.Play();
        lastIndex = index;
    }

    /// <summary>Starts a random track, never the one that just played.</summary>
    public void NewRandomTrack()
    {
        int index = Rng.Shared.Range(0, backgroundMusic.Length);
        while (backgroundMusic.Length >= 2 && index == lastIndex) index = Rng.Shared.Range(0, backgroundMusic.Length);
        PlayMusicTrack(index);
    }

    /// <summary>Plays every effect called <paramref name="name"/> once on the manager's own source.</summary>
    public void PlaySound(string name, bool sound2D)
    {
        var source = EffectsSource();
        if (source == null) return;
        source.SpatialBlend = sound2D ? 0f : 1f;
        for (int k = 0; k < gameSounds.Count; k++)
        {
            var entry = gameSounds[k];
            if (entry != null && entry.soundName == name) source.PlayOneShot(entry.sound);
        }
    }

    /// <summary>Plays every effect called <paramref name="name"/> once at a point in the world.</summary>
    public void PlaySoundAtLocation(string name, Vector3 location)
    {
        for (int k = 0; k < gameSounds.Count; k++)
        {
            var entry = gameSounds[k];
            if (entry != null && entry.soundName == name) AudioSource.PlayClipAtPoint(entry.sound, location);
        }
    }

    /// <summary>Plays one clip at a world position from an object that leaves the scene when the clip is over.</summary>
    public void PlayClip(AudioClip? clip, Vector3 position, float volume, float minDistance)
    {
        if (clip == null) return;
        EndFinishedOneShots();
        var shot = IdleOneShot();
        shot.obj.Transform.Position = position;
        shot.obj.SetActive(true);
        var source = shot.source;
        source.SpatialBlend = 1f;
        source.Clip = clip;
        source.Volume = volume;
        source.MinDistance = minDistance;
        source.Play();
        shot.until = GameTime.Time + clip.Length;
    }

    OneShot IdleOneShot()
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var shot = oneShots[i];
            // Something else may have destroyed one (a scene-wide clean-up): it is simply forgotten.
            if (!shot.obj.Exists || !shot.source.Exists) { oneShots.RemoveAt(i); continue; }
            if (!shot.obj.ActiveSelf) return shot;
        }
        var made = NewOneShot();
        oneShots.Add(made);
        return made;
    }

    static OneShot NewOneShot()
    {
        var obj = new SceneObject("One shot audio");
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return new OneShot { obj = obj, source = source };
    }

    /// <summary>Switches off the one-shot objects whose clip is over: to the scene they are gone.</summary>
    void EndFinishedOneShots()
    {
        double now = GameTime.Time;
        for (int i = 0; i < oneShots.Count; i++)
        {
            var shot = oneShots[i];
            if (shot.obj.Exists && shot.obj.ActiveSelf && shot.until <= now) shot.obj.SetActive(false);
        }
    }

    AudioSource? EffectsSource()
    {
        if (effects.Exists()) return effects;
        effects = GetComponent<AudioSource>();
        if (effects != null) return effects;
        // Scenes are expected to give the manager its own source; one made here keeps the effects audible.
        effects = SceneObject.AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        return effects;
    }

    /// <summary>One entry of the effects table: the name callers ask for and the clip it plays.</summary>
    public class GameSounds
    {
        public string soundName = "";
        public AudioClip? sound;
    }
}
