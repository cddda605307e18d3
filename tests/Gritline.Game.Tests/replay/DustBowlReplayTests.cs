/*
 * Checks replays on the DustBowl track from both ends: recording a live race and playing back a
 * kept recording. The first class loads a race, waits for ReplayManager to begin recording and
 * inspects the slot kept for each racer. The second builds a ReplayRecording by hand and passes it
 * through the static ReplayMode.pending, which must be set before the scene loads, because the
 * loaded scene then plays it in place of a race.
 */
using System.Numerics;
using Gritline.Content;
using Gritline.Platform;

namespace Gritline.Game.Tests.Replay;

public class DustBowlReplayTests
{
    [Fact]
    public void DustBowl_records_every_racer_with_the_wheels_that_are_seen_turning()
    {
        var host = DustBowlRace.Load(seed: 5, vehicle: "Dirtbike1");
        // Stored after the scene has loaded but before recording begins; the player's slot must
        // show this level 2 while the opponents' slots show 0.
        Preferences.SetInt(PreferenceKeys.UpgradeLevel("Dirtbike1"), 2);

        var replay = RaceManager.instance!.GetComponent<ReplayManager>();
        Assert.NotNull(replay);
        Assert.True(host.RunUntil(() => replay!.record, 10f, 0.02f), "the race never started recording");
        host.RunSeconds(3f, 0.02f);

        Assert.Equal(6, replay!.racers.Count);
        int n = replay.GetMaxProgress();
        // Three seconds in steps of 0.02 make about 150 records; the range leaves ten either way.
        Assert.InRange(n, 140, 160);
        foreach (var slot in replay.racers)
        {
            // The controller decides what a slot must hold: two wheels and a chassis for a
            // motorbike, four wheels and no chassis otherwise.
            bool bike = slot.racer!.SceneObject.GetComponent<Motorbike_Controller>() != null;
            Assert.Equal(bike ? 2 : 4, slot.vehicleWheels.Count);
            Assert.Equal(bike, slot.motorbikeChassis != null);
            Assert.All(slot.vehicleWheels, w => Assert.EndsWith("_Model", w.Name));
            // One wheel record per pose record, so a single index reads both.
            Assert.Equal(n, slot.wheelRotations.Count);
            // What a kept replay needs to show the vehicle as it was raced: the player's garage paint and upgrades.
            var paint = slot.racer.SceneObject.GetComponent<VehiclePaint>();
            Assert.Equal(slot.isPlayer ? paint!.Worn : -1, slot.paint);
            Assert.Equal(slot.isPlayer ? 2 : 0, slot.upgradeLevel);
        }
        Assert.InRange(replay.racers.Single(s => s.isPlayer).paint, 0, 4);
        // The opponents drive off: their wheels roll.
        var rolling = replay.racers.First(s => s.racer!.SceneObject.Tag != Tags.Player);
        // The two records are 59 steps apart, a little over a second of driving.
        Assert.NotEqual(rolling.wheelRotations[n - 60].rot1, rolling.wheelRotations[n - 1].rot1);
        Assert.NotEqual(rolling.racerPosition[n - 60].pos, rolling.racerPosition[n - 1].pos);
    }
}

