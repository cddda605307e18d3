namespace Gritline.Game;

// Gears with the engine's note, and the bang of a crash.
public abstract partial class VehicleController
{
    const float CrashVolume = 0.75f;
    const float CrashMinDistance = 2f;

    public void ShiftGears()
    {
        if (gearRatio == null) return;
        int gears = Math.Min(numberOfGears, gearRatio.Length);
        int k = 0;
        while (k < gears && currentSpeed >= gearRatio[k])
        {
            currentGear = k + 1;
            k++;
        }
        // At or above the last threshold the note is left as it is.
        var engine = engineAudioSource;
        if (k >= gears || engine == null) return;

        float lower = k > 0 ? gearRatio[k - 1] : 0f;
        float upper = gearRatio[k];
        // The pitch climbs through each band and drops back a little at every change of gear.
        float pitch = (lower + currentSpeed) / (lower + upper) + 1f;
        if (float.IsFinite(pitch)) engine.Pitch = pitch;
        float target = Math.Clamp(MathF.Abs(motorInput), 0.5f, 0.8f);
        engine.Volume = GameMath.Lerp(engine.Volume, target, GameTime.DeltaTime * 5f);
    }

    /// <summary>A looping, fully positional engine or nitro source with its clip.</summary>
    static void SetUpLoop(AudioSource? source, AudioClip? clip, bool play)
    {
        if (source == null) return;
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 3f;
        if (play) source.Play();
    }

    void CrashSound(Collision collision)
    {
        if (collision.ContactCount == 0 || collision.RelativeVelocity.Length() <= impactForce) return;
        if (crashSounds.Count == 0) return;
        // A vehicle carried under another object does not crash into its carrier.
        var parent = Transform.Parent;
        if (parent != null && collision.GetContact(0).ThisCollider.SceneObject == parent.SceneObject) return;
        var sounds = SoundManager.instance;
        if (!sounds.Exists()) return;
        var clip = crashSounds[Rng.Shared.Range(0, crashSounds.Count)];
        sounds!.PlayClip(clip, Transform.Position, CrashVolume, CrashMinDistance);
    }
}
