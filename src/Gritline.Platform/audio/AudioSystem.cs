using System.Numerics;
using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Audio;

/// <summary>
/// Keeps every playing source's clock running (headless exactly as with a sound device), works out what the
/// active listener hears of each source, and hands the result to the sound device, if there is one. The master
/// volume and the volumes of the music and effects groups belong to the engine, not to a scene, so they hold
/// across scene loads.
/// </summary>
public sealed class AudioSystem : EngineModule
{
    // Room for every source of a full race at once: one-shot sounds come and go as vehicles crash.
    readonly List<AudioSource> sources = new(256);
    readonly List<AudioListener> listeners = new();
    readonly List<AudioSource> finished = new(64);
    float volume = 1f;
    readonly float[] groupVolumes = { 1f, 1f };
    bool reportedNoListener;

    /// <summary>The audio of the current engine.</summary>
    public static AudioSystem Current => Engine.Current.Audio;

    /// <summary>The process's sound device; null means silence (headless, or no sound card).</summary>
    public static IAudioOutput? Output { get; set; }

    /// <summary>The current engine's master volume in [0, 1]; it survives scene loads.</summary>
    public static float MasterVolume
    {
        get => Engine.Current.Audio.Volume;
        set => Engine.Current.Audio.Volume = value;
    }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The volume of one group in [0, 1], applied on top of the master volume; it holds across scene loads.</summary>
    public float GroupVolume(AudioGroup group) => (uint)group < (uint)groupVolumes.Length ? groupVolumes[(int)group] : 1f;

    public void SetGroupVolume(AudioGroup group, float value)
    {
        if ((uint)group >= (uint)groupVolumes.Length) return;
        groupVolumes[(int)group] = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>
    /// While held (a platform overlay covers the app), every source stands still and is silent, and goes on
    /// where it was once released. A one-shot asked for meanwhile is not played: its moment has passed.
    /// </summary>
    public bool Held { get; internal set; }

    /// <summary>The listener heard this frame: the first enabled one on an enabled camera, or null (then all is silent).</summary>
    public AudioListener? ActiveListener { get; private set; }

    internal void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Unregister(AudioSource s) => sources.Remove(s);
    internal void Register(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    internal void Unregister(AudioListener l) => listeners.Remove(l);

    protected internal override void OnLateFrame()
    {
        if (!Held) Advance(Engine.Clock.UnscaledDeltaTime);
        UpdateGains();
        Output?.Update(this);
    }

    void Advance(float dt)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            bool wasPlaying = s.playing;
            s.Advance(dt);
            if (wasPlaying && !s.playing && s.DestroyWhenDone) finished.Add(s);
        }
        for (int i = 0; i < finished.Count; i++)
            if (finished[i].Exists) SceneObject.Destroy(finished[i].SceneObject);
        finished.Clear();
    }

    void UpdateGains()
    {
        ActiveListener = null;
        for (int i = 0; i < listeners.Count; i++)
            if (listeners[i].CanHear) { ActiveListener = listeners[i]; break; }

        if (ActiveListener == null && !reportedNoListener && AnySourcePlaying())
        {
            reportedNoListener = true;
            Log.Warning("Audio: no enabled listener on an enabled camera; sounds are silent.");
        }

        Vector3 ear = Vector3.Zero, right = Vector3.UnitX;
        if (ActiveListener != null)
        {
            ear = ActiveListener.Transform.Position;
            right = ActiveListener.Transform.Right;
        }
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (ActiveListener == null || s.Mute || Held) { s.gainLeft = s.gainRight = 0f; continue; }
            var (left, r) = Gains(s, s.Transform.Position, ear, right, volume * GroupVolume(s.Group));
            s.gainLeft = left;
            s.gainRight = r;
        }
    }

    bool AnySourcePlaying()
    {
        for (int i = 0; i < sources.Count; i++)
            if (sources[i].IsPlaying || sources[i].OneShotCount > 0) return true;
        return false;
    }

    /// <summary>
    /// Left and right gains of a source heard from <paramref name="ear"/>. Panning is a balance, not an
    /// equal-power law, so a sound straight ahead or a non-positional one plays at full volume in both ears.
    /// </summary>
    internal static (float left, float right) Gains(AudioSource s, Vector3 position, Vector3 ear, Vector3 earRight, float master)
    {
        float gain = s.Volume * master;
        float pan = 0f;
        float blend = s.SpatialBlend;
        if (blend > 0f)
        {
            var toSource = position - ear;
            float distance = toSource.Length();
            float attenuation = Attenuation(s.Rolloff, distance, s.MinDistance, s.MaxDistance);
            gain *= 1f + (attenuation - 1f) * blend;
            if (distance > 1e-4f) pan = blend * Math.Clamp(Vector3.Dot(toSource / distance, earRight), -1f, 1f);
        }
        return (gain * Math.Min(1f, 1f - pan), gain * Math.Min(1f, 1f + pan));
    }

    internal static float Attenuation(AudioRolloff rolloff, float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (rolloff == AudioRolloff.Linear)
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        if (min <= 0f) return 0f;
        return min / Math.Min(distance, max);
    }
}
