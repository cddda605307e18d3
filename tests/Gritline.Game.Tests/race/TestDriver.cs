using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>
/// Drives a kinematic test racer along the route at a set speed once the race has started, as a real
/// vehicle would: through its body, so triggers see it and its velocity is reported.
/// </summary>
public class TestDriver : Behaviour
{
    public float speed = 20f;
    public float distance;
    public bool drive = true;
    public bool backwards;

    WaypointCircuit? circuit;
    RigidBody? body;

    protected override void OnStart()
    {
        circuit = SceneObject.FindObjectOfType<WaypointCircuit>();
        body = GetComponent<RigidBody>();
        distance = NearestDistance(Transform.Position);
    }

    protected override void OnPhysicsTick()
    {
        var race = RaceManager.instance;
        // Like a real racer it moves once the race has started, or while the computer has the wheel.
        bool computerDriving = GetComponent<OpponentControl>() is { Enabled: true };
        if (!drive || circuit == null || body == null || race == null || !(race.raceStarted || computerDriving)) return;
        distance += (backwards ? -speed : speed) * GameTime.DeltaTime;
        var point = circuit.GetRoutePoint(distance);
        body.MovePosition(point.position + new Vector3(0f, 0.5f, 0f));
        body.MoveRotation(EulerMath.LookRotation(backwards ? -point.direction : point.direction, Vector3.UnitY));
    }

    float NearestDistance(Vector3 position)
    {
        if (circuit?.distances == null) return 0f;
        float length = circuit.distances[^1], best = 0f, bestGap = float.MaxValue;
        for (float d = -length / 2; d < length / 2; d += 0.25f)
        {
            var p = circuit.GetRoutePosition(d);
            float gap = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(position.X, position.Z));
            if (gap < bestGap) (best, bestGap) = (d, gap);
        }
        return best;
    }
}
