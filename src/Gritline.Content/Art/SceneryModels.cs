/*
 * Composes the meshes for plants, rocks, clouds and trackside furniture out of simple tinted
 * shapes. Each method fills its own ModelKit and returns the single mesh its Build makes, faceted
 * unless the method asks otherwise; no state is shared between calls. Methods with a seed take
 * their variation from it, mostly through one Rng, so adding, removing or reordering draws changes
 * what existing seeds look like. Rock also reshapes a sphere by hand before passing it to the kit.
 * Standing models are built upwards from about y = 0, while the bridge hangs down from it.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>Trees, rocks, fences and the trackside furniture of DustBowl, low-poly and flat shaded.</summary>
public static class SceneryModels
{
    public static Mesh Tree(int seed)
    {
        var rng = new Rng(seed);
        var k = new ModelKit();
        var bark = new Color(0.38f, 0.27f, 0.18f);
        k.Trunk(new(0f, 1.4f, 0f), 0.35f, 2.8f, bark);
        for (int i = 0; i < 3; i++)
        {
            var leaf = Color.Lerp(new Color(0.27f, 0.45f, 0.18f), new Color(0.42f, 0.55f, 0.2f), rng.Value);
            // Centres climb 0.55 per puff from 3.3. The lowest puff is at least 2 × 0.85 = 1.7
            // tall, so its underside is at 2.45 or lower and overlaps the trunk, which ends at
            // 2.8.
            var p = new Vector3(rng.Range(-0.6f, 0.6f), 3.3f + i * 0.55f, rng.Range(-0.6f, 0.6f));
            float s = rng.Range(2.0f, 2.8f) - i * 0.3f;
            k.Sphere(p, new(s, s * 0.85f, s), leaf);
        }
        return k.Build("Tree");
    }

    public static Mesh Pine(int seed)
    {
        var rng = new Rng(seed);
        var k = new ModelKit();
        k.Trunk(new(0f, 0.8f, 0f), 0.3f, 1.6f, new Color(0.35f, 0.24f, 0.16f));
        // The only draw here, so the seed varies the colour and never the shape.
        var dark = Color.Lerp(new Color(0.14f, 0.32f, 0.18f), new Color(0.2f, 0.4f, 0.22f), rng.Value);
        // Tiers start at 1.2, 2.5 and 3.8 with tips at 3.6, 4.6 and 5.6, so each base sits inside
        // the tier below. That hides the open bases; the lowest cone stays capped because it is
        // seen from beneath.
        for (int i = 0; i < 3; i++)
            k.Cone(new(0f, 1.2f + i * 1.3f, 0f), 3.2f - i * 0.85f, 2.4f - i * 0.3f, dark, new(0f, i * 17f, 0f), open: i > 0);
        return k.Build("Pine");
    }

    /// <summary>A saguaro: a ribbed column with an arm or two turned up.</summary>
    public static Mesh Cactus(int seed)
    {
        var rng = new Rng(seed);
        var k = new ModelKit();
        var green = Color.Lerp(new Color(0.3f, 0.45f, 0.25f), new Color(0.38f, 0.52f, 0.3f), rng.Value);
        float height = rng.Range(3f, 4.2f);
        k.Cylinder(new(0f, height / 2f, 0f), 0.55f, height, green);
        k.Sphere(new(0f, height, 0f), new(0.55f, 0.4f, 0.55f), green);
        // The array is chosen once, before the loop: a draw below 0.5 gives one arm at -X,
        // otherwise there is one on each side.
        foreach (float side in rng.Value < 0.5f ? new[] { -1f } : new[] { -1f, 1f })
        {
            float at = rng.Range(1.2f, 2f);
            // Turned to lie along X, this piece runs from 0.15 to 0.85 out, so it starts inside
            // the column's 0.275 radius and leaves no gap.
            k.Cylinder(new(side * 0.5f, at, 0f), 0.35f, 0.7f, green, new(0f, 0f, 90f));
            k.Cylinder(new(side * 0.8f, at + 0.6f, 0f), 0.35f, 1.3f, green);
            k.Sphere(new(side * 0.8f, at + 1.25f, 0f), new(0.35f, 0.3f, 0.35f), green);
        }
        return k.Build("Cactus");
    }

    public static Mesh Rock(int seed)
    {
        var rng = new Rng(seed);
        // A new sphere for each call, because its vertices are overwritten below.
        var mesh = MeshBuilder.Sphere(0.5f, 7, 5, "Rock");
        var v = mesh.Vertices.ToArray();
        for (int i = 0; i < v.Length; i++)
        {
            // Displace by direction so seams of the sphere stay closed.
            var d = Vector3.Normalize(v[i] == Vector3.Zero ? Vector3.UnitY : v[i]);
            float bump = 0.75f + 0.45f * Rng.Perlin(d.X * 2.3f + seed, d.Z * 2.3f + d.Y * 1.7f);
            v[i] = d * 0.5f * bump * new Vector3(1.3f, 0.7f, 1f);
            // Flattens the underside. The later scale of 1.5 to 3 puts that base 0.15 to 0.3 below
            // the origin, so a rock placed at ground level sits slightly sunk.
            if (v[i].Y < -0.1f) v[i].Y = -0.1f;
        }
        mesh.SetVertices(v);
        mesh.RecalculateNormals();
        var k = new ModelKit();
        var grey = Color.Lerp(new Color(0.5f, 0.47f, 0.43f), new Color(0.64f, 0.6f, 0.54f), rng.Value);
        k.Add(mesh, Vector3.Zero, new Vector3(rng.Range(1.5f, 3f)), grey, new(0f, rng.Range(0f, 360f), 0f));
        return k.Build("Rock");
    }

    /// <summary>A six-metre run of post-and-rail fence along local X.</summary>
    public static Mesh Fence()
    {
        var k = new ModelKit();
        var wood = new Color(0.62f, 0.48f, 0.32f);
        // Posts stand at both ends and the rails reach 0.05 past them, so runs laid 6 m apart meet
        // without a gap, their end posts coinciding.
        foreach (float x in new[] { -3f, 0f, 3f }) k.Box(new(x, 0.6f, 0f), new(0.14f, 1.2f, 0.14f), wood);
        k.Box(new(0f, 0.95f, 0f), new(6.1f, 0.12f, 0.06f), wood);
        k.Box(new(0f, 0.5f, 0f), new(6.1f, 0.12f, 0.06f), wood);
        return k.Build("Fence");
    }

    /// <summary>The start gantry spanning <paramref name="span"/> metres, banner across the top.</summary>
    public static Mesh Gantry(float span, float height)
    {
        var k = new ModelKit();
        var steel = new Color(0.3f, 0.31f, 0.34f);
        // Legs are centred on the span's ends, so the clear width between them is span - 0.5.
        foreach (float side in new[] { -1f, 1f }) k.Box(new(side * span / 2f, height / 2f, 0f), new(0.5f, height, 0.5f), steel);
        // Centred on the height, the banner hangs 0.7 below it; the strip reaches down to height -
        // 1.075, which is the real headroom.
        k.Box(new(0f, height, 0f), new(span + 0.6f, 1.4f, 0.35f), new Color(0.85f, 0.22f, 0.12f));
        // Chequered strip under the banner.
        for (int i = 0; i < 16; i++)
            k.Box(new(-span / 2f + (i + 0.5f) * span / 16f, height - 0.9f, 0f), new(span / 16f, 0.35f, 0.3f),
                i % 2 == 0 ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.08f, 0.08f, 0.08f));
        return k.Build("Gantry");
    }

    /// <summary>
    /// A timber road bridge along local Z with its top at y = 0: planked deck, kerb beams, posts and rails, and
    /// piers reaching <paramref name="pierDepth"/> down to the river bed.
    /// </summary>
    public static Mesh Bridge(float width, float length, float pierDepth)
    {
        var k = new ModelKit();
        var plank = new Color(0.55f, 0.4f, 0.26f);
        var dark = new Color(0.36f, 0.26f, 0.17f);
        // Rounds down, then stretches the planks to fill the length: 10 m gives 8 planks at a 1.25
        // pitch, each 1.17 deep with a 0.08 gap. Short bridges still get 4.
        int planks = Math.Max(4, (int)(length / 1.2f));
        for (int i = 0; i < planks; i++)
        {
            float z = -length / 2f + (i + 0.5f) * length / planks;
            k.Box(new(0f, -0.1f, z), new(width, 0.2f, length / planks - 0.08f), i % 3 == 0 ? plank * 0.9f : plank);
        }
        k.Box(new(0f, -0.45f, 0f), new(width * 0.8f, 0.5f, length), dark);   // stringers under the planks
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (width / 2f + 0.15f);
            k.Box(new(x, 0.1f, 0f), new(0.3f, 0.25f, length), dark);         // kerb
            k.Box(new(x, 1.0f, 0f), new(0.16f, 0.14f, length), plank);       // top rail
            k.Box(new(x, 0.6f, 0f), new(0.1f, 0.1f, length), plank);         // mid rail
            // The 0.01 keeps the last post when rounding pushes z just past the end. A 12 m bridge
            // gets posts at -6, -3, 0, 3 and 6; a length that isn't a multiple of 3 has none at
            // its far end.
            for (float z = -length / 2f; z <= length / 2f + 0.01f; z += 3f)
                k.Box(new(x, 0.55f, z), new(0.2f, 1.1f, 0.2f), dark);        // posts
        }
        // Piers keep clear of the banks, so a bridge of 7 m or less gets none and one of 12 m gets
        // a single pair at z = -2. Their depth is measured from the deck's top.
        for (float z = -length / 2f + 4f; z < length / 2f - 3f; z += 6f)
            foreach (float side in new[] { -0.35f, 0.35f })
                k.Cylinder(new(side * width, -pierDepth / 2f, z), 0.5f, pierDepth, dark);   // piers
        return k.Build("Bridge");
    }

    /// <summary>A fair-weather cloud of a few flattened puffs, about 14 m across (drawn at 80 m, it looks a kilometre off).</summary>
    public static Mesh Cloud(int seed)
    {
        var rng = new Rng(seed);
        var k = new ModelKit();
        int puffs = 4 + (int)(rng.Value * 3f);
        for (int i = 0; i < puffs; i++)
        {
            float x = (i - puffs / 2f) * rng.Range(2.2f, 3f);
            // Puffs shrink away from the middle, to 0.57 of their size at x = 6. The factor
            // reaches zero at 14, so more or wider-spaced puffs need a larger divisor.
            float s = rng.Range(4f, 7f) * (1f - MathF.Abs(x) / 14f);
            var shade = Color.Lerp(new Color(0.92f, 0.93f, 0.96f), Color.White, rng.Value);
            k.Sphere(new(x, s * 0.25f, rng.Range(-1.5f, 1.5f)), new(s * 1.3f, s * 0.8f, s), shade);
        }
        return k.Build("Cloud", faceted: false);
    }

    public static Mesh HayBale()
    {
        var k = new ModelKit();
        // Laid on its side along X; the centre height equals the 0.6 radius, so it rests on y = 0.
        k.Cylinder(new(0f, 0.6f, 0f), 1.2f, 1.3f, new Color(0.86f, 0.74f, 0.42f), new(0f, 0f, 90f), smooth: true);
        return k.Build("HayBale", faceted: false);
    }

    public static Mesh Flag(Color color)
    {
        var k = new ModelKit();
        k.Cylinder(new(0f, 2f, 0f), 0.08f, 4f, new Color(0.85f, 0.85f, 0.85f));
        k.Box(new(0.5f, 3.5f, 0f), new(1f, 0.7f, 0.03f), color);
        return k.Build("Flag");
    }

    public static Mesh TyreStack()
    {
        var k = new ModelKit();
        for (int i = 0; i < 4; i++)
            k.Cylinder(new(0f, 0.15f + i * 0.3f, 0f), 0.9f, 0.3f, i % 2 == 0 ? new Color(0.1f, 0.1f, 0.1f) : new Color(0.9f, 0.9f, 0.9f));
        return k.Build("TyreStack");
    }

    /// <summary>
    /// Centred on the origin, so only 0.01 of its thickness rises above the height it is placed at.
    /// </summary>
    public static Mesh FinishStripe(float width) =>
        new ModelKit().Box(Vector3.Zero, new(width, 0.02f, 0.8f), new Color(0.95f, 0.95f, 0.95f)).Build("FinishStripe");
}
