using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// Composes low-poly models from the procedural primitives: each piece is placed, turned, sized and tinted with
/// a vertex colour, so a whole vehicle body is one mesh drawn with one white material.
/// </summary>
public sealed class ModelKit
{
    static readonly Mesh unitBox = MeshBuilder.Box(Vector3.One);
    static readonly Mesh unitCylinder = MeshBuilder.Cylinder(0.5f, 1f, 10);
    static readonly Mesh roundCylinder = MeshBuilder.Cylinder(0.5f, 1f, 16);
    static readonly Mesh unitSphere = MeshBuilder.Sphere(0.5f, 10, 7);
    static readonly Mesh unitCone = Cone(10, capped: true);
    static readonly Mesh openCone = Cone(8, capped: false);
    static readonly Mesh tube = Tube(6);

    readonly GeometryBuilder builder = new();

    public ModelKit Box(Vector3 centre, Vector3 size, Color color, Vector3 euler = default) =>
        Add(unitBox, centre, size, color, euler);

    /// <summary>A cylinder whose axis runs along local Y before <paramref name="euler"/> turns it.</summary>
    public ModelKit Cylinder(Vector3 centre, float diameter, float length, Color color, Vector3 euler = default, bool smooth = false) =>
        Add(smooth ? roundCylinder : unitCylinder, centre, new Vector3(diameter, length, diameter), color, euler);

    /// <summary>A six-sided tube without ends along local Y: a trunk, whose ends are in the ground and the crown.</summary>
    public ModelKit Trunk(Vector3 centre, float diameter, float length, Color color) =>
        Add(tube, centre, new Vector3(diameter, length, diameter), color);

    public ModelKit Sphere(Vector3 centre, Vector3 size, Color color, Vector3 euler = default) =>
        Add(unitSphere, centre, size, color, euler);

    /// <summary>
    /// The pieces as one white mesh whose texture coordinates lay a livery over them: each face takes the
    /// texture seen straight at it, u along the length from <paramref name="min"/>.Z to <paramref name="max"/>.Z
    /// (across for the nose and tail), v up the height (across the width for tops and bellies).
    /// </summary>
    public Mesh BuildPainted(string name, Vector3 min, Vector3 max)
    {
        var mesh = Build(name);
        var size = Vector3.Max(max - min, new Vector3(1e-3f));
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = (vertices[i] - min) / size;
            var n = Vector3.Abs(normals[i]);
            uv[i] = n.X >= n.Y && n.X >= n.Z ? new Vector2(p.Z, p.Y)
                : n.Y >= n.Z ? new Vector2(p.Z, p.X)
                : new Vector2(p.X, p.Y);
        }
        mesh.SetUv(uv);
        return mesh;
    }

    /// <summary>An upright cone; an open one has no base (a pine's upper tiers, whose bases nobody sees) and fewer sides.</summary>
    public ModelKit Cone(Vector3 baseCentre, float diameter, float height, Color color, Vector3 euler = default, bool open = false) =>
        Add(open ? openCone : unitCone, baseCentre, new Vector3(diameter, height, diameter), color, euler);

    public ModelKit Add(Mesh mesh, Vector3 centre, Vector3 size, Color color, Vector3 euler = default)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(euler)) *
                Matrix4x4.CreateTranslation(centre);
        builder.Append(mesh, m, color);
        return this;
    }

    public Mesh Build(string name, bool faceted = true)
    {
        var mesh = builder.Build(name);
        return faceted ? MeshBuilder.FlatShaded(mesh) : mesh;
    }

    /// <summary>An open tube of diameter 1 and height 1 centred on the origin.</summary>
    static Mesh Tube(int segments)
    {
        var b = new GeometryBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f);
            var outward = Vector3.Normalize(new Vector3(p0.X + p1.X, 0f, p0.Z + p1.Z));
            int v0 = b.AddVertex(p0, outward, default), v1 = b.AddVertex(p1, outward, default);
            int v2 = b.AddVertex(p1 + Vector3.UnitY, outward, default), v3 = b.AddVertex(p0 + Vector3.UnitY, outward, default);
            b.AddTriangleFacing(v0, v1, v2, outward);
            b.AddTriangleFacing(v0, v2, v3, outward);
        }
        return b.Build("Tube");
    }

    /// <summary>An upright cone: base of diameter 1 at y = 0, tip at y = 1.</summary>
    static Mesh Cone(int segments, bool capped)
    {
        var b = new GeometryBuilder();
        var tip = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, 0f, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, 0f, MathF.Sin(a1) * 0.5f);
            var side = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
            var outward = Vector3.Normalize((p0 + p1) * 0.5f + Vector3.UnitY * 0.25f);
            if (Vector3.Dot(side, outward) < 0f) side = -side;
            int ia = b.AddVertex(p0, side, new Vector2(0f, 0f));
            int ib = b.AddVertex(p1, side, new Vector2(1f, 0f));
            int ic = b.AddVertex(tip, side, new Vector2(0.5f, 1f));
            b.AddTriangleFacing(ia, ib, ic, outward);
            if (!capped) continue;
            int ca = b.AddVertex(p0, -Vector3.UnitY, default);
            int cb = b.AddVertex(p1, -Vector3.UnitY, default);
            int cc = b.AddVertex(Vector3.Zero, -Vector3.UnitY, default);
            b.AddTriangleFacing(ca, cb, cc, -Vector3.UnitY);
        }
        return b.Build("Cone");
    }
}
