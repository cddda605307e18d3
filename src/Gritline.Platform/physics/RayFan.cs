using System.Numerics;
using Jitter2.Collision;
using Gritline.Platform.Core;

namespace Gritline.Platform.Physics;

/// <summary>
/// Several rays cast together from about one point, each answered exactly as <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>
/// would answer it. <see cref="Gather"/> walks the world's tree once for the colliders near the point; every
/// ray of the fan then tests only those (and the terrain) instead of walking the whole tree again. A driver's
/// sensors cast nine rays a frame from one spot among a track's fences, trees and rivals; most of their cost
/// was that walk. The colliders are those standing there at the gather: cast the fan before anything moves.
/// </summary>
public sealed class RayFan
{
    // Room for a crowded corner from the start: a fan first cast among the pack mid-race must not grow them.
    internal readonly List<IDynamicTreeProxy> Found = new(64);
    internal readonly List<IDynamicTreeProxy> Candidates = new(64);
    internal PhysicsWorld? World;
    internal Vector3 Centre;
    internal float Radius;
    internal int Mask;
    internal long Step = -1;

    /// <summary>Finds the colliders on the layers of <paramref name="layerMask"/> within <paramref name="radius"/> of <paramref name="centre"/>.</summary>
    public void Gather(Vector3 centre, float radius, int layerMask = Physics.DefaultRaycastLayers) =>
        Engine.Current.Physics.GatherFan(this, centre, radius, layerMask);

    /// <summary>
    /// The nearest hit along the ray, as the world's own ray cast finds it. A ray that reaches out of the gathered
    /// sphere, or a fan gathered before the last physics step or in another world, is cast the ordinary way.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance) =>
        Engine.Current.Physics.FanRaycast(this, origin, direction, out hit, maxDistance);

    internal bool Covers(PhysicsWorld world, long step, Vector3 origin, float maxDistance) =>
        ReferenceEquals(World, world) && Step == step && float.IsFinite(maxDistance) &&
        Vector3.Distance(origin, Centre) + maxDistance <= Radius;
}
