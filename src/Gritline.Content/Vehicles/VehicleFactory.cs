using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// Builds a vehicle template from its design: the body with its colliders on child objects (the main one first), the
/// wheels on wheel colliders with their surfaces, a rider, brake lights, nitro flames, engine and nitro sounds,
/// the upgrade steps, the racer's record and tracker, and its driver: the player's with the chase target and the
/// cockpit camera, or the computer's.
/// </summary>
public static class VehicleFactory
{
    public const string RiderName = "Rider";
    /// <summary>Parts drawn only in the view from the rider's eyes.</summary>
    const string CockpitPartPrefix = "Cockpit ";
    /// <summary>The painted panels of a vehicle: every renderer of that name wears the vehicle's paint material.</summary>
    public const string PaintName = "Paint";

    public static SceneObject Build(VehicleBlueprint design, bool player)
    {
        var root = new SceneObject(design.Name) { Tag = player ? Tags.Player : Tags.Untagged };
        var paint = PaintMaterial(design, player);
        var body = root.AddComponent<RigidBody>();
        body.Mass = design.Mass;
        if (design.IsBike) BuildBike(root, design, paint, body);
        else BuildQuad(root, design, paint, body);

        // The cockpit parts are drawn only from the player's own eyes; nobody sees another racer's.
        foreach (var t in root.Transform.DepthFirst())
            if (t.Name.StartsWith(CockpitPartPrefix, StringComparison.Ordinal) && t.SceneObject.GetComponent<Renderer>() is { } part)
                part.Enabled = false;
        root.AddComponent<Statistics>();
        root.AddComponent<ProgressTracker>();
        root.AddComponent<WaypointArrow>();
        AddUpgrades(root, design, player);
        if (player)
        {
            var wears = root.AddComponent<VehiclePaint>();
            wears.paint = paint;
            foreach (var livery in VehicleLiveries.For(design)) wears.liveries.Add(livery.Texture);
        }
        var computer = AddComputerDriver(root, design);
        if (player)
        {
            // The computer waits, switched off, to take over at the finish or after a knock-out.
            computer.Enabled = false;
            AddPlayerDriver(root, design);
        }
        return root;
    }

    /// <summary>
    /// The computer driver, tuned for DustBowl's bends: a gentler steer keeps the bikes on the road through the long
    /// sweepers, and quads slow for bends from a wider angle.
    /// </summary>
    static OpponentControl AddComputerDriver(SceneObject root, VehicleBlueprint design)
    {
        var driver = root.AddComponent<OpponentControl>();
        driver.steerSensitivity = 0.02f;
        if (!design.IsBike) driver.cautionAngle = 60f;
        return driver;
    }

    // ---- quad bikes --------------------------------------------------------------------------------------

