using System.Collections;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// A time trial has no countdown: the computer drives the player's vehicle up to the finish line, and
/// crossing it is the start signal. The player takes over a moving vehicle, the clock starts at the line and
/// the ghost recorder comes aboard. The component removes itself a second later.
/// </summary>
public sealed class TimeTrialConfig : Behaviour
{
    protected override void OnStart()
    {
        GetComponent<Statistics>()?.AIMode();
        RaceCues.ShowInfo("Auto Drive...", 5f);

        // The race has not started, yet the vehicle must be able to roll up to the line.
        var vehicle = GetComponent<VehicleController>();
        if (vehicle != null) vehicle.controllable = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.FinishLine) StartTask(StartTimeTrial());
    }

    public IEnumerator StartTimeTrial()
    {
        RaceCues.SetCountdown("GO!");
        RaceCues.Play("start");

        var race = RaceManager.instance;
        if (race.Exists())
        {
            race!.StartRace();
            if (race.enableGhostVehicle && GetComponent<GhostVehicle>() == null)
            {
                var ghost = SceneObject.AddComponent<GhostVehicle>();
                ghost.record = true;
                ghost.keepBestLap = race.keepBestLapGhosts;
                ghost.ReserveLap(race.ExpectedLapSeconds());
            }
        }
        GetComponent<Statistics>()?.PlayerMode();

        yield return Wait.Seconds(1f);
        RaceCues.SetCountdown("");
        SceneObject.Destroy(this);
    }
}
