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

    /// <summary>The box the quads' livery is laid over: u along Z, v up Y.</summary>
    public static readonly (Vector3 min, Vector3 max) QuadPaintBox = (new(-0.65f, 0.7f, -0.95f), new(0.65f, 1.15f, 1.1f));

    /// <summary>A sporty quad without its painted panels: frame, saddle, stripe, rack, number plate, footrests, exhaust.</summary>
    public static Mesh QuadBody(Color trim, int variant)
    {
        var k = new ModelKit();
        float lift = 0.55f;
        // Frame and belly pan.
        k.Box(new(0f, lift, 0f), new(0.7f, 0.22f, 1.55f), Black);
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

    /// <summary>The quad's painted panels in white, laid out for a livery: fat fenders over the wheels, nose and tank.</summary>
    public static Mesh QuadPaint(int variant)
    {
        var k = new ModelKit();
        float lift = 0.55f;
        var white = Color.White;
        // Fenders: front and rear pods, wider on the sporty variant.
        float width = variant == 2 ? 1.25f : 1.15f;
        k.Box(new(0f, lift + 0.32f, 0.62f), new(width, 0.14f, 0.62f), white, new(-8f, 0f, 0f));
        k.Box(new(0f, lift + 0.34f, -0.6f), new(width, 0.14f, 0.66f), white, new(6f, 0f, 0f));
        k.Box(new(0f, lift + 0.28f, 0.96f), new(0.8f, 0.2f, 0.22f), white, new(-25f, 0f, 0f));   // nose
        k.Box(new(0f, lift + 0.42f, 0.2f), new(0.46f, 0.3f, 0.52f), white, new(-6f, 0f, 0f));    // tank
        return k.BuildPainted("QuadPaint", QuadPaintBox.min, QuadPaintBox.max);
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

    /// <summary>
    /// What the rider sees of the bars: the crossbar with grips, gloved hands round them and the forearms reaching
    /// back out of view; origin at the middle of the bar.
    /// </summary>
    public static Mesh CockpitBars(Color kit, Color gloves, Color grips)
    {
        var k = new ModelKit();
        k.Cylinder(Vector3.Zero, 0.035f, 0.74f, Black, new(0f, 0f, 90f));
        k.Box(new(0f, -0.03f, 0.01f), new(0.14f, 0.05f, 0.06f), Steel);                            // clamp
        foreach (float side in new[] { -1f, 1f })
        {
            k.Cylinder(new(side * 0.33f, 0f, 0f), 0.05f, 0.13f, grips, new(0f, 0f, 90f));
            k.Box(new(side * 0.33f, 0.015f, -0.005f), new(0.12f, 0.08f, 0.09f), gloves);            // hand round the grip
            k.Box(new(side * 0.28f, 0.03f, 0.045f), new(0.06f, 0.03f, 0.05f), gloves, new(0f, side * 20f, 0f)); // thumb
            k.Box(new(side * 0.4f, -0.02f, -0.2f), new(0.09f, 0.09f, 0.36f), kit, new(-18f, side * -16f, 0f));  // forearm
            k.Box(new(side * 0.2f, 0.05f, 0.04f), new(0.1f, 0.015f, 0.03f), Steel, new(0f, side * 10f, 0f));   // lever
        }
        return k.Build("CockpitBars");
    }

    /// <summary>A small instrument pod: a dark case, a pale dial with its marks, a red needle and a warning light.</summary>
    public static Mesh Instruments()
    {
        // Facing the rider (who looks along +Z), so the dial is on the case's near side.
        var k = new ModelKit();
        var face = new Color(0.92f, 0.92f, 0.88f);
        k.Box(Vector3.Zero, new(0.22f, 0.11f, 0.05f), Black);
        k.Cylinder(new(-0.05f, 0f, -0.028f), 0.085f, 0.008f, face, new(90f, 0f, 0f));
        for (int i = 0; i < 7; i++)
        {
            float a = -120f + i * 40f;
            var p = new Vector3(-0.05f + MathF.Sin(a * EulerMath.Deg2Rad) * 0.032f, MathF.Cos(a * EulerMath.Deg2Rad) * 0.032f, -0.033f);
            k.Box(p, new(0.004f, 0.01f, 0.002f), Black, new(0f, 0f, -a));
        }
        k.Box(new(-0.05f + 0.008f, 0.012f, -0.035f), new(0.004f, 0.03f, 0.002f), new Color(0.9f, 0.2f, 0.1f), new(0f, 0f, -35f));
        k.Box(new(0.05f, 0.008f, -0.027f), new(0.07f, 0.04f, 0.004f), new Color(0.12f, 0.3f, 0.16f));   // gear display
        k.Sphere(new(0.05f, -0.032f, -0.027f), new(0.014f, 0.014f, 0.006f), new Color(1f, 0.55f, 0.1f)); // warning light
        return k.Build("Instruments");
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

    /// <summary>The box the bikes' livery is laid over, in the chassis's frame: u along Z, v up Y.</summary>
    public static readonly (Vector3 min, Vector3 max) BikePaintBox = (new(-0.2f, 0.6f, -1.2f), new(0.2f, 1.05f, 0.5f));

    /// <summary>A motocross bike frame without its wheels, forks, bars or painted plastics: spine, engine, seat, swingarm.</summary>
    public static Mesh DirtbikeChassis(Color trim)
    {
        var k = new ModelKit();
        k.Box(new(0f, 0.62f, 0f), new(0.16f, 0.2f, 0.9f), Steel, new(-10f, 0f, 0f));        // frame spine
        k.Box(new(0f, 0.42f, 0.05f), new(0.26f, 0.3f, 0.38f), Black);                        // engine
        k.Box(new(0f, 0.88f, -0.32f), new(0.24f, 0.08f, 0.7f), Seat, new(4f, 0f, 0f));        // seat
        foreach (float side in new[] { -1f, 1f })
        {
            k.Box(new(side * 0.13f, 0.36f, -0.45f), new(0.04f, 0.06f, 0.62f), Steel, new(-12f, 0f, 0f)); // swingarm
            k.Box(new(side * 0.17f, 0.82f, 0.3f), new(0.02f, 0.18f, 0.3f), trim, new(-8f, 0f, 0f));      // shrouds
        }
        k.Cylinder(new(0.14f, 0.6f, -0.55f), 0.09f, 0.55f, Chrome, new(80f, 0f, 0f));         // exhaust
        return k.Build("DirtbikeChassis");
    }

    /// <summary>The bike's painted plastics in white, laid out for a livery: tank, side plates and rear fender.</summary>
    public static Mesh DirtbikePaint()
    {
        var k = new ModelKit();
        var white = Color.White;
        k.Box(new(0f, 0.86f, 0.22f), new(0.3f, 0.22f, 0.42f), white, new(-8f, 0f, 0f));       // tank
        foreach (float side in new[] { -1f, 1f })
            k.Box(new(side * 0.15f, 0.75f, -0.45f), new(0.03f, 0.2f, 0.42f), white, new(8f, 0f, 0f));   // side plates
        k.Box(new(0f, 0.95f, -0.88f), new(0.26f, 0.07f, 0.5f), white, new(12f, 0f, 0f));      // rear fender
        k.Box(new(0f, 0.78f, -0.62f), new(0.3f, 0.16f, 0.3f), white, new(6f, 0f, 0f));        // tail under the seat
        return k.BuildPainted("DirtbikePaint", BikePaintBox.min, BikePaintBox.max);
    }

    /// <summary>Front forks and number board; origin at the steering head, forks hanging toward the axle.</summary>
    public static Mesh DirtbikeForks()
    {
        var k = new ModelKit();
        foreach (float side in new[] { -1f, 1f })
            k.Cylinder(new(side * 0.1f, -0.32f, 0.12f), 0.06f, 0.7f, Chrome, new(-20f, 0f, 0f));
        k.Box(new(0f, 0.02f, 0.12f), new(0.3f, 0.26f, 0.04f), new Color(0.95f, 0.95f, 0.92f), new(-20f, 0f, 0f));
        return k.Build("DirtbikeForks");
    }

    /// <summary>The front fender in white for the livery, in the steering head's frame.</summary>
    public static Mesh DirtbikeFender() =>
        new ModelKit().Box(new(0f, -0.42f, 0.36f), new(0.16f, 0.03f, 0.4f), Color.White, new(-8f, 0f, 0f))
            .BuildPainted("DirtbikeFender", new(-0.1f, -0.5f, -0.2f), new(0.1f, -0.3f, 0.6f));

    public static Mesh BrakeLight() => new ModelKit().Box(Vector3.Zero, new(0.16f, 0.06f, 0.03f), Color.White).Build("BrakeLight");
}
