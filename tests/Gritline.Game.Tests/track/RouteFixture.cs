using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>Routes built in a few lines: waypoints under a container that carries the circuit.</summary>
public static class RouteFixture
{
    /// <summary>The 10-unit square (0,0,0), (10,0,0), (10,0,10), (0,0,10), driven in that order.</summary>
    public static readonly Vector3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    /// <summary>A square of side <paramref name="side"/> with <paramref name="perSide"/> nodes per side, first edge along +Z.</summary>
    public static Vector3[] Loop(float side, int perSide)
    {
        var points = new List<Vector3>();
        Vector3[] corners = { new(0, 0, 0), new(0, 0, side), new(side, 0, side), new(side, 0, 0) };
        for (int c = 0; c < 4; c++)
            for (int k = 0; k < perSide; k++)
                points.Add(Vector3.Lerp(corners[c], corners[(c + 1) % 4], k / (float)perSide));
        return points.ToArray();
    }

    /// <summary>A route container named "Route" with one child per point and its circuit, hooks run.</summary>
    public static WaypointCircuit Build(params Vector3[] points)
    {
        using (Engine.Current.DeferHooks())
        {
            var container = new SceneObject("Route");
            var items = new Transform?[points.Length];
            for (int k = 0; k < points.Length; k++)
            {
                var node = new SceneObject($"Node{k}");
                node.Transform.SetParent(container.Transform);
                node.Transform.Position = points[k];
                items[k] = node.Transform;
            }
            var circuit = container.AddComponent<WaypointCircuit>();
            circuit.waypointList.items = items;
            return circuit;
        }
    }
}
