using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The bodies, wheels and riders of the game's vehicles, in a clean low-poly style. Sizes in metres; every
/// model faces +Z with its origin on the ground plane below its centre.
/// </summary>
public static class VehicleModels
{
    static readonly Color Black = new(0.08f, 0.08f, 0.09f);
    static readonly Color Rubber = new(0.11f, 0.11f, 0.12f);
    static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    static readonly Color Chrome = new(0.8f, 0.82f, 0.85f);
    static readonly Color Seat = new(0.13f, 0.12f, 0.12f);

    /// <summary>A sporty quad: fat fenders over the wheels, a saddle, a front rack and a number plate.</summary>
    public static Mesh QuadBody(Color paint, Color trim, int variant)
    {
        var k = new ModelKit();
        float lift = 0.55f;
        // Frame and belly pan.
        k.Box(new(0f, lift, 0f), new(0.7f, 0.22f, 1.55f), Black);
        // Fenders: front and rear pods, wider on the sporty variant.
        float width = variant == 2 ? 1.25f : 1.15f;
        k.Box(new(0f, lift + 0.32f, 0.62f), new(width, 0.14f, 0.62f), paint, new(-8f, 0f, 0f));
        k.Box(new(0f, lift + 0.34f, -0.6f), new(width, 0.14f, 0.66f), paint, new(6f, 0f, 0f));
        k.Box(new(0f, lift + 0.28f, 0.96f), new(0.8f, 0.2f, 0.22f), paint, new(-25f, 0f, 0f));   // nose
        // Tank and saddle.
        k.Box(new(0f, lift + 0.42f, 0.2f), new(0.46f, 0.3f, 0.52f), paint, new(-6f, 0f, 0f));
        k.Box(new(0f, lift + 0.47f, -0.32f), new(0.4f, 0.12f, 0.72f), Seat);
        k.Box(new(0f, lift + 0.36f, 0.05f), new(0.5f, 0.08f, 0.12f), trim);   // stripe
        // Rack, number plate, footrests.
        if (variant != 1) k.Box(new(0f, lift + 0.46f, 0.78f), new(0.64f, 0.04f, 0.3f), Steel);
        k.Box(new(0f, lift + 0.44f, 1.06f), new(0.36f, 0.28f, 0.03f), new Color(0.95f, 0.95f, 0.92f), new(-20f, 0f, 0f));
        foreach (float side in new[] { -1f, 1f })
            k.Box(new(side * 0.42f, lift - 0.04f, -0.05f), new(0.2f, 0.05f, 0.4f), Steel);
        // Exhaust.
        k.Cylinder(new(0.3f, lift + 0.22f, -0.95f), 0.1f, 0.5f, Chrome, new(90f, 0f, 0f));
        return k.Build("QuadBody");
    }

