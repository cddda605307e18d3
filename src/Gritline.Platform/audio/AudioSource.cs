using System.Numerics;
using System.Runtime.InteropServices;
using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Audio;

/// <summary>
/// Plays clips from a scene object: a main clip (engine loops, music) with play, pause and stop, plus any number
/// of overlapping one-shots. Playback runs on real time, so a paused race (time scale 0) does not stretch
/// sounds; the game mutes it with the master volume instead. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    float spatialBlend;
    float minDistance = 1f;
    float maxDistance = 500f;
    AudioSystem? system;

    internal bool playing;
    internal bool paused;
    internal double time;
    /// <summary>Changes whenever playback jumps (play, stop, a new time), so the mixer knows to follow.</summary>
    internal int playToken;
    internal readonly List<OneShotVoice> oneShots = new();

    // Written by the audio system each frame, read by the mixer.
    internal float gainLeft, gainRight;
    // Mixer-side voice state.
    internal double mixCursor;
    internal int mixToken = -1;
    internal bool mixEnded;
    internal float mixGainLeft, mixGainRight;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            // A new clip starts from its beginning, and a playing source goes on with the new one.
            time = 0;
            playToken++;
        }
    }

    /// <summary>Loudness, held in [0, 1].</summary>
    public float Volume { get => volume; set => volume = Clamp(value, 0f, 1f, 1f); }

    /// <summary>Playback speed and pitch together, held in [0, 3] (1 is normal).</summary>
    public float Pitch { get => pitch; set => pitch = Clamp(value, 0f, 3f, 1f); }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Starts the clip when the source becomes enabled (at scene load, or when its object is activated).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 is heard the same everywhere, 1 fully positional (faded and panned against the listener).</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Clamp(value, 0f, 1f, 0f); }

    /// <summary>Within this distance the sound is at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set { minDistance = Clamp(value, 0f, float.MaxValue, 1f); if (maxDistance < minDistance) maxDistance = minDistance; }
    }

    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Math.Max(minDistance, Clamp(value, 0f, float.MaxValue, 500f));
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Which of the player's volume groups this source belongs to.</summary>
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>True while the main clip plays (not while paused, not for one-shots).</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>Number of one-shots still sounding.</summary>
    public int OneShotCount => oneShots.Count;

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Time
    {
        get => (float)time;
        set
        {
            float len = clip?.Length ?? 0f;
            time = float.IsFinite(value) ? Math.Clamp(value, 0f, len) : 0f;
            playToken++;
        }
    }

    /// <summary>Effective left and right gains this frame, after volume, master volume, distance and panning.</summary>
    public Vector2 OutputGains => new(gainLeft, gainRight);

    public void Play()
    {
        if (clip == null || !CanStart("play")) return;
        playing = true;
        paused = false;
        time = 0;
        playToken++;
        if (IsActiveAndEnabled) EnsureRegistered();
    }

    /// <summary>
    /// A source that is still being built (its scene is loading, its object was just made) starts once it goes
    /// live; one that is switched off cannot start, as it would only be stopped again.
    /// </summary>
    bool CanStart(string what)
    {
        if (IsActiveAndEnabled || !created) return true;
        Log.Warning($"Audio: '{Name}' cannot {what} while its source is disabled or its object inactive.");
        return false;
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        time = 0;
        playToken++;
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Plays <paramref name="oneShot"/> once on top of whatever this source plays, at volume × scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || oneShot.SampleFrames == 0 || !CanStart("play a one-shot")) return;
        // Held behind a full-screen overlay, the app's sound effects would all go off together once it closes.
        if ((SceneObject.Owner ?? Engine.Current).Audio.Held) return;
        oneShots.Add(new OneShotVoice(oneShot, Clamp(volumeScale, 0f, 1f, 1f)));
        if (IsActiveAndEnabled) EnsureRegistered();
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> fully positional at <paramref name="position"/> from a temporary object
    /// named "One shot audio", which removes itself when the sound is over.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? oneShot, Vector3 position, float volume = 1f)
    {
        if (oneShot == null) return null;
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = oneShot;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.DestroyWhenDone = true;
        source.Play();
        return source;
    }

    /// <summary>Removes the source's object once the main clip has finished (set by <see cref="PlayClipAtPoint"/>).</summary>
    public bool DestroyWhenDone { get; set; }

    protected internal override void OnEnable()
    {
        EnsureRegistered();
        if (!playing && PlayOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        playing = false;
        paused = false;
        time = 0;
        playToken++;
        oneShots.Clear();
        system?.Unregister(this);
        system = null;
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        var s = (AudioSource)source;
        clip = s.clip;
        volume = s.volume;
        pitch = s.pitch;
        Loop = s.Loop;
        Mute = s.Mute;
        PlayOnAwake = s.PlayOnAwake;
        spatialBlend = s.spatialBlend;
        minDistance = s.minDistance;
        maxDistance = s.maxDistance;
        Rolloff = s.Rolloff;
        Group = s.Group;
        DestroyWhenDone = s.DestroyWhenDone;
    }

    void EnsureRegistered()
    {
        if (system != null) return;
        var engine = SceneObject.Owner ?? Engine.Current;
        system = engine.Audio;
        system.Register(this);
    }

    /// <summary>Moves playback on by <paramref name="dt"/> real seconds; false once the source has nothing left to play.</summary>
    internal void Advance(float dt)
    {
        if (playing && !paused && clip != null)
        {
            time += dt * pitch;
            double length = clip.Length;
            if (time >= length)
            {
                if (Loop && length > 0) time %= length;
                else { playing = false; time = 0; }
            }
        }
        var voices = CollectionsMarshal.AsSpan(oneShots);
        for (int i = voices.Length - 1; i >= 0; i--)
        {
            voices[i].Time += dt * pitch;
            if (voices[i].Time >= voices[i].Clip.Length) oneShots.RemoveAt(i);
        }
    }

    static float Clamp(float value, float min, float max, float fallback) =>
        float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);

    internal struct OneShotVoice
    {
        public OneShotVoice(AudioClip clip, float volumeScale)
        {
            Clip = clip;
            VolumeScale = volumeScale;
            Time = 0;
            MixCursor = 0;
            MixEnded = false;
        }

        public AudioClip Clip;
        public float VolumeScale;
        public double Time;
        public double MixCursor;
        public bool MixEnded;
    }
}
