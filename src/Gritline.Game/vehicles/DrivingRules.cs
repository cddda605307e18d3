using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The driving rules the car and the motorbike share: speed in whole mph, drag, gears and engine sound,
/// coasting, downforce, the steer helper, slipstream rays, nitro effects and crash sounds. Kept apart so both
/// controllers read the same numbers; nothing here allocates.
/// </summary>
internal static class DrivingRules
{
    public const float MphPerMetrePerSecond = 2.237f;
    const float SteerHelperMaxYawStep = 10f;
    const float SlipstreamMinSpeed = 25f;
    const float NitroFlameRate = 50f;
    const float CrashVolume = 0.75f;
    const float CrashMinDistance = 2f;

    /// <summary>Body speed in mph, rounded to a whole number with halves going to the even neighbour.</summary>
    public static float RoundedMph(Vector3 velocity) => RoundMph(velocity.Length() * MphPerMetrePerSecond);

    public static float RoundMph(float mph) => MathF.Round(mph, MidpointRounding.ToEven);

    public static float Drag(float currentSpeed, float topSpeed)
    {
        float drag = currentSpeed / topSpeed / 10f;
        return float.IsFinite(drag) ? Math.Clamp(drag, 0f, 0.1f) : 0f;
    }

    /// <summary>Evenly spaced gear thresholds with the last one far above the top speed (top speed + 60).</summary>
    public static float[] BuildGearRatio(float topSpeed, int numberOfGears)
    {
        var ratio = new float[Math.Max(numberOfGears, 0)];
        for (int i = 0; i < ratio.Length; i++) ratio[i] = topSpeed * i / numberOfGears;
        if (ratio.Length > 0) ratio[^1] = topSpeed + 60f;
        return ratio;
    }

    public static void ShiftGears(float currentSpeed, float[]? gearRatio, int numberOfGears, float motorInput,
        AudioSource? engine, ref int currentGear)
    {
        if (gearRatio == null) return;
        int gears = Math.Min(numberOfGears, gearRatio.Length);
        int k = 0;
        while (k < gears && currentSpeed >= gearRatio[k])
        {
            currentGear = k + 1;
            k++;
        }
        if (k >= gears || engine == null) return;

        float lower = k > 0 ? gearRatio[k - 1] : 0f;
        float upper = gearRatio[k];
        // The pitch climbs through each band and drops back a little at every change of gear.
        float pitch = (lower + currentSpeed) / (lower + upper) + 1f;
        if (float.IsFinite(pitch)) engine.Pitch = pitch;
        float target = Math.Clamp(MathF.Abs(motorInput), 0.5f, 0.8f);
        engine.Volume = GameMath.Lerp(engine.Volume, target, GameTime.DeltaTime * 5f);
    }

    /// <summary>Steering lock that narrows with speed to half of the maximum at <paramref name="halfLockSpeed"/>.</summary>
    public static float SteerLock(float maxSteerAngle, float currentSpeed, float halfLockSpeed)
    {
        float t = halfLockSpeed > 0 ? Math.Clamp(currentSpeed / halfLockSpeed, 0f, 1f) : 1f;
        return GameMath.Lerp(maxSteerAngle, maxSteerAngle * 0.5f, t);
    }

    /// <summary>Releasing both pedals slows a rolling vehicle with a constant force against its direction.</summary>
    public static void Coast(RigidBody body, Transform vehicle, float motorInput, float brakeInput, float force)
    {
        if (motorInput != 0 || brakeInput != 0) return;
        var velocity = body.Velocity;
        if (velocity.Length() <= 1f) return;
        float forward = vehicle.InverseTransformDirection(velocity).Z;
        float k = forward >= 0.01f ? -force : force;
        body.AddForce(vehicle.Forward * k);
    }

    public static void ApplyDownforce(RigidBody body, Transform vehicle, float downforce) =>
        body.AddForce(-vehicle.Up * (downforce * body.Velocity.Length()));

    /// <summary>Suspension travel of a grounded wheel: 0 fully compressed, 1 fully extended.</summary>
    public static float Travel(WheelCollider wheel, Vector3 contactPoint)
    {
        float y = wheel.Transform.InverseTransformPoint(contactPoint).Y;
        float distance = wheel.SuspensionDistance;
        return distance > 0 ? (-y - wheel.Radius) / distance : 0f;
    }

