using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The ground types the wheels tell apart, matched by the very textures the terrain layers carry: each with its
/// dust colour, skid sound and how much slip it takes before it shows.
/// </summary>
public static class Surfaces
{
    public const string DirtDust = "Effects/DirtDust";
    public const string GravelDust = "Effects/GravelDust";
    public const string GrassBits = "Effects/GrassBits";
    public const string MudSpray = "Effects/MudSpray";

    public static void Register()
    {
        // Dust reads paler than the ground it comes off: sunlit, airborne, against darker dirt.
        Resources.RegisterTemplate(DirtDust, () => Dust("DirtDust", new Color(0.86f, 0.76f, 0.6f), 0.5f, 2.4f, 45f));
        Resources.RegisterTemplate(GravelDust, () => Dust("GravelDust", new Color(0.9f, 0.87f, 0.8f), 0.35f, 1.8f, 35f));
        Resources.RegisterTemplate(GrassBits, () => Dust("GrassBits", new Color(0.42f, 0.52f, 0.26f), 0.2f, 0.6f, 20f));
        Resources.RegisterTemplate(MudSpray, () => Dust("MudSpray", new Color(0.3f, 0.22f, 0.14f), 0.3f, 0.9f, 40f));
    }

    public static IEnumerable<Wheels.SurfaceType> ForWheels()
    {
        var art = TrackArt.Shared;
        var audio = GameAudio.Shared;
        yield return Surface("Packed dirt", art.PackedDirt, DirtDust, audio.SkidDirt, 0.25f, 0.5f, marks: true);
        yield return Surface("Loose gravel", art.LooseGravel, GravelDust, audio.SkidGravel, 0.2f, 0.4f, marks: true);
        yield return Surface("Grass", art.Grass, GrassBits, audio.SkidGrass, 0.35f, 0.7f, marks: false);
        yield return Surface("Mud", art.Mud, MudSpray, audio.SkidMud, 0.15f, 0.3f, marks: true);
    }

    static Wheels.SurfaceType Surface(string name, Texture texture, string particle, AudioClip sound, float sideways, float forward, bool marks) =>
        new()
        {
            surfaceName = name,
            texture = texture,
            skidParticle = Resources.LoadTemplate(particle),
            skidSound = sound,
            sidewaySlipLimit = sideways,
            forwardSlipLimit = forward,
            allowSkidmark = marks,
        };

    static SceneObject Dust(string name, Color color, float startSize, float endSize, float rate)
    {
        var o = new SceneObject(name);
        var emitter = o.AddComponent<ParticleEmitter>();
        emitter.EmissionRate = rate;
        emitter.StartColor = color.WithAlpha(0.65f);
        emitter.EndColor = color.WithAlpha(0f);
        emitter.StartSize = startSize;
        emitter.EndSize = endSize;
        emitter.MinLifetime = 0.8f;
        emitter.MaxLifetime = 1.4f;
        emitter.LocalVelocity = new Vector3(0f, 0.8f, 0f);
        emitter.RandomVelocity = new Vector3(0.8f, 0.4f, 0.8f);
        emitter.Damping = 1.5f;
        emitter.Emitting = false;
        return o;
    }
}
