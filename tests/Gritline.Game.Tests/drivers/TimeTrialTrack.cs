using System.Numerics;
using Gritline.Game;
using Gritline.Game.Tests.Vehicles;
using Gritline.Platform;

namespace Gritline.Game.Tests.Drivers;

/// <summary>
/// A time trial on the oval with real physics: the test quad, carrying both drivers like a player's vehicle,
/// starts 50 m before the finish line; a HUD shows the race messages.
/// </summary>
public sealed class TimeTrialTrack
{
    public const string PlayerPath = "DriverTests/TimeTrialQuad";
    public const float StartBeforeLine = 50f;

    public readonly DrivingTrack track;
    public RaceUI ui = null!;

    TimeTrialTrack(Action<TimeTrialTrack>? configure)
    {
        track = DrivingTrack.Start(TrackShape.Oval(), extras: d =>
        {
            d.race._raceType = RaceManager.RaceType.TimeTrial;
            d.race.enableGhostVehicle = true;
            var start = new SceneObject("StartPoint");
            var at = d.circuit.GetRoutePoint(-StartBeforeLine);
            start.Transform.SetPositionAndRotation(at.position + new Vector3(0f, 0.6f, 0f), EulerMath.LookRotation(at.direction, Vector3.UnitY));
            d.race.startPoint = start.Transform;

            Resources.RegisterTemplate(PlayerPath, () =>
            {
                var root = Quadbike.Build("Quadbike");
                root.Tag = Tags.Player;
                root.AddComponent<Statistics>();
                root.AddComponent<ProgressTracker>();
                root.AddComponent<PlayerControl>();
                root.AddComponent<OpponentControl>();
                return root;
            });
            d.race.playerCar = Resources.LoadTemplate(PlayerPath);

            ui = new SceneObject("HUD").AddComponent<RaceUI>();
            ui.countdown = new SceneObject("Countdown").AddComponent<UiText>();
            ui.raceInfo = new SceneObject("RaceInfo").AddComponent<UiText>();
            configure?.Invoke(this);
        });
    }

    public static TimeTrialTrack Start(Action<TimeTrialTrack>? configure = null) => new(configure);

    public RaceManager race => track.race;
    public Statistics Player => track.Racers().Single(r => r.Tag == Tags.Player);
    public Car_Controller Car => Player.GetComponent<Car_Controller>()!;

    public void Frame() => track.host.RunFrames(1, DrivingScene.Step);

    /// <summary>Runs frame by frame until the start signal at the line; the computer drives there.</summary>
    public void RunToLine(float maxSeconds = 15f) =>
        Assert.True(track.host.RunUntil(() => race.raceStarted, maxSeconds, DrivingScene.Step), "never reached the line");

    /// <summary>Caps the vehicle's speed (the computer driver aims for the top speed), so a lap takes longer.</summary>
    public static void SetTopSpeed(Car_Controller car, float mph)
    {
        car.topSpeed = mph;
        car.topspeedCache = mph;
    }
}
