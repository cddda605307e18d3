/*
 * Builds the scenes that the vehicle tests drive in. Fresh comes first: it resets shared state,
 * creates the host and registers the templates that the Spawn methods later load by path.
 * Quadbike.Build and Dirtbike.Build assemble a body, wheels and a controller from DrivingScene's
 * helpers, and those helpers in turn load the dust template. Ground and skid marks are optional,
 * and a test adds them by calling FlatDirt and Skidmarks.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Vehicles;

/// <summary>
/// Small driving scenes: a flat dirt terrain, the shared skid-mark mesh, and the two test vehicles (a quad
/// bike and a dirt bike) built as templates and spawned as copies, the way a race spawns its racers.
/// </summary>
public static class DrivingScene
{
    /// <summary>
    /// Seconds per step. Fresh also makes this the fixed physics step, so a host run with Step has
    /// a frame as long as a physics step, and one second is 50 frames.
    /// </summary>
    public const float Step = 0.02f;
    public const string QuadPath = "TestVehicles/Quadbike";
    public const string BikePath = "TestVehicles/Dirtbike";

    /// <summary>
    /// The terrain layers and the wheels' surface type share these instances, so tests can identify
    /// a surface by reference rather than by colour or name.
    /// </summary>
    public static readonly Texture Dirt = Texture.Solid(new Color32(150, 110, 70), "Dirt");
    public static readonly Texture Grass = Texture.Solid(new Color32(70, 130, 50), "Grass");

    /// <summary>
    /// Call this before building anything. The preferences, random seed and manager singletons are
    /// static and would otherwise carry over from the preceding test, such as a stored upgrade
    /// level.
    /// </summary>
    public static HeadlessHost Fresh()
    {
        Preferences.Store = PreferenceStore.InMemory();
        Rng.SetSeed(7);
        RaceManager.instance = null;
        SoundManager.instance = null;
        var host = new HeadlessHost(Engine.CreateHeadless());
        GameTime.FixedDeltaTime = Step;
        Resources.RegisterTemplate(QuadPath, () => Quadbike.Build("Quadbike"));
        Resources.RegisterTemplate(BikePath, () => Dirtbike.Build("Dirtbike"));
        // The vehicle builders load this template through AddSurfaceEffects, so it must be
        // registered before either of them runs.
        Resources.RegisterTemplate(Quadbike.DustPath, Dust);
        return host;
    }

    /// <summary>A flat terrain of <paramref name="size"/> metres centred on the origin, all dirt, or grass then dirt.</summary>
    public static Terrain FlatDirt(float size = 1200f, bool withGrass = false)
    {
        var data = new TerrainData(33, 33, new Vector3(size, 50f, size));
        var layers = withGrass
            ? new[] { new TerrainLayer(Grass, new Vector2(10f, 10f)), new TerrainLayer(Dirt, new Vector2(10f, 10f)) }
            : new[] { new TerrainLayer(Dirt, new Vector2(10f, 10f)) };
        const int map = 8;
        var weights = new float[map * map * layers.Length];
        // Weights are stored cell by cell with one entry per layer, and only the last layer of
        // each cell gets 1. With grass, cell 3 sets index 3 * 2 + 1 = 7 (dirt) and leaves index 6
        // (grass) at 0. Dirt is last in both layouts, so it is the heaviest layer everywhere.
        for (int i = 0; i < map * map; i++) weights[i * layers.Length + layers.Length - 1] = 1f;
        data.SetLayers(layers, map, map, weights);
        var ground = new SceneObject("Terrain") { Layer = GameLayers.Ground };
        // A terrain extends from its position towards +x and +z, so it is moved back by half its
        // size. The default 1200 m then covers -600 to 600 on both axes, which leaves room for a
        // run that starts at z = -300.
        ground.Transform.Position = new Vector3(-size / 2, 0f, -size / 2);
        var terrain = ground.AddComponent<Terrain>();
        terrain.Data = data;
        ground.AddComponent<TerrainCollider>();
        return terrain;
    }

    public static Skidmark Skidmarks()
    {
        var o = new SceneObject("Skidmarks");
        return o.AddComponent<Skidmark>();
    }

    public static Car_Controller SpawnQuad(Vector3 position, Quaternion? rotation = null) =>
        Spawn(QuadPath, position, rotation).GetComponent<Car_Controller>()!;

    public static Motorbike_Controller SpawnBike(Vector3 position, Quaternion? rotation = null) =>
        Spawn(BikePath, position, rotation).GetComponent<Motorbike_Controller>()!;

    /// <summary>
    /// Returns the shared base type, so a test can treat both vehicles alike. A kind other than
    /// Quad gets the bike.
    /// </summary>
    public static VehicleController Spawn(VehicleKind kind, Vector3 position, Quaternion? rotation = null) =>
        Spawn(kind == VehicleKind.Quad ? QuadPath : BikePath, position, rotation).GetComponent<VehicleController>()!;

    /// <summary>
    /// The path must have been registered by Fresh. Rotation is nullable because the default
    /// Quaternion is all zeros, which is not a valid rotation; null becomes identity here.
    /// </summary>
    static SceneObject Spawn(string path, Vector3 position, Quaternion? rotation)
    {
        var template = Resources.LoadTemplate(path)!;
        return SceneObject.Instantiate(template, position, rotation ?? Quaternion.Identity);
    }

    /// <summary>Light brown dust, the skid particle of the dirt surface.</summary>
    static SceneObject Dust()
    {
        var o = new SceneObject("DirtDust");
        var emitter = o.AddComponent<ParticleEmitter>();
        emitter.EmissionRate = 40f;
        emitter.StartColor = new Color(0.6f, 0.5f, 0.35f, 0.6f);
        emitter.EndColor = new Color(0.6f, 0.5f, 0.35f, 0f);
        emitter.StartSize = 0.4f;
        emitter.EndSize = 1.6f;
        return o;
    }

    /// <summary>
    /// Projects the velocity on the vehicle's forward axis, so the result is negative in reverse
    /// and ignores sideways sliding. With forward along +z, a velocity of (3, 0, 4) gives 4, not 5.
    /// </summary>
    public static float ForwardSpeed(RigidBody body) => Vector3.Dot(body.Velocity, body.Transform.Forward);

    public static SceneObject AddWheelObject(SceneObject root, string name, Vector3 local, float radius,
        float suspension, JointSpring spring, float mass)
    {
        var o = new SceneObject(name) { Tag = Tags.Wheel };
        // Parented before it is placed, so the offset below is measured from the vehicle's root.
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = local;
        var wheel = o.AddComponent<WheelCollider>();
        wheel.Radius = radius;
        wheel.SuspensionDistance = suspension;
        wheel.SuspensionSpring = spring;
        wheel.Mass = mass;
        // Knobbly off-road tyres: a little more bite than a road tyre on loose ground.
        wheel.SidewaysFriction = new WheelFrictionCurve(0.2f, 1.2f, 0.5f, 0.9f, 1f);
        wheel.ForwardFriction = new WheelFrictionCurve(0.4f, 1.2f, 0.8f, 0.7f, 1f);
        return o;
    }

    /// <summary>Dust, marks and sound on dirt for one wheel.</summary>
    public static Wheels AddSurfaceEffects(SceneObject wheel, float sidewaySlipLimit, float forwardSlipLimit)
    {
        var effects = wheel.AddComponent<Wheels>();
        // Dirt is the only surface the wheel knows. On a different texture it finds no match and
        // raises no dust. The limits apply to the size of the slip, so a forward slip of -0.6
        // exceeds a limit of 0.5.
        effects.surfaceTypes.Add(new Wheels.SurfaceType
        {
            surfaceName = "Dirt",
            texture = Dirt,
            skidParticle = Resources.LoadTemplate(Quadbike.DustPath),
            sidewaySlipLimit = sidewaySlipLimit,
            forwardSlipLimit = forwardSlipLimit,
            allowSkidmark = true,
        });
        effects.skidAudioSource = wheel.AddComponent<AudioSource>();
        return effects;
    }

    /// <summary>
    /// Adds an empty child at the parent's origin. The parent need not be the vehicle root: the
    /// bike hangs its handlebars under its chassis this way.
    /// </summary>
    public static SceneObject Model(SceneObject root, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        return o;
    }
}

public enum VehicleKind { Quad, Bike }

/// <summary>
/// A rear-driven quad bike (800 kg with its rider and in game units) on 0.3 m wheels with a low centre of
/// mass, tuned to top out at 65 mph on dirt and to take a full-lock turn at that speed on all four wheels.
/// </summary>
public static class Quadbike
{
    public const string DustPath = "TestVehicles/DirtDust";
    public const float TopSpeed = 65f;

    public static SceneObject Build(string name)
    {
        var root = new SceneObject(name);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 800f;
        // Damped yaw: the controller's corner torque would otherwise spin so short a vehicle at full lock.
        body.AngularDrag = 3f;
        var shell = DrivingScene.Model(root, "Body");
        // The box is 0.45 high and raised by 0.2, so its underside is at 0.2 - 0.225 = -0.025. The
        // wheels reach down to -0.3 before suspension travel, which keeps the shell off flat
        // ground.
        shell.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.45f, 2f);

        var spring = new JointSpring(50000f, 5000f, 0.5f);
        // The four offsets give a track of 1.2 m and a wheelbase of 1.5 m. All corners share one
        // spring, so the suspension is symmetrical.
        var fl = DrivingScene.AddWheelObject(root, "FL", new Vector3(-0.6f, 0f, 0.75f), 0.3f, 0.15f, spring, 15f);
        var fr = DrivingScene.AddWheelObject(root, "FR", new Vector3(0.6f, 0f, 0.75f), 0.3f, 0.15f, spring, 15f);
        var rl = DrivingScene.AddWheelObject(root, "RL", new Vector3(-0.6f, 0f, -0.75f), 0.3f, 0.15f, spring, 15f);
        var rr = DrivingScene.AddWheelObject(root, "RR", new Vector3(0.6f, 0f, -0.75f), 0.3f, 0.15f, spring, 15f);
        foreach (var w in new[] { fl, fr, rl, rr }) DrivingScene.AddSurfaceEffects(w, 0.25f, 0.5f);

        var car = root.AddComponent<Car_Controller>();
        // These empty transforms fill the controller's wheel-model slots. They are separate
        // objects from the wheel colliders assigned below, which carry the physics.
        car.FL_Wheel = DrivingScene.Model(root, "FL_Model").Transform;
        car.FR_Wheel = DrivingScene.Model(root, "FR_Model").Transform;
        car.RL_Wheel = DrivingScene.Model(root, "RL_Model").Transform;
        car.RR_Wheel = DrivingScene.Model(root, "RR_Model").Transform;
        car.FL_WheelCollider = fl.GetComponent<WheelCollider>();
        car.FR_WheelCollider = fr.GetComponent<WheelCollider>();
        car.RL_WheelCollider = rl.GetComponent<WheelCollider>();
        car.RR_WheelCollider = rr.GetComponent<WheelCollider>();
        car.engineTorque = 700f;
        car.brakeTorque = 1500f;
        car.boost = 1500f;
        car.topSpeed = TopSpeed;
        car.maxSteerAngle = 28f;
        // Measured from the root, this lies only 0.05 m above the lowest point of the wheels
        // (-0.3). Raising it makes the quad easier to roll over in a full-lock turn.
        car.centerOfMass = new Vector3(0f, -0.25f, 0f);
        car.antiRollAmount = 1500f;
        car.downforce = 40f;
        car.brakeForce = 6000f;
        car.nitroBoostAmount = 3000f;
        car.steerHelper = 0.5f;
        car.traction = 1f;
        car.engineAudioSource = root.AddComponent<AudioSource>();
        car.brakelightGroup = DrivingScene.Model(root, "Brakelights");
        return root;
    }
}

/// <summary>A 180 kg dirt bike on 0.33 m wheels, a little faster than the quad (75 mph).</summary>
public static class Dirtbike
{
    public const float TopSpeed = 75f;

    public static SceneObject Build(string name)
    {
        var root = new SceneObject(name);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 180f;
        body.AngularDrag = 0.5f;
        var shell = DrivingScene.Model(root, "Frame");
        shell.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        shell.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 1.6f);
        var chassis = DrivingScene.Model(root, "BikeModel");

        var spring = new JointSpring(16000f, 1800f, 0.5f);
        // The larger radius is offset by the 0.03 lift: 0.03 - 0.33 = -0.3, the same wheel bottom
        // as the quad's. Both vehicles can therefore be spawned at the same height.
        var front = DrivingScene.AddWheelObject(root, "Front", new Vector3(0f, 0.03f, 0.7f), 0.33f, 0.15f, spring, 10f);
        var rear = DrivingScene.AddWheelObject(root, "Rear", new Vector3(0f, 0.03f, -0.7f), 0.33f, 0.15f, spring, 10f);
        DrivingScene.AddSurfaceEffects(front, 0.25f, 0.5f);
        DrivingScene.AddSurfaceEffects(rear, 0.25f, 0.5f);

        var bike = root.AddComponent<Motorbike_Controller>();
        bike.FrontWT = DrivingScene.Model(root, "Front_Model").Transform;
        bike.RearWT = DrivingScene.Model(root, "Rear_Model").Transform;
        bike.FrontWC = front.GetComponent<WheelCollider>();
        bike.RearWC = rear.GetComponent<WheelCollider>();
        bike.engineTorque = 260f;
        bike.brakeTorque = 500f;
        bike.boost = 300f;
        bike.topSpeed = TopSpeed;
        bike.maxSteerAngle = 25f;
        bike.centerOfMass = new Vector3(0f, -0.2f, 0f);
        bike.downforce = 10f;
        bike.brakeForce = 1500f;
        bike.nitroBoostAmount = 700f;
        bike.chassis = chassis;
        // Parented to the chassis rather than the root, so the handlebars follow any movement of
        // the chassis.
        bike.handlebars = DrivingScene.Model(chassis, "Handlebars");
        return root;
    }
}