    /// <summary>A knobbly tyre on a painted rim; its axle runs along local X.</summary>
    public static Mesh Wheel(float radius, float width, Color rim)
    {
        var k = new ModelKit();
        k.Cylinder(Vector3.Zero, radius * 2f, width, Rubber, new(0f, 0f, 90f));
        k.Cylinder(Vector3.Zero, radius * 1.2f, width * 1.04f, rim, new(0f, 0f, 90f));
        k.Cylinder(Vector3.Zero, radius * 0.35f, width * 1.1f, Steel, new(0f, 0f, 90f));
        // Knobs across the tread make the spin readable.
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36f;
            var p = new Vector3(0f, MathF.Cos(a * EulerMath.Deg2Rad), MathF.Sin(a * EulerMath.Deg2Rad)) * radius;
            k.Box(p, new(width * 0.9f, radius * 0.12f, radius * 0.18f), Rubber, new(-a, 0f, 0f));
        }
        return k.Build("Wheel");
    }

    /// <summary>Handlebars with grips, centred on the steering axis.</summary>
    public static Mesh Handlebars(Color grips)
    {
        var k = new ModelKit();
        k.Cylinder(Vector3.Zero, 0.04f, 0.72f, Black, new(0f, 0f, 90f));
        k.Cylinder(new(0f, -0.1f, 0f), 0.05f, 0.22f, Black);
        foreach (float side in new[] { -1f, 1f })
            k.Cylinder(new(side * 0.33f, 0f, 0f), 0.06f, 0.12f, grips, new(0f, 0f, 90f));
        return k.Build("Handlebars");
    }

    /// <summary>A rider in kit and helmet, sitting; origin at the seat.</summary>
    public static Mesh Rider(Color kit, Color helmet, bool leanForward)
    {
        var k = new ModelKit();
        float lean = leanForward ? 28f : 15f;
        var pants = new Color(0.16f, 0.17f, 0.2f);
        k.Box(new(0f, 0.32f, 0.05f), new(0.38f, 0.55f, 0.24f), kit, new(lean, 0f, 0f));          // torso
        k.Sphere(new(0f, 0.74f, 0.2f), new(0.3f, 0.3f, 0.32f), helmet);                          // helmet
        k.Box(new(0f, 0.74f, 0.34f), new(0.22f, 0.09f, 0.05f), new Color(0.1f, 0.1f, 0.12f));    // visor
        foreach (float side in new[] { -1f, 1f })
        {
            k.Box(new(side * 0.17f, 0.03f, 0.16f), new(0.14f, 0.14f, 0.45f), pants);            // thigh
            k.Box(new(side * 0.2f, -0.2f, 0.36f), new(0.12f, 0.42f, 0.13f), pants, new(-20f, 0f, 0f));   // shin
            k.Box(new(side * 0.23f, 0.42f, 0.3f), new(0.1f, 0.1f, 0.42f), kit, new(40f, side * -12f, 0f));   // arm
        }
        return k.Build("Rider");
    }

    /// <summary>A motocross bike frame without its wheels, forks or bars: tank, seat, side plates, swingarm.</summary>
    public static Mesh DirtbikeChassis(Color paint, Color trim)
    {
        var k = new ModelKit();
        k.Box(new(0f, 0.62f, 0f), new(0.16f, 0.2f, 0.9f), Steel, new(-10f, 0f, 0f));        // frame spine
        k.Box(new(0f, 0.42f, 0.05f), new(0.26f, 0.3f, 0.38f), Black);                        // engine
        k.Box(new(0f, 0.86f, 0.22f), new(0.3f, 0.22f, 0.42f), paint, new(-8f, 0f, 0f));       // tank
        k.Box(new(0f, 0.88f, -0.32f), new(0.24f, 0.08f, 0.7f), Seat, new(4f, 0f, 0f));        // seat
        foreach (float side in new[] { -1f, 1f })
        {
            k.Box(new(side * 0.15f, 0.75f, -0.45f), new(0.03f, 0.2f, 0.42f), paint, new(8f, 0f, 0f));    // side plates
            k.Box(new(side * 0.13f, 0.36f, -0.45f), new(0.04f, 0.06f, 0.62f), Steel, new(-12f, 0f, 0f)); // swingarm
            k.Box(new(side * 0.17f, 0.82f, 0.3f), new(0.02f, 0.18f, 0.3f), trim, new(-8f, 0f, 0f));      // shrouds
        }
        k.Box(new(0f, 0.95f, -0.85f), new(0.2f, 0.04f, 0.4f), paint, new(12f, 0f, 0f));       // rear fender
        k.Cylinder(new(0.14f, 0.6f, -0.55f), 0.09f, 0.55f, Chrome, new(80f, 0f, 0f));         // exhaust
        return k.Build("DirtbikeChassis");
    }

    /// <summary>Front forks and number board; origin at the steering head, forks hanging toward the axle.</summary>
    public static Mesh DirtbikeForks(Color paint)
    {
        var k = new ModelKit();
        foreach (float side in new[] { -1f, 1f })
            k.Cylinder(new(side * 0.1f, -0.32f, 0.12f), 0.06f, 0.7f, Chrome, new(-20f, 0f, 0f));
        k.Box(new(0f, 0.02f, 0.12f), new(0.3f, 0.26f, 0.04f), new Color(0.95f, 0.95f, 0.92f), new(-20f, 0f, 0f));
        k.Box(new(0f, -0.42f, 0.36f), new(0.16f, 0.03f, 0.4f), paint, new(-8f, 0f, 0f));    // front fender
        return k.Build("DirtbikeForks");
    }

    public static Mesh BrakeLight() => new ModelKit().Box(Vector3.Zero, new(0.16f, 0.06f, 0.03f), Color.White).Build("BrakeLight");
}
