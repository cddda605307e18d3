using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The physics test rig dressed as a small low-poly buggy: a 1,000 kg box body with its centre of mass low,
/// four wheel colliders at its corners, and the look (body, roll cage, lights, wheels) on child objects. The
/// body's origin rides <see cref="RestHeight"/> above the ground; the look is built from the ground up under a
/// "Body" child lowered by that much, and the wheel models follow their colliders' poses.
/// </summary>
public static class DemoBuggy
{
    public static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
    public static readonly string[] ColliderNames = ["FL", "FR", "RL", "RR"];
    public const float WheelRadius = 0.42f;
    public const float SuspensionTravel = 0.3f;
    /// <summary>Body origin above flat ground once the springs have settled.</summary>
    public const float RestHeight = 0.87f;

    public static SceneObject Create(string name, Color paint)
    {
        var rig = new SceneObject(name) { Tag = "Player" };
        var rigidBody = rig.AddComponent<RigidBody>();
        rigidBody.Mass = 1000f;
        // Low in the box, as in a real car, so hard cornering does not tip it.
        rigidBody.CenterOfMass = new Vector3(0f, -0.3f, 0f);
        rigidBody.AngularDrag = 0.5f;
        var shell = new SceneObject("Shell");
        shell.Transform.SetParent(rig.Transform, false);
        shell.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.6f, 3.1f);
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject(ColliderNames[i]) { Tag = "Wheel" };
            w.Transform.SetParent(rig.Transform, false);
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.9f : 0.9f, -0.3f, i < 2 ? 1.05f : -1.05f);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.Radius = WheelRadius;
            wheel.SuspensionDistance = SuspensionTravel;
        }

        var root = new SceneObject("Body");
        root.Transform.SetParent(rig.Transform, false);
        root.Transform.LocalPosition = new Vector3(0f, -RestHeight, 0f);
        var body = DemoArt.Lit("Buggy paint", paint);
        var dark = DemoArt.Lit("Buggy frame", new Color(0.16f, 0.16f, 0.18f));
        var tyre = DemoArt.Lit("Tyre", new Color(0.1f, 0.1f, 0.1f));
        var rim = DemoArt.Lit("Rim", new Color(0.75f, 0.75f, 0.72f));
        var lamp = new Material("Unlit/Color", new Color(1f, 0.95f, 0.75f), name: "Headlamp");
        var tail = new Material("Unlit/Color", new Color(0.9f, 0.1f, 0.08f), name: "Tail lamp");

        Part(root, "Chassis", MeshBuilder.Box(new Vector3(1.5f, 0.35f, 3.0f)), body, new Vector3(0, 0.55f, 0));
        Part(root, "Nose", MeshBuilder.Box(new Vector3(1.3f, 0.3f, 0.7f)), body, new Vector3(0, 0.75f, 1.2f), EulerMath.FromEuler(-12, 0, 0));
        Part(root, "Seat", MeshBuilder.Box(new Vector3(0.9f, 0.5f, 0.6f)), dark, new Vector3(0, 0.95f, -0.35f));
        // Roll cage: two hoops and a spine.
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            Part(root, "CagePost", MeshBuilder.Box(new Vector3(0.08f, 0.9f, 0.08f)), dark, new Vector3(x, 1.15f, -0.75f));
            Part(root, "CagePost", MeshBuilder.Box(new Vector3(0.08f, 0.8f, 0.08f)), dark, new Vector3(x, 1.1f, 0.3f), EulerMath.FromEuler(-15, 0, 0));
            Part(root, "CageRail", MeshBuilder.Box(new Vector3(0.08f, 0.08f, 1.15f)), dark, new Vector3(x, 1.58f, -0.2f));
        }
        Part(root, "CageBar", MeshBuilder.Box(new Vector3(1.28f, 0.08f, 0.08f)), dark, new Vector3(0, 1.58f, -0.75f));
        Part(root, "CageBar", MeshBuilder.Box(new Vector3(1.28f, 0.08f, 0.08f)), dark, new Vector3(0, 1.55f, 0.35f));
        Part(root, "LampL", MeshBuilder.Box(new Vector3(0.22f, 0.14f, 0.05f)), lamp, new Vector3(-0.45f, 0.78f, 1.56f));
        Part(root, "LampR", MeshBuilder.Box(new Vector3(0.22f, 0.14f, 0.05f)), lamp, new Vector3(0.45f, 0.78f, 1.56f));
        Part(root, "TailL", MeshBuilder.Box(new Vector3(0.2f, 0.1f, 0.05f)), tail, new Vector3(-0.55f, 0.62f, -1.52f));
        Part(root, "TailR", MeshBuilder.Box(new Vector3(0.2f, 0.1f, 0.05f)), tail, new Vector3(0.55f, 0.62f, -1.52f));

        var tyreMesh = MeshBuilder.Cylinder(WheelRadius, 0.32f, 14);
        var rimMesh = MeshBuilder.Cylinder(0.22f, 0.34f, 8);
        var hubMesh = MeshBuilder.Box(new Vector3(0.36f, 0.1f, 0.1f));
        var spin = EulerMath.FromEuler(0, 0, 90);
        for (int i = 0; i < 4; i++)
        {
            // Wheel models hang off the rig itself: their pose comes from the wheel collider every frame.
            var wheel = new SceneObject(WheelNames[i]);
            wheel.Transform.SetParent(rig.Transform, false);
            wheel.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.9f : 0.9f, WheelRadius - RestHeight, i < 2 ? 1.05f : -1.05f);
            Part(wheel, "Tyre", tyreMesh, tyre, Vector3.Zero, spin);
            Part(wheel, "Rim", rimMesh, rim, Vector3.Zero, spin);
            // A spoke across the rim, so the spin shows.
            Part(wheel, "Spoke", hubMesh, dark, new Vector3(i % 2 == 0 ? -0.12f : 0.12f, 0, 0), EulerMath.FromEuler(0, 90, 0));
        }
        return rig;
    }

    static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
