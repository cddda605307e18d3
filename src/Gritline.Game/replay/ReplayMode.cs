using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// A track scene that shows a kept replay instead of running a race: the recorded vehicles are spawned from
/// their templates as passive bodies, the race counts as completed, and the replay plays behind the replay
/// camera with its panel. No loader, countdown, rewards or store writes: the race controller never starts.
/// </summary>
public sealed class ReplayMode : Behaviour
{
    /// <summary>The recording the next track scene shows; taken by that scene as it is built.</summary>
    public static ReplayRecording? pending;

    public ReplayRecording? recording;
    public string playerFolder = "PlayerVehicles/";
    public string opponentFolder = "OpponentVehicles/";

    /// <summary>
    /// Called by a track scene as it builds its race object: with a replay pending, the race controller is
    /// switched off before any of its hooks run and this mode takes the scene over.
    /// </summary>
    public static void Attach(RaceManager race)
    {
        var rec = pending;
        if (rec == null) return;
        pending = null;
        race.loadRacePreferences = false;
        race.Enabled = false;
        if (race.GetComponent<ReplayManager>() == null) race.SceneObject.AddComponent<ReplayManager>();
        race.SceneObject.AddComponent<ReplayMode>().recording = rec;
    }

    protected override void OnStart()
    {
        var race = GetComponent<RaceManager>();
        var replay = GetComponent<ReplayManager>();
        if (recording == null || race == null || replay == null)
        {
            Log.Error("Replay mode needs a recording, a RaceManager and a ReplayManager on one object; nothing is shown.");
            return;
        }
        var vehicles = new List<Transform?>();
        foreach (var racer in recording.racers) vehicles.Add(Spawn(racer));
        replay.LoadRecording(recording, vehicles);
        replay.watchingFile = true;
        race.raceStarted = true;
        race.raceCompleted = true;
        // As at a race's end: the corner map of the race is not part of watching it.
        SceneObject.Find(RaceManager.MinimapCameraName)?.SetActive(false);
        // The route arrow the camera carries is put away by the player's own logic, which these vehicles lack.
        SceneObject.Find(WaypointArrow.ArrowName)?.SetActive(false);
        replay.ViewReplay();
        Log.Info($"Showing the replay of a {recording.raceType} race on {recording.track}: {recording.racers.Count} racers, {recording.Length.TotalSeconds:0.0} s.");
    }

    Transform? Spawn(ReplayRecording.Racer racer)
    {
        var path = (racer.isPlayer ? playerFolder : opponentFolder) + racer.vehicle;
        var template = Resources.Contains(path) ? Resources.LoadTemplate(path) : null;
        if (template == null)
        {
            Log.Warning($"The replay's vehicle '{racer.vehicle}' of {racer.name} is not in this game; that racer is not shown.");
            return null;
        }
        var first = racer.poses.Count > 0 ? racer.poses[0] : default;
        var rotation = first.rot.LengthSquared() > 0.5f ? first.rot : System.Numerics.Quaternion.Identity;
        var copy = SceneObject.Instantiate(template, first.pos, rotation);
        copy.Name = racer.name;
        RaceManager.DisableRacerComponents(copy);
        // The paint it raced in, on this copy alone: the template's paint is the garage's, which the player may
        // have changed since.
        if (racer.paint >= 0 && copy.GetComponent<VehiclePaint>() is { } paint && !paint.Wear(racer.paint))
            Log.Warning($"The replay's paint {racer.paint} of {racer.name} is not one of {racer.vehicle}'s; it shows the paint it has now.");
        return copy.Transform;
    }
}
