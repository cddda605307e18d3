using Gritline.Platform;

namespace Gritline.Game;

/// <summary>A trigger on the route: a speed trap, or a time checkpoint that adds time to the racer's clock.</summary>
public class Checkpoint : Behaviour
{
    public CheckpointType checkpointType = CheckpointType.Speedtrap;
    public float timeToAdd = 10f;

    public enum CheckpointType
    {
        Speedtrap = 0,
        TimeCheckpoint = 1,
    }
}