    static void BuildQuad(SceneObject root, VehicleBlueprint design, Material paint, RigidBody body)
    {
        // Damped yaw: the controller's corner torque would otherwise spin so short a vehicle at full lock.
        body.AngularDrag = 3f;
        var shell = Child(root, "Body", new Vector3(0f, 0.2f, 0f));
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.45f, 2f);
        var seat = Child(root, "Seat", new Vector3(0f, 0.55f, -0.25f));
        seat.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.35f, 0.8f);

        Visual(root, "BodyModel", VehicleModels.QuadBody(design.Trim, design.Variant), new Vector3(0f, -0.45f, 0f));
        Visual(root, PaintName, VehicleModels.QuadPaint(design.Variant), new Vector3(0f, -0.45f, 0f), paint);
        Visual(root, RiderName, VehicleModels.Rider(design.Kit, design.Helmet, leanForward: false), new Vector3(0f, 0.55f, -0.3f));
        var bars = Visual(root, "Handlebars", VehicleModels.Handlebars(new Color(0.1f, 0.1f, 0.1f)), new Vector3(0f, 0.62f, 0.38f));
        // Seen from the rider's eyes: the bars with the rider's hands on them turn with the steering, the
        // instruments sit on the body in front of them.
        Visual(bars, "Cockpit bars", VehicleModels.CockpitBars(design.Kit, Gloves, new Color(0.1f, 0.1f, 0.1f)), new Vector3(0f, 0.38f, 0.15f));
        Visual(root, "Cockpit instruments", VehicleModels.Instruments(), new Vector3(0f, 1.02f, 0.62f));

        var spring = new JointSpring(50000f, 5000f, 0.5f);
        var wheelMesh = VehicleModels.Wheel(0.3f, 0.26f, design.Trim);
        var fl = Wheel(root, "FL", new Vector3(-0.6f, 0f, 0.75f), 0.3f, 0.15f, spring, 15f, design.Grip);
        var fr = Wheel(root, "FR", new Vector3(0.6f, 0f, 0.75f), 0.3f, 0.15f, spring, 15f, design.Grip);
        var rl = Wheel(root, "RL", new Vector3(-0.6f, 0f, -0.75f), 0.3f, 0.15f, spring, 15f, design.Grip);
        var rr = Wheel(root, "RR", new Vector3(0.6f, 0f, -0.75f), 0.3f, 0.15f, spring, 15f, design.Grip);

        var car = root.AddComponent<Car_Controller>();
        car.FL_Wheel = Visual(root, "FL_Model", wheelMesh, fl.Transform.LocalPosition - new Vector3(0f, 0.15f, 0f)).Transform;
        car.FR_Wheel = Visual(root, "FR_Model", wheelMesh, fr.Transform.LocalPosition - new Vector3(0f, 0.15f, 0f)).Transform;
        car.RL_Wheel = Visual(root, "RL_Model", wheelMesh, rl.Transform.LocalPosition - new Vector3(0f, 0.15f, 0f)).Transform;
        car.RR_Wheel = Visual(root, "RR_Model", wheelMesh, rr.Transform.LocalPosition - new Vector3(0f, 0.15f, 0f)).Transform;
        TagWheels(car.FL_Wheel, car.FR_Wheel, car.RL_Wheel, car.RR_Wheel);
        car.FL_WheelCollider = fl;
        car.FR_WheelCollider = fr;
        car.RL_WheelCollider = rl;
        car.RR_WheelCollider = rr;
        TuneFromDesign(car, root, design);
        car.centerOfMass = new Vector3(0f, -0.25f, 0f);
        car.antiRollAmount = 1500f;
        car.downforce = 40f;
        car.nitroBoostAmount = 3000f;
        car.steerHelper = 0.5f;
        car.traction = 1f;
        car.steeringWheel = bars;
        car.brakelightGroup = BrakeLights(root, new Vector3(0f, 0.25f, -1.02f), 0.34f);
        car.nitroGroup = NitroFlames(root, new Vector3(0.3f, 0.22f, -1.25f));
    }

    // ---- dirt bikes --------------------------------------------------------------------------------------

    static void BuildBike(SceneObject root, VehicleBlueprint design, Material paint, RigidBody body)
    {
        body.AngularDrag = 0.5f;
        var frame = Child(root, "Frame", new Vector3(0f, 0.3f, 0f));
        frame.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 1.6f);

        // The chassis leans; everything that should lean with the rider hangs under it.
        var chassis = Child(root, Motorbike_Controller.ChassisName, Vector3.Zero);
        Visual(chassis, "ChassisModel", VehicleModels.DirtbikeChassis(design.Trim), new Vector3(0f, -0.35f, 0f));
        Visual(chassis, PaintName, VehicleModels.DirtbikePaint(), new Vector3(0f, -0.35f, 0f), paint);
        Visual(chassis, RiderName, VehicleModels.Rider(design.Kit, design.Helmet, leanForward: true), new Vector3(0f, 0.55f, -0.25f));
        var steering = Child(chassis, "Steering", new Vector3(0f, 0.62f, 0.52f));
        Visual(steering, "Forks", VehicleModels.DirtbikeForks(), Vector3.Zero);
        Visual(steering, PaintName, VehicleModels.DirtbikeFender(), Vector3.Zero, paint);
        var bars = Visual(steering, "Handlebars", VehicleModels.Handlebars(design.Trim), new Vector3(0f, 0.12f, -0.05f));
        Visual(steering, "Cockpit bars", VehicleModels.CockpitBars(design.Kit, Gloves, design.Trim), new Vector3(0f, 0.44f, 0.1f));
        Visual(steering, "Cockpit instruments", VehicleModels.Instruments(), new Vector3(0f, 0.5f, 0.2f));

        var spring = new JointSpring(16000f, 1800f, 0.5f);
        var front = Wheel(root, "Front", new Vector3(0f, 0.03f, 0.7f), 0.33f, 0.15f, spring, 10f, design.Grip);
        var rear = Wheel(root, "Rear", new Vector3(0f, 0.03f, -0.7f), 0.33f, 0.15f, spring, 10f, design.Grip);
        var wheelMesh = VehicleModels.Wheel(0.33f, 0.16f, new Color(0.2f, 0.2f, 0.22f));

        var bike = root.AddComponent<Motorbike_Controller>();
        bike.FrontWT = Visual(root, "Front_Model", wheelMesh, front.Transform.LocalPosition - new Vector3(0f, 0.15f, 0f)).Transform;
        bike.RearWT = Visual(root, "Rear_Model", wheelMesh, rear.Transform.LocalPosition - new Vector3(0f, 0.15f, 0f)).Transform;
        TagWheels(bike.FrontWT, bike.RearWT);
        bike.FrontWC = front;
        bike.RearWC = rear;
        TuneFromDesign(bike, root, design);
        bike.centerOfMass = new Vector3(0f, -0.2f, 0f);
        bike.downforce = 10f;
        bike.nitroBoostAmount = 700f;
        bike.chassis = chassis;
        bike.handlebars = steering;
        _ = bars;
        bike.brakelightGroup = BrakeLights(chassis, new Vector3(0f, 0.62f, -1.05f), 0f);
        bike.nitroGroup = NitroFlames(chassis, new Vector3(0.14f, 0.25f, -0.85f));
    }

    // ---- shared parts ------------------------------------------------------------------------------------

    /// <summary>
    /// The material the painted panels of one template share. The player's template wears the factory paint
    /// until the garage repaints this very material; computer drivers wear their own, which no garage touches.
    /// </summary>
    static Material PaintMaterial(VehicleBlueprint design, bool player)
    {
        var livery = player ? StoredLivery(design) : VehicleLiveries.Opponent(design);
        return new Material("Diffuse", Color.White, livery.Texture, name: design.Name + (player ? " paint" : " opponent paint"));
    }

    /// <summary>
    /// The paint the player last chose for this vehicle, so that a race started without the menu (from the
    /// command line) wears it too; the menu puts the stored paint on this same material again at its start.
    /// </summary>
    static Livery StoredLivery(VehicleBlueprint design)
    {
        var liveries = VehicleLiveries.For(design);
        string key = PreferenceKeys.VehicleColor(design.Name);
        if (!Preferences.HasKey(key)) return liveries[0];
        int index = StoredValues.GetInt(key, 0);
        return (uint)index < (uint)liveries.Count ? liveries[index] : liveries[0];
    }

    /// <summary>The paint material of a vehicle built here (a template or a copy of one), or null.</summary>
    public static Material? PaintMaterialOf(SceneObject vehicle)
    {
        foreach (var t in vehicle.Transform.DepthFirst())
            if (t.Name == PaintName && t.SceneObject.GetComponent<MeshRenderer>() is { } r) return r.SharedMaterial;
        return null;
    }

    /// <summary>
    /// The replay and the ghost turn what is tagged "Wheel": the wheels that are seen, not the colliders, which
    /// never turn and would leave a replayed vehicle rolling on still wheels.
    /// </summary>
    static void TagWheels(params Transform[] models)
    {
        foreach (var model in models) model.SceneObject.Tag = Tags.Wheel;
    }

    /// <summary>What every vehicle takes from its design: engine, brakes, speed and steering, slipstream and nitro, sounds.</summary>
    static void TuneFromDesign(VehicleController vehicle, SceneObject root, VehicleBlueprint design)
    {
        vehicle.engineTorque = design.EngineTorque;
        vehicle.brakeTorque = design.BrakeTorque;
        vehicle.boost = design.Boost;
        vehicle.topSpeed = design.TopSpeed;
        vehicle.maxSteerAngle = design.MaxSteer;
        vehicle.brakeForce = design.BrakeForce;
        vehicle.canSlipstream = true;
        vehicle.nitro = true;
        AddSounds(root, design, vehicle);
    }

    static WheelCollider Wheel(SceneObject root, string name, Vector3 local, float radius, float suspension,
        JointSpring spring, float mass, float grip)
    {
        var o = Child(root, name, local);
        var wheel = o.AddComponent<WheelCollider>();
        wheel.Radius = radius;
        wheel.SuspensionDistance = suspension;
        wheel.SuspensionSpring = spring;
        wheel.Mass = mass;
        // Knobbly off-road tyres: a little more bite than a road tyre on loose ground.
        wheel.SidewaysFriction = new WheelFrictionCurve(0.2f, 1.2f * grip, 0.5f, 0.9f * grip, 1f);
        wheel.ForwardFriction = new WheelFrictionCurve(0.4f, 1.2f * grip, 0.8f, 0.7f * grip, 1f);
        var effects = o.AddComponent<Wheels>();
        effects.surfaceTypes.AddRange(Surfaces.ForWheels());
        effects.skidAudioSource = o.AddComponent<AudioSource>();
        return wheel;
    }

    static void AddSounds(SceneObject root, VehicleBlueprint design, VehicleController vehicle)
    {
        var audio = GameAudio.Shared;
        vehicle.engineAudioSource = root.AddComponent<AudioSource>();
        var nitroObject = Child(root, "NitroSound", Vector3.Zero);
        vehicle.nitroAudioSource = nitroObject.AddComponent<AudioSource>();
        var engines = design.IsBike ? audio.BikeEngines : audio.QuadEngines;
        vehicle.engineSound = engines[design.EngineSound % engines.Length];
        vehicle.nitroSound = audio.Nitro;
        vehicle.crashSounds.AddRange(audio.Crashes);
    }

    static SceneObject BrakeLights(SceneObject parent, Vector3 local, float spread)
    {
        var group = Child(parent, "Brakelights", local);
        var lamp = new Material("Unlit/Color", new Color(1f, 0.12f, 0.08f), name: "Brake light");
        var mesh = VehicleModels.BrakeLight();
        if (spread > 0f)
        {
            Visual(group, "Left", mesh, new Vector3(-spread, 0f, 0f), lamp);
            Visual(group, "Right", mesh, new Vector3(spread, 0f, 0f), lamp);
        }
        else Visual(group, "Lamp", mesh, Vector3.Zero, lamp);
        group.SetActive(false);
        return group;
    }

    static SceneObject NitroFlames(SceneObject parent, Vector3 local)
    {
        var group = Child(parent, "Nitro", local);
        var flame = group.AddComponent<ParticleEmitter>();
        flame.EmissionRate = 90f;
        flame.StartColor = new Color(0.55f, 0.75f, 1f, 0.9f);
        flame.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
        flame.StartSize = 0.25f;
        flame.EndSize = 0.05f;
        flame.MinLifetime = 0.12f;
        flame.MaxLifetime = 0.2f;
        flame.LocalVelocity = new Vector3(0f, 0.3f, -6f);
        flame.RandomVelocity = new Vector3(0.3f, 0.3f, 0.6f);
        flame.WorldSpace = false;
        flame.Emitting = false;
        group.SetActive(false);
        return group;
    }

    static void AddUpgrades(SceneObject root, VehicleBlueprint design, bool player)
    {
        var upgrades = root.AddComponent<VehicleUpgrades>();
        // The garage's upgrades are bought for the player's own vehicle: an opponent on the same model races on its
        // factory tuning, or every purchase would speed up the rivals on that model as well.
        upgrades.readsStoredLevel = player;
        float speedStep = design.IsBike ? 4f : 3f;
        for (int level = 1; level <= 3; level++)
            upgrades.upgradeLevels.Add(new VehicleUpgrades.UpgradeLevels
            {
                topSpeed = speedStep * level,
                acceleration = (design.IsBike ? 40f : 180f) * level,
                traction = 0.05f * level,
                steerHelper = 0.03f * level,
                braking = (design.IsBike ? 150f : 500f) * level,
            });
    }

    static void AddPlayerDriver(SceneObject root, VehicleBlueprint design)
    {
        var player = root.AddComponent<PlayerControl>();
        player.inputType = PlayerControl.InputTypes.Desktop;
        // The chase camera follows this point; its parent carries the body, as the camera expects.
        Child(root, "target", new Vector3(0f, 0.7f, 0f)).Tag = Tags.Target;

        var cameras = Child(root, "Cameras", Vector3.Zero);
        cameras.AddComponent<CameraSwitcher>();
        // Where the rider's eyes are; the player's own rider is not drawn in this view, or the helmet would fill it.
        var cockpit = Child(cameras, "Cockpit camera", design.IsBike ? new Vector3(0f, 1.35f, 0.05f) : new Vector3(0f, 1.3f, -0.05f));
        var cam = cockpit.AddComponent<Camera>();
        cam.CullingMask = Layers.AllMask & ~Layers.MaskOf(TrackBuilder.MapLayer);
        cam.FieldOfView = 70f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 700f;
        cam.Enabled = false;
        var listener = cockpit.AddComponent<AudioListener>();
        listener.Enabled = false;
        cockpit.AddComponent<PlayerFPCamera>();
        var hide = cockpit.AddComponent<HideFromCamera>();
        foreach (var t in root.Transform.DepthFirst())
        {
            if (t.Name == RiderName && t.SceneObject.GetComponent<Renderer>() is { } rider) hide.hidden.Add(rider);
            if (t.Name.StartsWith(CockpitPartPrefix, StringComparison.Ordinal) && t.SceneObject.GetComponent<Renderer>() is { } part)
                hide.shown.Add(part);
        }
    }

    static readonly Color Gloves = new(0.12f, 0.12f, 0.14f);

    static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = local;
        return o;
    }

    static SceneObject Visual(SceneObject parent, string name, Mesh mesh, Vector3 local, Material? material = null)
    {
        var o = Child(parent, name, local);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material ?? TrackArt.Shared.Painted;
        return o;
    }
}
