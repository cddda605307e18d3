using Gritline.Platform;

namespace Gritline.Game;

/// <summary>Records every racer's motion for the replay; the race starts and stops the recording.</summary>
public class ReplayManager : Behaviour
{
    public static ReplayManager? instance;

    public bool record;
    public Statistics[] racers = Array.Empty<Statistics>();

    protected override void OnCreate() => instance = this;

    /// <summary>The racers to record, given at the start signal.</summary>
    public void AddRacers(Statistics[] racers) => this.racers = racers;
}
