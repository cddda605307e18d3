using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Turns the arrow the player's camera carries towards the next waypoint of the player's route. It sits on
/// every racer's vehicle, but only the player's acts; the arrow is hidden when it cannot help: before the
/// start, after the finish or a knock-out, from a camera that does not carry it, and during a replay.
/// </summary>
public class WaypointArrow : Behaviour
{
    public const string ArrowName = "WaypointArrow";

    public Statistics? _stats;
    public Transform? waypointArrow;
    public float rotateSpeed = 2f;

    Camera? carrier;

    protected override void OnStart()
    {
        _stats = GetComponent<Statistics>();
        if (SceneObject.Tag != Tags.Player) return;
        waypointArrow = SceneObject.Find(ArrowName)?.Transform;
        if (waypointArrow != null) carrier = waypointArrow.Root.SceneObject.GetComponent<Camera>();
    }

    protected override void OnFrame()
    {
        if (waypointArrow == null || !waypointArrow.SceneObject.Exists || SceneObject.Tag != Tags.Player) return;
        if (_stats == null || _stats.path.Count == 0) return;
        var race = RaceManager.instance;
        // Not before the start either: the arrow hangs where the countdown's digits are drawn, in the same
        // orange, and would blot them out.
        bool show = !_stats.finishedRace && !_stats.knockedOut && carrier != null && carrier.Enabled &&
            !(race.Exists() && (race!.viewingReplay || !race.raceStarted));
        var arrow = waypointArrow.SceneObject;
        if (!show)
        {
            if (arrow.ActiveSelf) arrow.SetActive(false);
            return;
        }
        if (!arrow.ActiveSelf) arrow.SetActive(true);
        // The node number is kept in range by the statistics, but a route that shrank must not throw here.
        int node = _stats.currentNodeNumber;
        if ((uint)node >= (uint)_stats.path.Count) node = 0;
        var waypoint = _stats.path[node];
        if (waypoint == null) return;
        var toward = waypoint.Position - waypointArrow.Position;
        toward.Y = 0f;
        if (toward.LengthSquared() < 1e-8f) return;
        var wanted = EulerMath.LookRotation(toward, Vector3.UnitY);
        waypointArrow.Rotation = Quaternion.Slerp(waypointArrow.Rotation, wanted, Math.Clamp(GameTime.DeltaTime * rotateSpeed, 0f, 1f));
    }
}
