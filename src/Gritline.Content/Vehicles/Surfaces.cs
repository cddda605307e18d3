/*
 * Gives the wheels their table of ground types and builds the particle emitters those grounds
 * throw up. Register stores a builder under each resource path, and ForWheels loads the same paths
 * through Surface, so Register has to run first. VehicleFactory copies the rows into a wheel as it
 * builds it, each row pairing a texture from TrackArt with a clip from GameAudio, an emitter and
 * two slip limits. Dust holds the common emitter setup, which Splash reshapes for water.
 */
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
    public const string NeedleBits = "Effects/NeedleBits";
    public const string WaterSplash = "Effects/WaterSplash";
    public const string RedDust = "Effects/RedDust";
    public const string SandSpray = "Effects/SandSpray";
    public const string RockDust = "Effects/RockDust";

    public static void Register()
    {
        // Dust reads paler than the ground it comes off: sunlit, airborne, against darker dirt.
        Resources.RegisterTemplate(DirtDust, () => Dust("DirtDust", new Color(0.86f, 0.76f, 0.6f), 0.5f, 2.4f, 45f));
        Resources.RegisterTemplate(GravelDust, () => Dust("GravelDust", new Color(0.9f, 0.87f, 0.8f), 0.35f, 1.8f, 35f));
        Resources.RegisterTemplate(GrassBits, () => Dust("GrassBits", new Color(0.42f, 0.52f, 0.26f), 0.2f, 0.6f, 20f));
        Resources.RegisterTemplate(MudSpray, () => Dust("MudSpray", new Color(0.3f, 0.22f, 0.14f), 0.3f, 0.9f, 40f));
        Resources.RegisterTemplate(NeedleBits, () => Dust("NeedleBits", new Color(0.55f, 0.38f, 0.2f), 0.2f, 0.7f, 25f));
        Resources.RegisterTemplate(WaterSplash, () => Splash("WaterSplash"));
        Resources.RegisterTemplate(RedDust, () => Dust("RedDust", new Color(0.88f, 0.58f, 0.4f), 0.5f, 2.6f, 45f));
        Resources.RegisterTemplate(SandSpray, () => Dust("SandSpray", new Color(0.94f, 0.76f, 0.54f), 0.4f, 2.0f, 50f));
        Resources.RegisterTemplate(RockDust, () => Dust("RockDust", new Color(0.8f, 0.6f, 0.5f), 0.25f, 1.2f, 20f));
    }

    /// <summary>
    /// A lazy iterator: art, clips and templates are read while the caller enumerates, not at the
    /// call. VehicleFactory runs it once per wheel, so a quad's four wheels get separate
    /// SurfaceType objects.
    /// </summary>
    public static IEnumerable<Wheels.SurfaceType> ForWheels()
    {
        var art = TrackArt.Shared;
        var audio = GameAudio.Shared;
        // The numbers are the sideways and then the forward slip limit, the second about twice the
        // first throughout the table.
        yield return Surface("Packed dirt", art.PackedDirt, DirtDust, audio.SkidDirt, 0.25f, 0.5f, marks: true);
        yield return Surface("Loose gravel", art.LooseGravel, GravelDust, audio.SkidGravel, 0.2f, 0.4f, marks: true);
        yield return Surface("Grass", art.Grass, GrassBits, audio.SkidGrass, 0.35f, 0.7f, marks: false);
        yield return Surface("Mud", art.Mud, MudSpray, audio.SkidMud, 0.15f, 0.3f, marks: true);
        yield return Surface("Forest dirt", art.ForestDirt, DirtDust, audio.SkidDirt, 0.25f, 0.5f, marks: true);
        yield return Surface("Pine needles", art.PineNeedles, NeedleBits, audio.SkidGrass, 0.22f, 0.45f, marks: true);
        yield return Surface("Forest moss", art.ForestMoss, GrassBits, audio.SkidGrass, 0.35f, 0.7f, marks: false);
        yield return Surface("Wet dirt", art.WetDirt, MudSpray, audio.SkidMud, 0.22f, 0.45f, marks: true);
        yield return Surface("River pebbles", art.RiverPebbles, GravelDust, audio.SkidGravel, 0.2f, 0.4f, marks: false);
        // Water throws spray whenever a wheel turns in it, not only in a slide.
        yield return Surface("Riverbed", art.Riverbed, WaterSplash, audio.SkidMud, 0f, 0f, marks: false);
        yield return Surface("Hardpan", art.Hardpan, RedDust, audio.SkidDirt, 0.25f, 0.5f, marks: true);
        yield return Surface("Loose sand", art.LooseSand, SandSpray, audio.SkidGravel, 0.15f, 0.3f, marks: true);
        yield return Surface("Sandstone", art.Sandstone, RockDust, audio.SkidGravel, 0.3f, 0.6f, marks: false);
        // Reacts sooner than the other sands: a sideways slip of 0.12 passes the limit here but
        // not on loose sand, which needs 0.15.
        yield return Surface("Drift sand", art.DriftSand, SandSpray, audio.SkidMud, 0.1f, 0.2f, marks: true);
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

    /// <summary>White water thrown up and out from a wheel, falling back quickly.</summary>
    static SceneObject Splash(string name)
    {
        // Size, emission rate and the switched-off state come from Dust; colours, lifetime and
        // motion are replaced below, so changing those in Dust does not reach the splash.
        var o = Dust(name, new Color(0.85f, 0.92f, 0.98f), 0.35f, 1.1f, 70f);
        var emitter = o.GetComponent<ParticleEmitter>()!;
        emitter.StartColor = new Color(0.9f, 0.95f, 1f, 0.85f);
        emitter.EndColor = new Color(0.75f, 0.85f, 0.95f, 0f);
        emitter.MinLifetime = 0.4f;
        emitter.MaxLifetime = 0.7f;
        emitter.LocalVelocity = new Vector3(0f, 2.6f, 0f);
        emitter.RandomVelocity = new Vector3(1.8f, 0.8f, 1.8f);
        emitter.Damping = 0.6f;
        // Brings the spray down within its short life: leaving damping and the random part aside,
        // the upward 2.6 is spent after 2.6 / 7, about 0.37, just under the shortest lifetime of
        // 0.4.
        emitter.Gravity = new Vector3(0f, -7f, 0f);
        return o;
    }

    /// <summary>
    /// A puff that swells from startSize to endSize while its alpha fades from 0.65 to 0. The rate
    /// sets how thick the cloud gets: at 45, with lifetimes of 0.8 to 1.4, some 36 to 63 particles
    /// are alive at once.
    /// </summary>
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
        // Starts switched off, so a wheel's emitter throws nothing until something turns it on.
        emitter.Emitting = false;
        return o;
    }
}
