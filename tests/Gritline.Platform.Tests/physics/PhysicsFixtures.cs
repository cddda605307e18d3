using System.Numerics;

namespace Gritline.Platform.Tests;

using Physics = Gritline.Platform.Physics.Physics;

/// <summary>Builds small physics scenes: ground, terrains and the plain four-wheeled test rig.</summary>
public static class PhysicsScene
{
    public const float Step = 0.02f;

    /// <summary>A layer for ground, and one whose bodies pass through other bodies (as a game's ghosts do).</summary>
    public const int GroundLayer = 8, GhostLayer = 9;

    /// <summary>Bodies on <see cref="GhostLayer"/> pass through each other and through bodies on Default.</summary>
    public static void GhostsPassThroughBodies()
    {
        Physics.IgnoreLayerCollisionBetweenBodies(GhostLayer, GhostLayer);
        Physics.IgnoreLayerCollisionBetweenBodies(GhostLayer, Layers.Default);
    }

    public static HeadlessHost Fresh(bool allowSleeping = true)
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        host.Engine.GetOrAddModule<PhysicsWorld>().AllowSleeping = allowSleeping;
        return host;
    }

    /// <summary>Runs frames until exactly one more physics step has been taken.</summary>
    public static void OneStep(HeadlessHost host)
    {
        long before = host.Engine.Clock.PhysicsTicks;
        while (host.Engine.Clock.PhysicsTicks == before) host.RunFrames(1, Step / 4);
    }

    public static PhysicsWorld WorldOf(HeadlessHost host) => host.Engine.GetOrAddModule<PhysicsWorld>();

    /// <summary>A static slab whose top face is at height 0.</summary>
    public static SceneObject Floor(float size = 200, int layer = GroundLayer)
    {
        var floor = new SceneObject("Floor") { Layer = layer };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return floor;
    }

    /// <summary>A terrain of <paramref name="size"/> metres square centred on the origin.</summary>
    public static Terrain Terrain(float size, float cell, Func<float, float, float> height, int layer = GroundLayer)
    {
        int samples = (int)(size / cell) + 1;
        var data = new TerrainData(samples, samples, new Vector3(size, 50, size));
        data.SetHeights((x, z) => height(x - size / 2, z - size / 2));
        var o = new SceneObject("Terrain") { Layer = layer };
        o.Transform.Position = new Vector3(-size / 2, 0, -size / 2);
        var terrain = o.AddComponent<Terrain>();
        terrain.Data = data;
        o.AddComponent<TerrainCollider>();
        return terrain;
    }

    public static Terrain FlatTerrain(float size = 400) => Terrain(size, 2, (_, _) => 0);
}

/// <summary>
/// The plain test rig: a 1,000 kg box body (centre of mass at its floor) with four wheel colliders of radius 0.35 m at its corners and a
/// driver that applies <see cref="motor"/>, <see cref="brake"/> and <see cref="steer"/> every physics tick.
/// </summary>
public sealed class TestRig : Behaviour
{
    public const float WheelRadius = 0.35f;
    public const float RestHeight = 0.8f; // body origin above flat ground once settled

    public float motor, brake, steer;
    public bool rearDrive = true;
    public RigidBody body = null!;
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();

    public static TestRig Build(Vector3 position, Quaternion? rotation = null, string name = "Rig")
    {
        var root = new SceneObject(name);
        root.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1000;
        // Low in the box, as in a real car (engine and floor pan), so 1 g of cornering does not tip it.
        body.CenterOfMass = new Vector3(0, -0.3f, 0);
        var shell = new SceneObject("Shell");
        shell.Transform.SetParent(root.Transform, false);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        var rig = root.AddComponent<TestRig>();
        rig.body = body;
        rig.wheels = new[]
        {
            Wheel(root, "FL", new Vector3(-0.8f, -0.3f, 1.4f)),
            Wheel(root, "FR", new Vector3(0.8f, -0.3f, 1.4f)),
            Wheel(root, "RL", new Vector3(-0.8f, -0.3f, -1.4f)),
            Wheel(root, "RR", new Vector3(0.8f, -0.3f, -1.4f)),
        };
        return rig;
    }

    static WheelCollider Wheel(SceneObject root, string name, Vector3 local)
    {
        var o = new SceneObject(name) { Tag = "Wheel" };
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = local;
        var w = o.AddComponent<WheelCollider>();
        w.Radius = WheelRadius;
        w.SuspensionDistance = 0.3f;
        return w;
    }

    public Vector3 Position => body.Position;
    public Vector3 Forward => Transform.Forward;
    public float ForwardSpeed => Vector3.Dot(body.Velocity, Transform.Forward);
    public float Speed => body.Velocity.Length();

    protected internal override void OnPhysicsTick()
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            bool front = i < 2;
            bool driven = rearDrive ? !front : front;
            wheels[i].MotorTorque = driven ? motor : 0;
            wheels[i].BrakeTorque = brake;
            wheels[i].SteerAngle = front ? steer : 0;
        }
    }
}
