using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Keeps respawned racers out of each other. Racers stuck in one pile-up are put back at the same node in the
/// same frame: the first gets the node, the others line up behind it along the route. A respawned racer drives
/// through the others (<see cref="GameLayers.IgnoreCollision"/>) until its body is clear of every racer it could
/// hit, so a player put back into traffic is never fired out of another vehicle by the physics.
/// </summary>
internal sealed class RespawnClearance
{
    /// <summary>Route distance between places behind a node: a quad is 2 m long, with room to pull away.</summary>
    public const float Spacing = 6f;

    /// <summary>Places tried behind a node: a pile-up of a whole field of racers fills a few of them.</summary>
    const int PlacesBehind = 8;

    /// <summary>A racer this near a place stands on it (a respawned one hangs 2 m above its place).</summary>
    const float TakenRadius = 4.5f;

    /// <summary>Racers further apart than this cannot touch: their bodies are not measured.</summary>
    const float NearRadius = 8f;

    readonly RaceManager race;
    readonly List<Statistics> racers;
    readonly List<Collider> parts = new(16);

    public RespawnClearance(RaceManager race, List<Statistics> racers)
    {
        this.race = race;
        this.racers = racers;
    }

    /// <summary>
    /// Where <paramref name="racer"/> goes back on the ground at <paramref name="node"/>: the node itself when no
    /// other racer stands there, else the first free place behind it along the route. When a pile-up fills every
    /// place, the one furthest from any racer: never the very spot another racer was just put back on.
    /// </summary>
    public void PlaceFor(Transform racer, Transform node, out Vector3 position, out Quaternion rotation)
    {
        position = node.Position;
        rotation = node.Rotation;
        float bestRoom = RoomAt(position, racer);
        if (bestRoom >= TakenRadius) return;

        var circuit = race.pathContainer?.SceneObject.GetComponent<WaypointCircuit>();
        int index = circuit?.distances == null ? -1 : Array.IndexOf(circuit.Waypoints, node);
        if (index < 0 || index >= circuit!.distances!.Length) return;
        float along = circuit.distances[index];
        for (int k = 1; k <= PlacesBehind; k++)
        {
            var place = circuit.GetRoutePoint(along - k * Spacing);
            float room = RoomAt(place.position, racer);
            if (room <= bestRoom) continue;
            bestRoom = room;
            position = place.position;
            rotation = EulerMath.LookRotation(place.direction, Vector3.UnitY);
            if (room >= TakenRadius) return;
        }
    }

    /// <summary>Distance from <paramref name="place"/> to the nearest other racer, up to <see cref="TakenRadius"/>.</summary>
    float RoomAt(Vector3 place, Transform racer)
    {
        float nearest = TakenRadius * TakenRadius;
        for (int k = 0; k < racers.Count; k++)
        {
            var other = racers[k];
            if (!other.Exists() || other.Transform == racer) continue;
            nearest = MathF.Min(nearest, Vector3.DistanceSquared(other.Transform.Position, place));
        }
        return MathF.Sqrt(nearest);
    }

    /// <summary>
    /// True when the body of <paramref name="racer"/> overlaps no racer it would collide with: racers on
    /// <see cref="GameLayers.IgnoreCollision"/> (knocked out, or respawned and not clear yet) pass through it.
    /// </summary>
    public bool IsClear(Transform racer)
    {
        if (!BodyBounds(racer, out var body)) return true;
        for (int k = 0; k < racers.Count; k++)
        {
            var other = racers[k];
            if (!other.Exists() || other.Transform == racer) continue;
            var at = other.Transform.Position;
            if (Vector3.DistanceSquared(at, racer.Position) > NearRadius * NearRadius) continue;
            if (BodyBounds(other.Transform, out var bounds, solidOnly: true) && bounds.Intersects(body)) return false;
        }
        return true;
    }

    /// <summary>
    /// The box round every solid collider of a racer; false when it has none (or, with
    /// <paramref name="solidOnly"/>, when its colliders are all on the layer vehicles pass through).
    /// </summary>
    bool BodyBounds(Transform racer, out Bounds bounds, bool solidOnly = false)
    {
        racer.SceneObject.GetComponentsInChildren(parts);
        bool any = false;
        Vector3 min = default, max = default;
        for (int k = 0; k < parts.Count; k++)
        {
            var part = parts[k];
            if (!part.Enabled || part.IsTrigger) continue;
            if (solidOnly && part.Layer == GameLayers.IgnoreCollision) continue;
            var box = part.Bounds;
            min = any ? Vector3.Min(min, box.Min) : box.Min;
            max = any ? Vector3.Max(max, box.Max) : box.Max;
            any = true;
        }
        parts.Clear();
        bounds = Bounds.FromMinMax(min, max);
        return any;
    }
}
