/*
 * Renames the objects below it every frame after the type of their Checkpoint, because
 * Statistics.FindCheckpoints collects the ones a race counts by matching part of the name.
 */
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>Parent of a track's checkpoints; keeps their names in the form the racers select them by.</summary>
public class CheckpointContainer : Behaviour
{
    public const string SpeedTrapName = "Checkpoint(SpeedTrap)";
    public const string TimeCheckpointName = "Checkpoint(TimeCheckpoint)";

    public Transform[]? checkpoints;

    readonly TransformSnapshot snapshot = new();
    bool reportedMissing;

    protected override void OnFrame()
    {
        checkpoints = snapshot.Take(Transform, checkpoints);
        // Entry 0 is the container itself, so the checkpoints begin at 1.
        for (int k = 1; k < checkpoints.Length; k++)
        {
            var marker = checkpoints[k].SceneObject.GetComponent<Checkpoint>();
            if (marker == null)
            {
                ReportMissing(checkpoints[k]);
                continue;
            }
            checkpoints[k].SceneObject.Name = marker.checkpointType == Checkpoint.CheckpointType.Speedtrap
                ? SpeedTrapName
                : TimeCheckpointName;
        }
    }

    void ReportMissing(Transform t)
    {
        // The caller comes by every frame, so one flag for the whole container limits this to a
        // single warning; it names only the first object found without a Checkpoint.
        if (reportedMissing) return;
        reportedMissing = true;
        Log.Warning($"'{t.Name}' below checkpoint container '{Name}' has no Checkpoint; it keeps its name and counts for nothing.");
    }
}
