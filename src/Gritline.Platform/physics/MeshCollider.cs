using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Physics;

/// <summary>
/// Static scenery made of triangles (a track surface, rocks, walls). It never moves with a body: a mesh
/// collider under a rigid body is ignored with a log line; give moving parts a convex or primitive collider.
/// </summary>
public sealed class MeshCollider : Collider
{
    CollisionMesh? mesh;

    public CollisionMesh? Mesh
    {
        get => mesh;
        set { mesh = value; MarkShapesDirty(); }
    }

    internal override bool CanMove => false;

    internal override void BuildPrimitives(List<ColliderPrimitive> into, Vector3 scale) { }

    internal override bool BuildStaticShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        if (mesh == null || mesh.TriangleCount == 0) return true;
        var verts = new List<JVector>(mesh.TriangleCount * 3);
        var source = new List<int>(mesh.TriangleCount);
        int skipped = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            if (!mesh.TryGetTriangle(t, out var a, out var b, out var c)) { skipped++; continue; }
            a *= scale; b *= scale; c *= scale;
            // Jitter2 cannot collide with a triangle that has no area; keep the numbering of the rest.
            if (!JitterMath.IsFinite(a) || !JitterMath.IsFinite(b) || !JitterMath.IsFinite(c) ||
                Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) { skipped++; continue; }
            verts.Add(a.ToJ()); verts.Add(b.ToJ()); verts.Add(c.ToJ());
            source.Add(t);
        }
        if (skipped > 0) Log.Warning($"Mesh collider on '{Name}': {skipped} triangle(s) without area or with bad indices are left out.");
        if (source.Count == 0) return true;

        var indices = new int[verts.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        var triangleMesh = TriangleMesh.Create<JVector>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(verts), indices, true);
        int built = triangleMesh.Indices.Length;
        bool numbered = built == source.Count;
        if (!numbered) Log.Warning($"Mesh collider on '{Name}': {source.Count - built} near-flat triangle(s) dropped; hits report no triangle index.");
        for (int i = 0; i < built; i++) into.Add(new MeshTriangleShape(this, triangleMesh, i, numbered ? source[i] : -1));
        return true;
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        mesh = ((MeshCollider)source).mesh;
    }
}