    /// <summary>
    /// Carries a share of the body's yaw change into its velocity so the vehicle goes where it points; does
    /// nothing (not even remembering the yaw) while any of the first <paramref name="wheelsToCheck"/> wheels
    /// is in the air.
    /// </summary>
    public static void SteerHelper(RigidBody body, Transform vehicle, List<WheelCollider> wheels, int wheelsToCheck,
        float share, ref float currentRotation)
    {
        int n = Math.Min(wheelsToCheck, wheels.Count);
        for (int i = 0; i < n; i++)
        {
            wheels[i].GetGroundHit(out var hit);
            if (hit.Normal == Vector3.Zero) return;
        }
        float yaw = vehicle.EulerAngles.Y;
        if (MathF.Abs(currentRotation - yaw) < SteerHelperMaxYawStep)
        {
            var turn = EulerMath.AngleAxis((yaw - currentRotation) * share, Vector3.UnitY);
            body.Velocity = Vector3.Transform(body.Velocity, turn);
        }
        currentRotation = yaw;
    }

    /// <summary>Counts the three rays (left, ahead, right) that see a racer ahead of the vehicle.</summary>
    public static int SlipstreamHits(Transform vehicle, float rayHeight, float rayLength, float sideAngle)
    {
        var origin = vehicle.Position + Vector3.UnitY * rayHeight;
        var forward = vehicle.Forward;
        var up = vehicle.Up;
        int hits = 0;
        for (int i = -1; i <= 1; i++)
        {
            var direction = Vector3.Transform(forward, EulerMath.AngleAxis(i * sideAngle, up));
            if (Physics.Raycast(origin, direction, out var hit, rayLength) && hit.Transform != null &&
                hit.Transform.Root.SceneObject.GetComponent<Statistics>() != null)
                hits++;
        }
        return hits;
    }

    public static bool SlipstreamApplies(float currentSpeed, float motorInput) =>
        currentSpeed > SlipstreamMinSpeed && motorInput > 0;

    public static void BurnNitroEffects(AudioSource? sound, SceneObject? group, float dt)
    {
        if (sound != null)
        {
            if (!sound.IsPlaying) sound.Play();
            sound.Volume = GameMath.Lerp(sound.Volume, 1f, 10f * dt);
        }
        if (group == null) return;
        var t = group.Transform;
        float rate = NitroFlameRate * Math.Min(1f, 10f * dt);
        for (int i = 0; i < t.ChildCount; i++)
        {
            group.SetActive(true);
            var emitter = t.GetChild(i).SceneObject.GetComponent<ParticleEmitter>();
            if (emitter != null) emitter.EmissionRate = rate;
        }
    }

    public static void IdleNitroEffects(AudioSource? sound, SceneObject? group, float dt)
    {
        if (sound != null) sound.Volume = GameMath.Lerp(sound.Volume, 0f, 10f * dt);
        if (group == null) return;
        var t = group.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var emitter = t.GetChild(i).SceneObject.GetComponent<ParticleEmitter>();
            if (emitter != null) emitter.EmissionRate = 0f;
        }
    }

    /// <summary>A looping, fully positional engine or nitro source with its clip.</summary>
    public static void SetUpLoop(AudioSource? source, AudioClip? clip, bool play)
    {
        if (source == null) return;
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 3f;
        if (play) source.Play();
    }

    public static void CrashSound(Collision collision, float impactForce, List<AudioClip> crashSounds, Transform vehicle)
    {
        if (collision.ContactCount == 0 || collision.RelativeVelocity.Length() <= impactForce) return;
        if (crashSounds.Count == 0) return;
        // A vehicle carried under another object does not crash into its carrier.
        var parent = vehicle.Parent;
        if (parent != null && collision.GetContact(0).ThisCollider.SceneObject == parent.SceneObject) return;
        var sounds = SoundManager.instance;
        if (!sounds.Exists()) return;
        var clip = crashSounds[Rng.Shared.Range(0, crashSounds.Count)];
        sounds!.PlayClip(clip, vehicle.Position, CrashVolume, CrashMinDistance);
    }

    /// <summary>
    /// The engine's torque this tick. Over the speed limit the body is held to it and the engine gives nothing;
    /// in reverse the brake pedal drives backwards.
    /// </summary>
    public static float EngineTorque(RigidBody body, float currentSpeed, float speedLimit, bool reversing,
        float engineTorque, float motorInput, float brakeInput)
    {
        if (currentSpeed > speedLimit)
        {
            body.Velocity = Direction(body.Velocity) * (speedLimit / MphPerMetrePerSecond);
            return 0f;
        }
        return reversing ? -(engineTorque * brakeInput) : engineTorque * motorInput;
    }

    /// <summary>Braking while stopped or rolling back puts a vehicle in reverse.</summary>
    public static bool Reversing(float brakeInput, float forwardVelocity) => brakeInput > 0 && forwardVelocity <= 0.01f;

    public static Vector3 Direction(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }
}
