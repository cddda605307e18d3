using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// What the race does to a racer's engine parts: its body's speed and stop, and turning a copy into a
/// see-through, passive ghost model.
/// </summary>
internal static class RacerParts
{
    const string SeeThroughShader = "Transparent/Diffuse";

    /// <summary>Speed of the racer's body in metres per second; 0 without a body.</summary>
    public static float Speed(SceneObject racer)
    {
        var body = racer.GetComponent<RigidBody>();
        return body != null ? body.Velocity.Length() : 0f;
    }

    public static void Stop(SceneObject racer)
    {
        var body = racer.GetComponent<RigidBody>();
        if (body == null) return;
        body.Velocity = System.Numerics.Vector3.Zero;
        body.AngularVelocity = System.Numerics.Vector3.Zero;
    }

    /// <summary>The body no longer falls or answers forces: the ghost's motion comes from its recording.</summary>
    public static void MakePassive(SceneObject racer)
    {
        var body = racer.GetComponent<RigidBody>();
        if (body == null) return;
        body.UseGravity = false;
        body.IsKinematic = true;
    }

    /// <summary>Silences one part of a ghost: wheels off, no sound, no effects or cameras.</summary>
    public static void StripEngineParts(SceneObject part)
    {
        var wheel = part.GetComponent<WheelCollider>();
        if (wheel != null) wheel.Enabled = false;
        var source = part.GetComponent<AudioSource>();
        if (source != null) SceneObject.Destroy(source);
        if (part.GetComponent<ParticleEmitter>() != null || part.GetComponent<Camera>() != null) SceneObject.Destroy(part);
    }

    /// <summary>Every renderer from <paramref name="racer"/> down gets the ghost material, or its own see-through copy.</summary>
    public static void MakeSeeThrough(Transform racer, RaceManager race)
    {
        bool useGhostMaterial = race.useGhostMaterial && race.ghostMaterial != null;
        if (race.useGhostMaterial && race.ghostMaterial == null)
            Log.Warning("The ghost material is not set; the ghost is drawn see-through instead.");
        string shader = string.IsNullOrEmpty(race.ghostShader) ? SeeThroughShader : race.ghostShader;

        foreach (var t in racer.DepthFirst())
        {
            var renderer = t.SceneObject.GetComponent<Renderer>();
            if (renderer == null) continue;
            if (useGhostMaterial)
            {
                var all = new Material[renderer.MaterialCount];
                Array.Fill(all, race.ghostMaterial!);
                renderer.SharedMaterials = all;
                continue;
            }
            foreach (var material in renderer.Materials)
            {
                material.Shader = shader;
                material.Color = material.Color.WithAlpha(race.ghostAlpha);
                material.Emission += race.ghostGlow;
            }
        }
    }
}