public class ReplayModeTests
{
    [Fact]
    public void A_kept_replay_plays_in_its_track_on_vehicles_spawned_for_it_without_a_race_or_store_writes()
    {
        // Starts empty, so the check for LevelId at the end can show that playback stored no
        // level.
        Preferences.Store = PreferenceStore.InMemory();
        var engine = Engine.CreateHeadless();
        GameContent.Register();
        var rec = new ReplayRecording { track = DustBowlScene.Name, raceType = "Circuit", laps = 3, place = 1 };
        // A four-wheeled player, a two-wheeled opponent and a vehicle the game does not have,
        // which carries no wheel records.
        foreach (var (name, vehicle, player, wheels) in new[] { ("You", "Quadbike1", true, 4), ("Ann", "Dirtbike1", false, 2), ("Old", "Hovercraft", false, 0) })
        {
            var r = new ReplayRecording.Racer { name = name, vehicle = vehicle, isPlayer = player, wheelCount = wheels, paint = player ? 2 : -1 };
            for (int k = 0; k < 200; k++)
            {
                // Each record moves half a unit along X, so a vehicle's X tells which record is
                // shown. The racer is added to the list only after this loop, so the lanes lie at
                // Z 0, 5 and 10.
                r.poses.Add(new ReplayManager.RacerPositions(new Vector3(k * 0.5f, 2f, rec.racers.Count * 5f), Quaternion.Identity, Vector3.Zero));
                if (wheels > 0) r.wheels.Add(new ReplayManager.WheelRotations(Quaternion.Identity, Quaternion.Identity, default, default));
            }
            rec.racers.Add(r);
        }
        ReplayMode.pending = rec;
        using var log = Log.Capture();
        Scenes.LoadNow(DustBowlScene.Name);
        var host = new HeadlessHost(engine);
        host.RunSeconds(1f, 0.02f);

        // The recording has been taken, so a later scene load does not find it again.
        Assert.Null(ReplayMode.pending);
        var race = RaceManager.instance!;
        var replay = race.GetComponent<ReplayManager>()!;
        Assert.True(race.raceCompleted);
        Assert.True(race.viewingReplay);
        Assert.True(replay.play && replay.watchingFile);
        // No grid, no countdown: only the recorded vehicles, as passive bodies, the player's tagged for the camera.
        Assert.Empty(FindAll<Statistics>());
        Assert.Equal(0, race.currentCountdownTime);
        Assert.Equal(3, replay.racers.Count);
        var you = replay.racers[0].racer!;
        Assert.Equal("You", you.Name);
        Assert.Equal(Tags.Player, you.SceneObject.Tag);
        Assert.True(you.SceneObject.GetComponent<RigidBody>()!.IsKinematic);
        // It wears the paint it raced in; the garage's own paint material (the template's) is left as it was.
        var liveries = VehicleLiveries.For(VehicleBlueprints.Quadbike1);
        Assert.Same(liveries[2].Texture, VehicleFactory.PaintMaterialOf(you.SceneObject)!.MainTexture);
        var garagePaint = VehicleFactory.PaintMaterialOf(Resources.LoadTemplate(VehicleCatalog.PlayerPath("Quadbike1"))!)!;
        Assert.NotSame(garagePaint, VehicleFactory.PaintMaterialOf(you.SceneObject));
        Assert.NotSame(liveries[2].Texture, garagePaint.MainTexture);
        // The unknown vehicle keeps its slot with no racer in it, so the slots still match the
        // recording's order.
        Assert.Null(replay.racers[2].racer);
        Assert.True(log.Contains(LogLevel.Warning, "The replay's vehicle 'Hovercraft' of Old is not in this game"));
        Assert.NotNull(SceneObject.FindObjectOfType<ReplayCamera>());
        // The vehicle may trail the current record by slightly more than one step: at progress 50
        // its X must lie between 24.4 and 25.1.
        Assert.InRange(you.Position.X, replay.progress * 0.5f - 0.6f, replay.progress * 0.5f + 0.1f);
        Assert.False(Preferences.Store!.HasKey(PreferenceKeys.LevelId));
        Assert.Equal(0, engine.HookExceptions);

        // A kept replay has no results behind it: leaving it goes back to the menu.
        replay.ExitReplay();
        // The scene change is given up to ten seconds of frames, since it need not be finished
        // when ExitReplay returns.
        Assert.True(host.RunUntil(() => Scenes.ActiveName == MenuScene.Name, 10f, 0.02f), "never back in the menu");
    }

    static List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        SceneObject.FindObjectsOfType(list);
        return list;
    }
}
