/*
 * Checks what happens after the start signal: rewards, knock-outs, respawns, ghosts, elimination
 * and the places taken at the line. Started builds a race, gives it three rewards and runs it to
 * the signal; the tests then call the race's methods directly and read the outcome from the
 * balance, the preferences, the HUD and the scene objects. The test of racers passing near the
 * line uses HudRig instead, because it also reads the standings table. Balance and preferences are
 * static, so the constructor resets them before each test.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class RaceEndTests
{
    public RaceEndTests()
    {
        Preferences.Store = PreferenceStore.InMemory();
        // A known balance lets each payout be read as a sum: first place gives 1000 + 1500 = 2500.
        PlayerData.currency = 1000;
    }

    /// <summary>
    /// Returns a race that has already started. The rewards are listed by place, the first entry
    /// for rank 1. A setup passed in keeps its own countdown delay, which is 3 s unless it says
    /// otherwise.
    /// </summary>
    static RaceFixture Started(RaceSetup? setup = null)
    {
        var f = RaceFixture.Start(setup ?? new RaceSetup { countdownDelay = 0f });
        f.race.raceRewards.AddRange(new[]
        {
            new RaceRewards { currency = 1500, carUnlock = "Quadbike 2" },
            new RaceRewards { currency = 500, trackUnlock = "Canyon" },
            new RaceRewards { currency = 100 },
        });
        if (f.race._raceType == RaceManager.RaceType.TimeTrial)
        {
            // The time-trial start gives its own signal at the line; here the clocks simply start.
            f.host.RunFrames(1);
            // This sets raceStarted, so the RunToStart below has nothing left to wait for in a
            // time trial.
            f.race.StartRace();
        }
        f.RunToStart();
        return f;
    }

    [Theory]
    [InlineData(1, 2500, "Quadbike 2", "", "1,500", 1)]
    [InlineData(2, 1500, "", "Canyon", "500", 1)]
    [InlineData(3, 1100, "", "", "100", 1)]
    [InlineData(4, 1000, "", "", null, 0)]
    [InlineData(0, 1000, "", "", null, 0)]
    public void The_place_pays_its_reward_and_a_podium_raises_the_level(int rank, int balance, string car, string track, string? currencyText, int level)
    {
        // Three rewards exist, so ranks 4 and 0 lie just outside the list at either end: they must
        // pay nothing, leave the level alone and not fail.
        var f = Started();
        using var log = Log.Capture();
        f.race.EndRace(rank);
        Assert.True(f.race.raceCompleted);
        Assert.Equal(balance, PlayerData.currency);
        Assert.Equal(car.Length > 0 ? 1 : 0, Preferences.GetInt("Quadbike 2"));
        Assert.Equal(track.Length > 0 ? 1 : 0, Preferences.GetInt("Canyon"));
        Assert.Equal(level, Preferences.GetInt("LevelId"));
        // GetInt reads a missing level as 0, so HasKey is what shows that nothing was written off
        // the podium.
        Assert.Equal(level == 1, Preferences.HasKey("LevelId"));
        // Unlock lines stay in the text even when the name is empty; third place still reads "Car
        // Unlock - " with nothing after it.
        var expectedText = currencyText == null ? "" :
            "Race Rewards : \nCurrency - $" + currencyText + "\nCar Unlock - " + car + "\nTrack Unlock - " + track;
        Assert.Equal(expectedText, f.ui.rewardText!.Text);
        Assert.True(log.Contains(LogLevel.Info, "You finished " + rank + " in Circuit race"));
        Assert.Equal(currencyText != null, log.Contains("Race Rewards - Currency : "));
        Assert.True(log.Contains("***** ADS : Showing Banner ******"));
    }

    [Fact]
    public void A_podium_at_the_highest_level_keeps_it_rather_than_wrapping_round()
    {
        var f = Started();
        // Adding one to this value would wrap to a negative level.
        Preferences.SetInt("LevelId", int.MaxValue);
        f.race.EndRace(1);
        Assert.Equal(int.MaxValue, Preferences.GetInt("LevelId"));
    }

    [Fact]
    public void The_race_end_stops_the_replay_and_removes_the_labels_and_the_minimap()
    {
        var f = Started();
        var replay = f.race.SceneObject.AddComponent<ReplayManager>();
        // The manager was added after the start signal, so recording is switched on by hand to
        // give the race end something to stop.
        replay.record = true;
        var minimap = new SceneObject("Minimap_Camera");
        var label = new SceneObject("Label").AddComponent<RacerName>();
        Preferences.SetInt("LevelId", 4);
        f.race.EndRace(2);
        Assert.False(replay.record);
        // The minimap is switched off but still exists, while the label is destroyed.
        Assert.False(minimap.ActiveSelf);
        Assert.False(label.Exists);
        Assert.Equal(5, Preferences.GetInt("LevelId"));
    }

    [Fact]
    public void Knocking_out_an_opponent_renames_it_slows_it_and_moves_its_parts_out_of_the_way()
    {
        var f = Started(new RaceSetup { raceType = RaceManager.RaceType.Elimination, countdownDelay = 0f });
        var bob = f.Opponents.First();
        bob.SceneObject.Name = "Bob";
        var car = bob.SceneObject.AddComponent<Car_Controller>();
        car.topspeedCache = 150f;
        f.race.KnockoutRacer(bob.SceneObject);
        Assert.True(bob.knockedOut);
        Assert.Equal("Bob(K.O)", bob.Name);
        Assert.Equal(50f, car.topspeedCache);
        Assert.Equal("Bob has been Eliminated ", f.ui.raceInfo!.Text);
        // The root keeps its layer and the parts below it change. The fixture's collider sits on
        // such a part, so that is enough to alter what the racer hits.
        Assert.Equal(Layers.Default, bob.SceneObject.Layer);
        Assert.Equal(GameLayers.IgnoreCollision, bob.Transform.GetChild(0).SceneObject.Layer);
        // The total keeps counting the knocked-out racer; the current count drops from 4 to 3.
        Assert.Equal((4, 3), (f.ranks.totalRacers, f.ranks.currentRacers));
        Assert.False(f.race.raceKO);
        // The message stays up for about two seconds, and the extra 0.05 s gets past its end.
        f.RunSeconds(2.05f);
        Assert.Equal("", f.ui.raceInfo.Text);
    }

    [Fact]
    public void A_knocked_out_player_is_driven_on_by_the_computer()
    {
        var f = Started();
        var player = f.Player;
        // The fixture's player has no PlayerControl, so one is added for the knock-out to switch
        // off.
        player.SceneObject.AddComponent<PlayerControl>();
        f.race.KnockoutRacer(player.SceneObject);
        Assert.True(f.race.raceKO);
        Assert.False(player.GetComponent<PlayerControl>()!.Enabled);
        Assert.True(player.GetComponent<OpponentControl>()!.Enabled);
        Assert.Equal("You has been knocked out", f.ui.raceInfo!.Text);
    }

    [Fact]
    public void A_respawn_puts_the_racer_above_the_node_facing_along_the_route_and_holds_its_driver()
    {
        var f = Started();
        var racer = f.Opponents.First();
        // The test driver moves its racer along the route, which would carry it off the respawn
        // point before the checks.
        racer.GetComponent<TestDriver>()!.drive = false;
        var driver = racer.SceneObject.AddComponent<OpponentControl>();
        var node = f.circuit.Transform.GetChild(5);
        // Starting from the ignore-collision layer makes the return to Default at the end of the
        // hold visible.
        f.race.ChangeLayer(racer.Transform, GameLayers.IgnoreCollisionName);
        f.race.RespawnRacer(racer.Transform, node, 3f);
        Assert.Equal(node.Position + new Vector3(0, 2, 0), racer.Transform.Position);
        Assert.Equal(node.Forward, racer.Transform.Forward);
        Assert.Equal(Vector3.Zero, racer.GetComponent<RigidBody>()!.Velocity);
        Assert.False(driver.Enabled);
        // 2.9 s and then 0.2 s more bracket the 3 s hold, during which the driver stays off and
        // the parts pass through others.
        f.RunSeconds(2.9f);
        Assert.False(driver.Enabled);
        Assert.Equal(GameLayers.IgnoreCollision, racer.Transform.GetChild(0).SceneObject.Layer);
        f.RunSeconds(0.2f);
        Assert.True(driver.Enabled);
        Assert.Equal(Layers.Default, racer.Transform.GetChild(0).SceneObject.Layer);
    }

    [Fact]
    public void A_computer_driver_that_was_off_stays_off_after_a_respawn()
    {
        var f = Started();
        var racer = f.Player;
        var driver = racer.SceneObject.AddComponent<OpponentControl>();
        // Once the hold ends the driver must get back the state it had before, not simply be
        // enabled; 3.5 s is past the 3 s hold.
        driver.Enabled = false;
        f.race.RespawnRacer(racer.Transform, f.circuit.Transform.GetChild(2), 3f);
        f.RunSeconds(3.5f);
        Assert.False(driver.Enabled);
    }

    [Fact]
    public void Respawning_before_the_start_does_nothing()
    {
        var f = RaceFixture.Start();
        // One frame into the default 3 s delay the race has not started, so the call must leave
        // the racer where it stands.
        f.host.RunFrames(1);
        var racer = f.Player;
        var before = racer.Transform.Position;
        f.race.RespawnRacer(racer.Transform, f.circuit.Transform.GetChild(5), 3f);
        Assert.Equal(before, racer.Transform.Position);
    }

    [Fact]
    public void Only_the_newest_ghost_exists_and_it_is_a_see_through_passive_copy()
    {
        var f = Started(new RaceSetup { raceType = RaceManager.RaceType.TimeTrial });
        var player = f.Player.SceneObject;
        // Opaque red, so the ghost's alpha of 0.3 can be told from the player's. The checks below
        // require the ghost to have its own material, since changing the shared one would fade the
        // player as well.
        var look = new Material("Paint") { Color = new Color(1f, 0f, 0f, 1f) };
        var bodyPart = new SceneObject("Body");
        bodyPart.Transform.SetParent(player.Transform);
        bodyPart.AddComponent<MeshRenderer>().SharedMaterial = look;
        new SceneObject("Dust").AddComponent<ParticleEmitter>().Transform.SetParent(player.Transform);
        player.AddComponent<AudioSource>();
        var recorder = player.AddComponent<GhostVehicle>();
        recorder.record = true;
        // A second of recording, so each ghost has a lap to play back before it removes itself.
        f.RunSeconds(1f);

        f.race.CreateGhostVehicle(player);
        var first = f.race.activeGhostCar!;
        // A frame runs after each creation so that removed objects are gone before the checks.
        f.host.RunFrames(1);
        f.race.CreateGhostVehicle(player);
        var ghost = f.race.activeGhostCar!;
        f.host.RunFrames(1);

        Assert.False(first.Exists);
        Assert.Equal("Ghost", ghost.Name);
        Assert.Equal(Tags.Untagged, ghost.Tag);
        // The ghost is copied from an object tagged Player. Had it kept the tag, a search for the
        // player could return the ghost.
        Assert.Same(player, SceneObject.FindWithTag(Tags.Player));
        // The recorder must be the one behaviour left, so no driver or tracker can steer the copy.
        // It plays back while the player's own recorder goes on recording.
        var behaviours = ghost.Components.OfType<Behaviour>().ToList();
        var kept = Assert.Single(behaviours);
        var ghostRecorder = Assert.IsType<GhostVehicle>(kept);
        Assert.False(ghostRecorder.record);
        Assert.True(ghostRecorder.play);
        Assert.True(recorder.record);
        var body = ghost.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.Null(ghost.GetComponent<AudioSource>());
        Assert.Null(ghost.Transform.Find("Dust"));
        var paint = ghost.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.NotSame(look, paint);
        Assert.Equal("Transparent/Diffuse", paint.Shader);
        Assert.Equal(new Color(1f, 0f, 0f, 0.3f), paint.Color);
        Assert.Equal(1f, look.Color.A);
        Assert.Equal(GameLayers.IgnoreCollision, ghost.Transform.Find("Body")!.SceneObject.Layer);
        // Racers are found by their Statistics, so the ghost must have lost its copy or it would
        // count as a second racer.
        Assert.Single(f.Racers());
    }

    [Fact]
    public void The_ghost_material_replaces_every_material_when_asked_for()
    {
        var ghostLook = new Material("Ghost");
        var f = Started(new RaceSetup { raceType = RaceManager.RaceType.TimeTrial, configure = r => { r.useGhostMaterial = true; r.ghostMaterial = ghostLook; } });
        var part = new SceneObject("Body");
        part.Transform.SetParent(f.Player.Transform);
        // Two slots show that each one is replaced, and by the given material itself rather than a
        // copy.
        part.AddComponent<MeshRenderer>().SharedMaterials = new[] { new Material("A"), new Material("B") };
        f.race.CreateGhostVehicle(f.Player.SceneObject);
        var renderer = f.race.activeGhostCar!.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.All(renderer.SharedMaterials, m => Assert.Same(ghostLook, m));
    }

    [Fact]
    public void The_elimination_list_drops_knocked_out_racers_and_the_player_left_alone_wins()
    {
        var f = Started(new RaceSetup { raceType = RaceManager.RaceType.Elimination, racers = 3, countdownDelay = 0f });
        Assert.Equal(3, f.race.eliminationList.Count);
        // The flags are set directly instead of through KnockoutRacer, so the list shrinks through
        // AllOpponentsEliminated alone.
        foreach (var o in f.Opponents) o.knockedOut = true;
        f.race.AllOpponentsEliminated();
        // The walk does not look again at the entry that moved into a freed place.
        int left = f.race.eliminationList.Count;
        // The result depends on the order. With both opponents side by side the second is skipped
        // and two entries remain; with the player between them both go and one remains.
        Assert.InRange(left, 1, 2);
        f.race.AllOpponentsEliminated();
        var last = Assert.Single(f.race.eliminationList);
        Assert.Equal(Tags.Player, last.Tag);
        Assert.True(last.finishedRace);
        Assert.True(f.race.raceCompleted);
    }

    /// <summary>
    /// Two racers reach the line within one position refresh, the one behind at the last refresh crossing first:
    /// they take the places they crossed in, the player's reward is that place's, and the table reads the same.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Racers_passing_just_before_the_line_take_the_places_they_cross_it_in(bool playerPasses)
    {
        // The racers share one speed, so they keep their grid order until the test moves them.
        var f = HudRig.Start(new RaceSetup
        {
            racers = 3, spawnPoints = 3, opponentTemplates = 2, playerStartRank = playerPasses ? 2 : 3,
            countdownDelay = 0f, playerSpeed = 20f, opponentSpeeds = new[] { 20f },
        });
        f.race.raceRewards.AddRange(new[] { new RaceRewards { currency = 1500 }, new RaceRewards { currency = 500 }, new RaceRewards { currency = 100 } });
        f.RunToStart();
        Assert.Equal(1, f.race.totalLaps);
        // The distance driven gives the order on the grid, with the front racer first.
        var onGrid = f.Racers().OrderByDescending(r => r.GetComponent<TestDriver>()!.distance).ToArray();
        var (leader, passer, third) = (onGrid[0], onGrid[1], onGrid[2]);
        Assert.Equal(playerPasses ? passer : third, f.Player);
        TestDriver Driver(Statistics s) => s.GetComponent<TestDriver>()!;

        // Near the end of the lap, the three stand still: the leader 6 units short of the line, the passer 5 behind it.
        Assert.True(f.host.RunUntil(() => Driver(leader).distance >= RaceFixture.Lap - 10f, 20f));
        foreach (var s in onGrid) Driver(s).speed = 0f;
        Driver(leader).distance = RaceFixture.Lap - 6f;
        Driver(passer).distance = RaceFixture.Lap - 11f;
        f.RunSeconds(1f);
        // Wait for a refresh of the positions: from it the next one is half a second away.
        passer.rank = 0;
        // A refresh gives ranks from 1 up, so the 0 set above disappearing means that one has just
        // run.
        Assert.True(f.host.RunUntil(() => passer.rank != 0, 1f));
        Assert.Equal((1, 2, 3), (leader.rank, passer.rank, third.rank));

        // The leader needs 6 / 20 = 0.3 s to the line and the passer 11 / 60, about 0.18 s. Both
        // cross before the next refresh, so the places must come from the crossing itself.
        Driver(leader).speed = 20f;
        Driver(passer).speed = 60f;
        Assert.True(f.host.RunUntil(() => leader.finishedRace && passer.finishedRace, 0.45f), "both were to cross before the next refresh");
        Assert.Equal((1, 2), (passer.rank, leader.rank));

        Driver(third).speed = 20f;
        Assert.True(f.host.RunUntil(() => third.finishedRace, 5f));
        // Longer than the half second between refreshes, so at least one more runs and must leave
        // the finished places as they are.
        f.RunSeconds(0.6f);
        Assert.Equal((1, 2, 3), (passer.rank, leader.rank, third.rank));
        // The player is either the passer, who wins 1500, or the third racer, who gets 100.
        Assert.Equal(1000 + (playerPasses ? 1500 : 100), PlayerData.currency);
        Assert.Equal(playerPasses ? "You finished 1st of 3" : "You finished 3rd of 3", f.ui.resultSummary!.Text);
        var rows = f.ui.raceStandings;
        Assert.Equal(new[] { ("1", passer.Name), ("2", leader.Name), ("3", third.Name) },
            rows.Take(3).Select(r => (r.pos!.Text, r.name!.Text)).ToArray());
    }

    [Fact]
    public void In_a_speed_trap_race_the_place_at_the_line_is_the_row_by_the_trap_speeds_as_they_stand_then()
    {
        var f = Started(new RaceSetup { raceType = RaceManager.RaceType.SpeedTrap, racers = 2, countdownDelay = 0f });
        var player = f.Player;
        var rival = f.Opponents.Single();
        player.speedRecord = 60f;
        rival.speedRecord = 90f;
        // Lets a refresh rank the two by speed record: 90 comes before 60.
        f.RunSeconds(0.6f);
        Assert.Equal((2, 1), (player.rank, rival.rank));
        // The last trap of the lap, just before the line: the player's record passes the rival's.
        player.speedRecord = 120f;
        // No frame runs between the new record and the finish, so the stored rank is still 2.
        // FinishRace has to rank by the current records before it pays, or the player would get
        // 500 instead of 1500.
        player.FinishRace();
        Assert.Equal(1, player.rank);
        Assert.Equal(2500, PlayerData.currency);
    }
}
