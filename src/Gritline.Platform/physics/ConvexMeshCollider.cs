/*
 * Builds one convex hull from a point set, or a 1 cm box when the points cannot form one. The
 * setter swaps in a copy and marks the shapes dirty; the hull itself is made in BuildPrimitives.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Physics;

/// <summary>The convex hull of a set of points in the object's local frame, e.g. a vehicle's body mesh.</summary>
public sealed class ConvexMeshCollider : Collider
{
    Vector3[] points = Array.Empty<Vector3>();

    /// <summary>Hull points in local space; the array is copied.</summary>
    public Vector3[] Points
    {
        get => points;
        set { points = value == null ? Array.Empty<Vector3>() : (Vector3[])value.Clone(); MarkShapesDirty(); }
    }

    internal override void BuildPrimitives(List<ColliderPrimitive> into, Vector3 scale)
    {
        var scaled = new List<JVector>(points.Length);
        foreach (var p in points)
        {
            // Center is baked into each point before scaling, so the hull goes in with a zero
            // offset; the fallback box needs Center * scale instead.
            var s = (p + Center) * scale;
            if (JitterMath.IsFinite(s)) scaled.Add(s.ToJ());
        }
        // Counted after non-finite points are dropped; fewer than four points cannot enclose a
        // volume.
        if (scaled.Count >= 4)
        {
            try
            {
                into.Add(new ColliderPrimitive(new PointCloudShape(scaled), Vector3.Zero, Quaternion.Identity));
                return;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warning($"Convex mesh collider on '{Name}' has a flat or broken hull ({e.Message}); using a small box.");
            }
        }
        else Log.Warning($"Convex mesh collider on '{Name}' needs at least 4 points; using a small box.");
        into.Add(new ColliderPrimitive(new BoxShape(0.01f), Center * scale, Quaternion.Identity));
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        base.CopyFrom(source, ctx);
        // The array is shared with the source. Assigning Points on either collider replaces its
        // own array and leaves the other's hull alone.
        points = ((ConvexMeshCollider)source).points;
    }
}
