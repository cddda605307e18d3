using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The closed route of a track: a Catmull-Rom curve through the waypoints, queried by distance along the loop.
/// The trackers of every racer share it, so a query's working values are fields rather than locals.
/// </summary>
public class WaypointCircuit : Behaviour
{
    public WaypointList waypointList = new();
    public int numPoints;
    public Vector3[]? points;
    public float[]? distances;
    public float pathSmoothness = 100f;
    public int p0n, p1n, p2n, p3n;
    public float i;
    public Vector3 P0, P1, P2, P3;
    public bool showPath = true;
    public Color pathColor = Color.Yellow;

    /// <summary>Closed length of the loop; fixed by the first query.</summary>
    public float Length { get; set; }

    public Transform?[] Waypoints => waypointList.items;

    protected override void OnCreate()
    {
        if (Waypoints.Length > 1) CachePositionsAndDistances();
        numPoints = Waypoints.Length;
    }

    public void CachePositionsAndDistances()
    {
        var items = Waypoints;
        int n = items.Length;
        points = new Vector3[n + 1];
        distances = new float[n + 1];
        float accumulated = 0f;
        for (int k = 0; k <= n; k++)
        {
            var a = items[k % n];
            var b = items[(k + 1) % n];
            if (a == null || b == null) continue;
            points[k] = a.Position;
            distances[k] = accumulated;
            accumulated += Vector3.Distance(a.Position, b.Position);
        }
    }

    public RoutePoint GetRoutePoint(float dist)
    {
        var position = GetRoutePosition(dist);
        var ahead = GetRoutePosition(dist + 0.1f);
        return new RoutePoint(position, Vector3.Normalize(ahead - position));
    }

    public Vector3 GetRoutePosition(float dist)
    {
        var table = distances!;
        if (Length == 0f) Length = table[^1];
        float d = dist - MathF.Floor(dist / Length) * Length;

        int p = 0;
        while (p < table.Length - 1 && table[p] < d) p++;

        p1n = (p - 1 + numPoints) % numPoints;
        p2n = p;
        float from = table[p1n], to = table[p2n];
        i = to == from ? 0f : Math.Clamp((d - from) / (to - from), 0f, 1f);

        p0n = (p - 2 + numPoints) % numPoints;
        p3n = (p + 1) % numPoints;
        p2n = p % numPoints;

        var pts = points!;
        P0 = pts[p0n];
        P1 = pts[p1n];
        P2 = pts[p2n];
        P3 = pts[p3n];
        return CatmullRom(P0, P1, P2, P3, i);
    }

    public Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float i)
    {
        float i2 = i * i, i3 = i2 * i;
        return 0.5f * (2f * p1 + (-p0 + p2) * i + (2f * p0 - 5f * p1 + 4f * p2 - p3) * i2 +
                       (-p0 + 3f * p1 - 3f * p2 + p3) * i3);
    }

    /// <summary>The waypoints in route order, as the scene lays them out.</summary>
    public class WaypointList
    {
        public WaypointCircuit? circuit;
        public Transform?[] items = Array.Empty<Transform?>();
    }

    /// <summary>A point on the route and the unit direction of travel there.</summary>
    public readonly struct RoutePoint
    {
        public readonly Vector3 position;
        public readonly Vector3 direction;

        public RoutePoint(Vector3 position, Vector3 direction)
        {
            this.position = position;
            this.direction = direction;
        }
    }
}
