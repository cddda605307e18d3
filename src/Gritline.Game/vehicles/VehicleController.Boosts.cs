using System.Numerics;

namespace Gritline.Game;

// The two pushes beyond the engine: the draft of a racer ahead, and nitro.
public abstract partial class VehicleController
{
    const float SlipstreamMinSpeed = 25f;
    const float NitroFlameRate = 50f;

    public void Slipstream()
    {
        if (!(currentSpeed > SlipstreamMinSpeed && motorInput > 0)) return;
        int hits = SlipstreamHits();
        // Each ray that sees a racer pushes again: three racers ahead give three times the boost.
        if (hits > 0) rigid!.AddForce(Transform.Forward * (slipstreamBoost * hits));
    }

    /// <summary>Counts the three rays (left, ahead, right) that see a racer ahead of the vehicle.</summary>
    int SlipstreamHits()
    {
        var origin = Transform.Position + Vector3.UnitY * slipstreamRayHeight;
        var forward = Transform.Forward;
        var up = Transform.Up;
        int hits = 0;
        for (int i = -1; i <= 1; i++)
        {
            var direction = Vector3.Transform(forward, EulerMath.AngleAxis(i * SlipstreamSideAngle, up));
            if (Physics.Raycast(origin, direction, out var hit, slipstreamRayLength) && hit.Transform != null &&
                hit.Transform.Root.SceneObject.GetComponent<Statistics>() != null)
                hits++;
        }
        return hits;
    }

    public void Nitro()
    {
        float dt = GameTime.FixedDeltaTime;
        if (usingNitro && nitroCapacity > 0 && motorInput > 0)
        {
            topSpeed = nitroTopSpeed;
            nitroCapacity = GameMath.MoveTowards(nitroCapacity, 0f, nitroDepletionRate * dt);
            rigid!.AddForce(Transform.Forward * nitroBoostAmount);
            BurnNitroEffects(dt);
            return;
        }
        IdleNitroEffects(dt);
        topSpeed = topspeedCache;
        // Holding the request with an empty tank or without throttle does not refill it.
        if (!usingNitro) nitroCapacity = GameMath.MoveTowards(nitroCapacity, 1f, nitroRegenerationRate * dt);
    }

    void BurnNitroEffects(float dt)
    {
        var sound = nitroAudioSource;
        if (sound != null)
        {
            if (!sound.IsPlaying) sound.Play();
            sound.Volume = GameMath.Lerp(sound.Volume, 1f, 10f * dt);
        }
        var group = nitroGroup;
        if (group == null) return;
        var t = group.Transform;
        float rate = NitroFlameRate * Math.Min(1f, 10f * dt);
        // A group without flames is never shown.
        for (int i = 0; i < t.ChildCount; i++)
        {
            group.SetActive(true);
            var emitter = t.GetChild(i).SceneObject.GetComponent<ParticleEmitter>();
            if (emitter != null) emitter.EmissionRate = rate;
        }
    }

    void IdleNitroEffects(float dt)
    {
        var sound = nitroAudioSource;
        if (sound != null) sound.Volume = GameMath.Lerp(sound.Volume, 0f, 10f * dt);
        var group = nitroGroup;
        if (group == null) return;
        var t = group.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var emitter = t.GetChild(i).SceneObject.GetComponent<ParticleEmitter>();
            if (emitter != null) emitter.EmissionRate = 0f;
        }
    }
}
