/*
 * Builds the demo's rock and pine meshes from code, with shorthands for a Diffuse material and for
 * placing a prop through TrackBuilder. Both meshes end in FlatShaded, after their shape is final,
 * so the facets match the finished surface.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>Low-poly props for the demo: rocks, trees, crates, a buggy standing in for the test rig.</summary>
public static class DemoArt
{
    public static Material Lit(string name, Color color) => new("Diffuse", color, name: name);

    public static SceneObject Prop(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale) =>
        TrackBuilder.Prop(null, name, mesh, material, position, rotation, scale);

    /// <summary>A rock: a coarse sphere pushed about by noise and shaded flat.</summary>
    public static Mesh Rock(int seed)
    {
        var sphere = MeshBuilder.Sphere(1f, 7, 5, "Rock");
        var v = sphere.Vertices.ToArray();
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            // The noise depends only on position and seed, so vertices that share a position move
            // together and the surface does not split. A value of 0.5 leaves the radius at 1, and
            // Y is then squashed to 0.7.
            float n = Rng.Perlin(p.X * 1.7f + seed * 3.1f, p.Z * 1.7f + p.Y * 2.3f + seed);
            v[i] = p * (0.75f + 0.5f * n) * new Vector3(1f, 0.7f, 1f);
        }
        sphere.SetVertices(v);
        return MeshBuilder.FlatShaded(sphere);
    }

    /// <summary>A pine: a trunk and three stacked, faceted cones (cylinders pinched at the top).</summary>
    public static Mesh Tree()
    {
        var b = new GeometryBuilder();
        b.Append(MeshBuilder.Cylinder(0.18f, 1.6f, 6), Matrix4x4.CreateTranslation(0, 0.8f, 0), new Color32(110, 78, 52));
        for (int i = 0; i < 3; i++)
        {
            // Radii shrink 1.5, 1.15, 0.8 while bases rise 1.3, 2.3, 3.3. At 1.7 tall, each cone's
            // tip reaches 0.7 into the one above, leaving no gap.
            var cone = Cone(1.5f - i * 0.35f, 1.7f, 7);
            b.Append(cone, Matrix4x4.CreateTranslation(0, 1.3f + i * 1.0f, 0), new Color32((byte)(58 + i * 8), (byte)(104 + i * 10), 60));
        }
        return MeshBuilder.FlatShaded(b.Build("Tree"));
    }

    static Mesh Cone(float radius, float height, int segments)
    {
        var b = new GeometryBuilder();
        var apex = new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var mid = (p0 + p1) * 0.5f;
            // Slope normal for the side: radius out to radius²/height up, so a wider or lower cone
            // tilts it further upward. Height must not be zero.
            var outward = Vector3.Normalize(new Vector3(mid.X, radius / height * radius, mid.Z));
            int ia = b.AddVertex(p0, outward, default), ib = b.AddVertex(p1, outward, default), ic = b.AddVertex(apex, outward, default);
            b.AddTriangleFacing(ia, ib, ic, outward);
            // Each segment also closes its slice of the base, with separate vertices because this
            // normal points down.
            int c = b.AddVertex(Vector3.Zero, -Vector3.UnitY, default);
            int d0 = b.AddVertex(p0, -Vector3.UnitY, default), d1 = b.AddVertex(p1, -Vector3.UnitY, default);
            b.AddTriangleFacing(c, d0, d1, -Vector3.UnitY);
        }
        return b.Build("Cone");
    }
}
