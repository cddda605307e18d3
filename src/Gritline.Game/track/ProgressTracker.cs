using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Follows a racer along the route: its progress distance, its share of the race, and a target point a little
/// ahead on the route that the statistics count nodes with and the computer driver steers at.
/// </summary>
public class ProgressTracker : Behaviour
{
    public WaypointCircuit? circuit;
    public float lookAheadForTargetOffset = 20f;
    public float lookAheadForTargetFactor = 0.1f;
    public float lookAheadForSpeedOffset = 20f;
    public float lookAheadForSpeedFactor = 0.5f;
    public Transform? target;
    public Statistics? myStats;
    public float progressDistance;
    public float raceCompletion;
    public Vector3 lastPosition;
    public float speed;

    public WaypointCircuit.RoutePoint progressPoint { get; private set; }

    bool reportedNoRoute;

    bool TargetExists => target != null && target.SceneObject.Exists;

    protected override void OnCreate()
    {
        target = new SceneObject("New Progress Tracker").Transform;
        circuit = SceneObject.FindObjectOfType<WaypointCircuit>();
        myStats = GetComponent<Statistics>();
        if (myStats != null) myStats.target = target;
        // Measured from the world's origin, the first speed estimate of a racer spawned far away would be
        // hundreds of units a second and throw its target far past the first route node, which would then
        // not count until the next lap. The racer starts where it was spawned, at rest.
        lastPosition = Transform.Position;
    }

    protected override void OnStart()
    {
        if (TargetExists) target!.SceneObject.Name = Name + "_ProgressTracker";
    }

    protected override void OnFrame()
    {
        var race = RaceManager.instance;
        if (!race.Exists()) return;
        if (!CanTrack()) return;

        var position = Transform.Position;
        float dt = GameTime.DeltaTime;
        if (dt > 0f) speed += (Vector3.Distance(lastPosition, position) / dt - speed) * MathF.Min(dt, 1f);

        var ahead = circuit!.GetRoutePoint(progressDistance + lookAheadForTargetOffset + lookAheadForTargetFactor * speed);
        var heading = circuit.GetRoutePoint(progressDistance + lookAheadForSpeedOffset + lookAheadForSpeedFactor * speed);
        target!.SetPositionAndRotation(ahead.position, EulerMath.LookRotation(heading.direction, Vector3.UnitY));

        progressPoint = circuit.GetRoutePoint(progressDistance);
        var gap = progressPoint.position - position;
        float along = Vector3.Dot(gap, progressPoint.direction);
        // The progress point only chases the racer: it may sit anywhere up to 5 units ahead, by halves of a gap
        // that counts the racer's offset from the middle of the road too. Grid places stand closer than that,
        // so the race position is measured from the racer itself, projected on the route at that point.
        float racerDistance = progressDistance - along;
        if (along < 0f) progressDistance += gap.Length() * 0.5f;
        if (along > 5f) progressDistance -= gap.Length() * 0.5f;
        lastPosition = position;

        UpdateCompletion(racerDistance, race!.totalLaps);
    }

    protected override void OnDestroy()
    {
        if (TargetExists) SceneObject.Destroy(target!.SceneObject);
    }

    /// <summary>
    /// Share of the race covered at route distance <paramref name="distance"/>, in percent to hundredths;
    /// frozen when knocked out, 100 at the finish.
    /// </summary>
    internal void UpdateCompletion(float distance, int totalLaps)
    {
        if (myStats!.finishedRace) raceCompletion = 100f;
        else if (!myStats.knockedOut) raceCompletion = distance / (circuit!.Length * totalLaps) * 100f;
        raceCompletion = MathF.Round(raceCompletion * 100f, MidpointRounding.ToEven) / 100f;
    }

    bool CanTrack()
    {
        if (circuit != null && circuit.distances != null && myStats != null && TargetExists) return true;
        if (!reportedNoRoute)
        {
            reportedNoRoute = true;
            Log.Error($"'{Name}': progress tracking needs a route of two or more waypoints and the racer's Statistics; this racer is not tracked.");
        }
        return false;
    }
}
