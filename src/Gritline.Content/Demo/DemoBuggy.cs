using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>A small low-poly buggy: body, roll cage, lights and four wheels as child objects.</summary>
public static class DemoBuggy
{
    public static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
    public const float WheelRadius = 0.42f;

    public static SceneObject Create(string name, Color paint)
    {
        var root = new SceneObject(name) { Tag = "Player" };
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
        var spin = EulerMath.FromEuler(0, 0, 90);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.9f : 0.9f, z = i < 2 ? 1.05f : -1.05f;
            var wheel = new SceneObject(WheelNames[i]) { Tag = "Wheel" };
            wheel.Transform.SetParent(root.Transform, false);
            wheel.Transform.LocalPosition = new Vector3(x, WheelRadius, z);
            Part(wheel, "Tyre", tyreMesh, tyre, Vector3.Zero, spin);
            Part(wheel, "Rim", rimMesh, rim, Vector3.Zero, spin);
        }
        return root;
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
