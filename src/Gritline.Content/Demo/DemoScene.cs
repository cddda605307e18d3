/*
 * Assembles the demo world in code: Build, handed over as a delegate through Definition, creates
 * the ground, light, props, buggy, camera and HUD in one pass. Objects that stand on the ground
 * take their Y from DemoTerrain.HeightAt, the function behind the terrain's own height samples, so
 * placing them needs no physics query. The buggy ties the later steps together: dust, shadow and
 * engine sound attach to it, the camera follows its transform and the HUD receives its driver, so
 * it has to be created and positioned before them.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The demonstration scene shown until the game's own scenes exist: a blended terrain, lit low-poly props, a
/// drivable buggy behind a follow camera, dust, a translucent pond, a 3-D sign, soft light and fog.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static SceneDefinition Definition => new(Name, Build);

    static void Build()
    {
        SetUpLook();
        var grass = GroundTextures.ToTexture(GroundTextures.Grass(), "Grass");
        var dirt = GroundTextures.ToTexture(GroundTextures.PackedDirt(), "Packed dirt");
        var gravel = GroundTextures.ToTexture(GroundTextures.LooseGravel(), "Gravel");
        // Argument order matters: the terrain's weight maps pair channel 0 with grass, 1 with dirt
        // and 2 with gravel.
        var ground = DemoTerrain.Create(grass, dirt, gravel);
        // A touch less saturated than the painted textures: the lit ground reads calmer behind the props.
        ground.GetComponent<TerrainRenderer>()!.SharedMaterial = new Material("Diffuse", new Color(0.9f, 0.92f, 0.84f), name: "Ground tint");

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = EulerMath.FromEuler(42f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.93f, 0.8f);
        light.Intensity = 0.9f;

        Scatter();
        Pond();
        Sign();

        var buggy = DemoBuggy.Create("Buggy", new Color(0.93f, 0.45f, 0.12f));
        // The point (35, 0) is the middle of the dirt track, whose radius at angle 0 is 35 + 6 *
        // sin(0) = 35. The extra 0.1 starts the buggy just above its rest height.
        buggy.Transform.Position = new Vector3(35f, DemoTerrain.HeightAt(35f, 0f) + DemoBuggy.RestHeight + 0.1f, 0f);
        var driver = buggy.AddComponent<DemoDriver>();
        AddDust(buggy);
        AddShadow(buggy);
        AddEngineSound(buggy);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 600f;
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.target = buggy.Transform;
        // Snap does nothing while target is null and reads the target's position, so it comes
        // after both are set.
        follow.Snap();
        cameraObject.AddComponent<AudioListener>();

        DemoHud.Create(driver, driver.ResetToStart);
    }

    static void SetUpLook()
    {
        RenderSettings.SkyTopColor = new Color(0.36f, 0.56f, 0.86f);
        RenderSettings.SkyHorizonColor = new Color(0.8f, 0.85f, 0.88f);
        RenderSettings.SkyGroundColor = new Color(0.55f, 0.52f, 0.47f);
        RenderSettings.AmbientSkyColor = new Color(0.46f, 0.5f, 0.58f);
        RenderSettings.AmbientGroundColor = new Color(0.34f, 0.31f, 0.27f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.78f, 0.83f, 0.87f);
        RenderSettings.FogStartDistance = 60f;
        // Fog is complete at 320, well inside the camera's far plane of 600, so distant geometry
        // fades out before it is clipped.
        RenderSettings.FogEndDistance = 320f;
    }

    static void Scatter()
    {
        // One generator with a constant seed feeds both loops in turn, so adding or removing a
        // draw for the trees also moves the rocks.
        var rng = new Rng(4711);
        var rockMaterial = DemoArt.Lit("Rock", new Color(0.55f, 0.52f, 0.48f));
        var treeMaterial = DemoArt.Lit("Tree", Color.White);
        var crateMaterial = DemoArt.Lit("Crate", new Color(0.72f, 0.55f, 0.32f));
        var rocks = new Mesh[4];
        for (int i = 0; i < rocks.Length; i++) rocks[i] = DemoArt.Rock(i + 1);
        var tree = DemoArt.Tree();
        var crate = MeshBuilder.Box(Vector3.One);

        for (int i = 0; i < 70; i++)
        {
            var p = RandomSpot(rng, 22f, 190f, keepOffTrack: true);
            float s = rng.Range(0.7f, 1.5f);
            var t = DemoArt.Prop("Tree", tree, treeMaterial, p with { Y = p.Y - 0.1f },
                EulerMath.FromEuler(0, rng.Range(0f, 360f), 0), new Vector3(s, s * rng.Range(0.9f, 1.3f), s));
            var trunk = t.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.3f;
            trunk.Height = 3f;
            // Half the height, so the capsule stands on the prop's origin instead of being centred
            // on it.
            trunk.Center = new Vector3(0, 1.5f, 0);
        }
        for (int i = 0; i < 45; i++)
        {
            var p = RandomSpot(rng, 12f, 190f, keepOffTrack: true);
            float s = rng.Range(0.5f, 2.2f);
            // The sinking depth grows with the scale, from 0.1 at s = 0.5 to 0.44 at s = 2.2, so
            // large rocks do not perch on slopes.
            var rock = DemoArt.Prop("Rock", rocks[i % rocks.Length], rockMaterial, p with { Y = p.Y - 0.2f * s },
                EulerMath.FromEuler(0, rng.Range(0f, 360f), 0), new Vector3(s, s * rng.Range(0.6f, 1.1f), s));
            rock.AddComponent<SphereCollider>().Radius = 0.8f;
        }
        // A stack of crates by the start, the kind of thing one drives around.
        for (int i = 0; i < 5; i++)
        {
            // Integer division splits the five crates into layers: 0 to 2 stand in a row at x =
            // 44, 45.05 and 46.1, while 3 and 4 sit one crate higher, shifted 0.5 along x to
            // straddle the joints below.
            float x = 44f + (i % 3) * 1.05f, z = 6f + (i / 3) * 0.2f, y = DemoTerrain.HeightAt(x, z) + 0.5f + (i / 3) * 1f;
            var box = DemoArt.Prop("Crate", crate, crateMaterial, new Vector3(x + (i / 3) * 0.5f, y + 0.02f, z),
                EulerMath.FromEuler(0, i * 7f, 0), Vector3.One);
            box.AddComponent<BoxCollider>().Size = Vector3.One;
            box.AddComponent<RigidBody>().Mass = 40f;
        }
    }

    static Vector3 RandomSpot(Rng rng, float minRadius, float maxRadius, bool keepOffTrack)
    {
        // Draws again while the spot is too near the track, but the attempt after 20 rejections is
        // accepted wherever it falls, so the loop always ends.
        for (int attempt = 0; ; attempt++)
        {
            float a = rng.Range(0f, MathF.Tau), r = rng.Range(minRadius, maxRadius);
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            // Repeats the radius formula of DemoTerrain.TrackDistance; change both together or
            // props will land on the painted track. At 30 degrees the ring is 35 + 6 = 41, so
            // radii between 33 and 49 are rejected.
            float ring = 35f + 6f * MathF.Sin(MathF.Atan2(z, x) * 3f);
            if (keepOffTrack && MathF.Abs(r - ring) < 8f && attempt < 20) continue;
            return new Vector3(x, DemoTerrain.HeightAt(x, z), z);
        }
    }

    static void Pond()
    {
        var water = new Material("Transparent/Diffuse", new Color(0.25f, 0.5f, 0.62f, 0.55f), name: "Water");
        var center = new Vector3(-18f, 0f, 12f);
        // A single sample at the centre sets the level of the whole disc, so ground that rises
        // more than the lift within its area shows through.
        center.Y = DemoTerrain.HeightAt(center.X, center.Z) + 0.25f;
        DemoArt.Prop("Pond", MeshBuilder.Cylinder(6f, 0.05f, 24), water, center, Quaternion.Identity, Vector3.One);
    }

    static void Sign()
    {
        var post = DemoArt.Lit("Sign board", new Color(0.25f, 0.2f, 0.16f));
        var at = new Vector3(40f, 0f, 14f);
        at.Y = DemoTerrain.HeightAt(at.X, at.Z);
        var facing = EulerMath.FromEuler(0, 20f, 0);
        // The board spans 1.8 to 3.4 above the ground (2.6 ± 0.8) and the posts reach 2.2,
        // overlapping it by 0.4 so no gap shows.
        var board = DemoArt.Prop("Sign", MeshBuilder.Box(new Vector3(6f, 1.6f, 0.15f)), post, at + new Vector3(0, 2.6f, 0), facing, Vector3.One);
        DemoArt.Prop("Sign post", MeshBuilder.Box(new Vector3(0.2f, 2.2f, 0.2f)), post, at + new Vector3(-2.4f, 1.1f, 0), facing, Vector3.One);
        DemoArt.Prop("Sign post", MeshBuilder.Box(new Vector3(0.2f, 2.2f, 0.2f)), post, at + new Vector3(2.4f, 1.1f, 0), facing, Vector3.One);
        var text = new SceneObject("Sign text");
        text.Transform.SetParent(board.Transform, false);
        // The board's face is at -0.075, half its depth; the text floats 0.015 in front so the two
        // do not flicker.
        text.Transform.LocalPosition = new Vector3(0, 0, -0.09f);
        var mesh = text.AddComponent<TextMesh>();
        mesh.Text = "GRITLINE";
        mesh.CharacterSize = 1.2f;
        mesh.Color = new Color(1f, 0.82f, 0.35f);
    }

    /// <summary>A soft dark patch under the buggy that keeps it on the ground (the window casts no shadows).</summary>
    static void AddShadow(SceneObject buggy)
    {
        var blob = Texture.Generate(64, 64, (x, y) =>
        {
            float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
            // Clamping comes before the square root below because corner pixels lie further than 1
            // from the centre and would give a negative value. The root darkens the mid range:
            // halfway out, 0.5 becomes about 0.71, an alpha of 162.
            float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            return new Color32(0, 0, 0, (byte)(MathF.Sqrt(a) * 230f));
        }, "Blob shadow");
        blob.Wrap = TextureWrap.Clamp;
        var material = new Material("Unlit/Transparent", Color.White, blob, "Blob shadow");
        var o = DemoArt.Prop("Shadow", MeshBuilder.Plane(3.0f, 4.4f), material, Vector3.Zero, Quaternion.Identity, Vector3.One);
        o.Transform.SetParent(buggy.Transform, false);
        // The buggy's origin rides RestHeight above the ground, so subtracting it reaches ground
        // level; 0.06 keeps the patch from flickering against the terrain.
        o.Transform.LocalPosition = new Vector3(0, 0.06f - DemoBuggy.RestHeight, 0);
    }

    static void AddEngineSound(SceneObject buggy)
    {
        var clip = AudioClip.Create("Buggy engine", SoundSynth.EngineLoop(38f, 0.6f, 7), 1, SoundSynth.SampleRate);
        var source = buggy.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0.4f;
        source.SpatialBlend = 0.5f;
        source.MinDistance = 10f;
        source.Play();
    }

    static void AddDust(SceneObject buggy)
    {
        var o = new SceneObject("Dust");
        o.Transform.SetParent(buggy.Transform, false);
        o.Transform.LocalPosition = new Vector3(0, 0.3f - DemoBuggy.RestHeight, -1.5f);
        var e = o.AddComponent<ParticleEmitter>();
        // With lifetimes of at most 2.2 seconds, emission up to about 136 particles per second
        // stays under this cap.
        e.MaxParticles = 300;
        // No dust appears until the rate is raised from zero.
        e.EmissionRate = 0f;
        e.MinLifetime = 1.2f;
        e.MaxLifetime = 2.2f;
        e.LocalVelocity = new Vector3(0, 1.2f, -1.5f);
        e.RandomVelocity = new Vector3(0.8f, 0.4f, 0.8f);
        // Positive Y, so the dust keeps drifting upwards instead of falling.
        e.Gravity = new Vector3(0, 0.3f, 0);
        e.Damping = 0.8f;
        e.StartSize = 0.6f;
        e.EndSize = 2.0f;
        e.EmitterRadius = 0.4f;
        e.Spin = 40f;
        e.StartColor = new Color(0.72f, 0.6f, 0.45f, 0.65f);
        // Alpha ends at zero, so particles fade away rather than vanish abruptly when their
        // lifetime runs out.
        e.EndColor = new Color(0.8f, 0.72f, 0.6f, 0f);
    }
}
