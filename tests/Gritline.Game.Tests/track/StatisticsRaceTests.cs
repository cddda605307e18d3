/*
 * Drives whole races on a small fixture loop and checks what a racer's record, the race manager,
 * the rankings, the message text and the stored preferences hold at chosen moments. Tests build a
 * RaceFixture from a RaceSetup, start the race, then advance simulated time until a condition
 * holds or a limit runs out. Others set fields on the record and call its methods directly, with
 * no frame in between that could overwrite them. Preferences and the player's currency are static,
 * so the constructor resets both before a test. A test that depends on the stored level supplies
 * it no later than its call to Start.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>Races on the fixture loop, driven through real triggers and real time.</summary>
public class StatisticsRaceTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so best laps, the
    /// level and the currency earned by one case cannot leak into the next.
    /// </summary>
    public StatisticsRaceTests()
    {
        Preferences.Store = PreferenceStore.InMemory();
        PlayerData.currency = 0;
    }

    /// <summary>Runs frames until <paramref name="done"/>, noting every race message that appears.</summary>
    static List<string> RunNoting(RaceFixture f, Func<bool> done, float maxSeconds)
    {
        // The text is sampled once per evaluation and noted only when it is non-empty and differs
        // from the previous sample. Blanks update the previous sample too, so "A", "A", "", "A"
        // gives two entries. Sampling comes before done(), so a message that appears together with
        // the awaited event is still caught.
        var messages = new List<string>();
        string last = "";
        bool finished = f.host.RunUntil(() =>
        {
            var text = f.ui.raceInfo!.Text;
            if (text != last && text.Length > 0) messages.Add(text);
            last = text;
            return done();
        }, maxSeconds);
        // A timeout fails the test here, so a caller that gets the list back knows that its
        // condition held.
        Assert.True(finished, "the race did not get there in time; messages: " + string.Join(" | ", messages));
        return messages;
    }

    [Fact]
    public void Three_laps_count_at_the_line_with_a_final_lap_message_and_finish_the_race()
    {
        // Level 4 gives this race three laps, and the win at the end must raise the stored value
        // to 5.
        Preferences.SetInt("LevelId", 4);
        var f = RaceFixture.Start(new RaceSetup { racers = 1, countdownDelay = 0f });
        f.race.raceRewards.Add(new RaceRewards { currency = 700 });
        f.RunToStart();
        var player = f.Player;

        // Crossing the line just after the start counts nothing: the lap's nodes are still ahead.
        var messages = RunNoting(f, () => player.GetComponent<TestDriver>()!.distance > 5f, 5f);
        Assert.Equal(1, player.lap);

        messages.AddRange(RunNoting(f, () => player.lap == 2, 8f));
        Assert.InRange(player.totalTimeCounter, 5.8f, 6.5f);
        // The lap clock restarts at the line and may already have run a little when the wait ends,
        // so subtracting it from the total gives the time of the crossing. With a total of 6.22
        // and a lap clock of 0.02, the finished lap took 6.20.
        Assert.Equal(player.prevLapTime, RaceManager.FormatTime(player.totalTimeCounter - player.lapTimeCounter));
        messages.AddRange(RunNoting(f, () => player.finishedRace, 12f));
        Assert.Equal(3, player.lap);
        // Best-time messages depend on lap times, which are not the subject here, so they are
        // filtered out. Comparing the whole remaining list also proves that the final-lap message
        // appeared exactly once.
        Assert.Equal(new[] { "Final Lap!" }, messages.Where(m => m != "New best time!").ToArray());
        Assert.True(f.race.raceCompleted);
        Assert.Equal(1, player.rank);
        // The currency started at 0 and the first reward belongs to rank 1, so the total equals
        // that one reward.
        Assert.Equal(700, PlayerData.currency);
        Assert.Equal(5, Preferences.GetInt("LevelId"));
        Assert.Equal(0, f.engine.HookExceptions);
    }

    /// <summary>
    /// A crossing counts only after the loop's nodes have been passed, so reversing over the line
    /// cannot earn laps.
    /// </summary>
    [Fact]
    public void Driving_back_and_forth_over_the_line_after_one_loop_counts_one_lap()
    {
        Preferences.SetInt("LevelId", 4);
        var f = RaceFixture.Start(new RaceSetup { racers = 1, countdownDelay = 0f });
        f.RunToStart();
        var player = f.Player;
        var driver = player.GetComponent<TestDriver>()!;
        RunNoting(f, () => player.lap == 2, 10f);
        // The driver turns round just after lap 2 begins, while the line is still close behind.
        // Half a second takes it back over the line and the next half second takes it forward over
        // it again.
        for (int k = 0; k < 2; k++)
        {
            driver.backwards = true;
            f.RunSeconds(0.5f);
            driver.backwards = false;
            f.RunSeconds(0.5f);
        }
        Assert.Equal(2, player.lap);
    }

    [Fact]
    public void With_one_lap_the_first_counted_crossing_finishes_without_a_final_lap_message()
    {
        var f = RaceFixture.Start(new RaceSetup { racers = 1, countdownDelay = 0f });
        f.RunToStart();
        var messages = RunNoting(f, () => f.Player.finishedRace, 12f);
        Assert.DoesNotContain("Final Lap!", messages);
        // The finishing crossing ends the race without raising the counter, so a one-lap race
        // finishes with lap 1, just as a three-lap race finishes with lap 3.
        Assert.Equal(1, f.Player.lap);
        Assert.True(f.race.raceCompleted);
    }

    /// <summary>
    /// Four racers take part, so the second to last is rank 3, and it is that racer's completed lap
    /// that removes rank 4.
    /// </summary>
    [Fact]
    public void In_a_lap_knockout_the_second_to_last_completing_a_lap_knocks_out_the_last()
    {
        var f = RaceFixture.Start(new RaceSetup { raceType = RaceManager.RaceType.LapKnockout, countdownDelay = 0f, opponentSpeeds = new[] { 25f, 20f, 15f } });
        f.RunToStart();
        // Racers are found by driver speed, which does not change with rank. Single throws if two
        // share a speed, so speeds looked up this way must be unique in the race.
        Statistics BySpeed(float s) => f.Racers().Single(r => r.GetComponent<TestDriver>()!.speed == s);
        var third = BySpeed(20f);
        var last = BySpeed(15f);
        RunNoting(f, () => BySpeed(25f).finishedRace, 15f);
        // The fastest racer's lap must not remove anyone, because it is not the second to last.
        Assert.False(last.knockedOut);
        RunNoting(f, () => third.finishedRace, 15f);
        Assert.True(last.knockedOut);
        Assert.EndsWith("(K.O)", last.Name);
        Assert.Equal(3, f.ranks.currentRacers);
        // The layer is read from the vehicle's first child, so changing it on the root object
        // alone would not pass.
        Assert.Equal(GameLayers.IgnoreCollision, last.Transform.GetChild(0).SceneObject.Layer);
    }

    /// <summary>
    /// The first row has both racers still racing. Each of the others finishes one of the two, and
    /// either finish alone is enough to prevent the knockout.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Only_a_racer_still_racing_knocks_out_and_only_one_still_racing_is_knocked_out(bool lapperFinished, bool lastFinished, bool knocked)
    {
        var f = RaceFixture.Start(new RaceSetup { raceType = RaceManager.RaceType.LapKnockout, racers = 2, countdownDelay = 0f });
        f.RunToStart();
        var lapper = f.Player;
        var last = f.Opponents.Single();
        lapper.finishedRace = lapperFinished;
        last.finishedRace = lastFinished;
        // Two left: the leader is "second to last" and its lap would knock out the other.
        f.ranks.racerRanks[0].racer = lapper.SceneObject;
        f.ranks.racerRanks[1].racer = last.SceneObject;
        // The rank has to agree with the order written by hand above. KnockoutLastPlace follows at
        // once, so no frame can recompute either of them first.
        lapper.rank = 1;
        lapper.KnockoutLastPlace();
        Assert.Equal(knocked, last.knockedOut);
    }

    /// <summary>
    /// The clock counts down here. The opponent creeps along at speed 1 so that it runs out of time
    /// before reaching the checkpoint, while the player earns more.
    /// </summary>
    [Fact]
    public void Time_checkpoints_add_time_once_per_lap_and_an_empty_clock_knocks_the_racer_out()
    {
        var f = RaceFixture.Start(new RaceSetup
        {
            raceType = RaceManager.RaceType.Checkpoints, racers = 2, checkpoints = true, countdownDelay = 0f,
            playerStartRank = 1, opponentSpeeds = new[] { 1f },
        });
        f.RunToStart();
        var player = f.Player;
        var slow = f.Opponents.Single();
        Assert.Single(player.checkpoints);
        Assert.Equal(10f, player.lapTimeCounter, 1);

        var messages = RunNoting(f, () => player.checkpoint == 1, 5f);
        Assert.Contains("+ 00:10:00", messages);
        // The clock starts at 10 and the checkpoint adds 10, so 16 to 19 left means that the
        // player needed between 1 and 4 seconds to get there.
        Assert.InRange(player.lapTimeCounter, 16f, 19f);
        Assert.True(f.sounds.GetComponent<AudioSource>()!.OneShotCount > 0);

        // Back over the checkpoint and through it again: it counts once in a lap.
        var driver = player.GetComponent<TestDriver>()!;
        // The forward run is 0.2 s longer than the reverse one, so the player ends up beyond the
        // checkpoint again and has met its trigger on the way back as well as on the way forward.
        driver.backwards = true;
        f.RunSeconds(0.6f);
        driver.backwards = false;
        f.RunSeconds(0.8f);
        Assert.Equal(1, player.checkpoint);

        RunNoting(f, () => slow.knockedOut, 12f);
        // With nothing added, the opponent's total time at the knockout is its starting clock of
        // 10 seconds, give or take a few frames.
        Assert.InRange(slow.totalTimeCounter, 9.9f, 10.1f);
        Assert.EndsWith("(K.O)", slow.Name);
        Assert.False(player.knockedOut);
    }

    [Fact]
    public void A_checkpoints_clock_carries_over_the_lap_line_so_a_good_driver_can_finish_every_lap()
    {
        // Level 4 makes this a three-lap race, so the clock has to survive two crossings of the
        // line before the one that finishes.
        var f = RaceFixture.Start(new RaceSetup
        {
            raceType = RaceManager.RaceType.Checkpoints, racers = 1, checkpoints = true, countdownDelay = 0f,
            playerStartRank = 1, configure = _ => Preferences.SetInt(PreferenceKeys.LevelId, 4),
        });
        f.RunToStart();
        var player = f.Player;
        Assert.Equal(3, f.race.totalLaps);
        Assert.True(f.host.RunUntil(() => player.lap == 2, 20f));
        // Resetting the clock to nothing at the line would knock out every racer on the first frame of lap 2.
        Assert.True(player.lapTimeCounter > 5f, $"clock after the line: {player.lapTimeCounter}");
        // The wait ends on either outcome, so a knockout shows up in the assertions below and not
        // as an unexplained timeout.
        Assert.True(f.host.RunUntil(() => player.finishedRace || player.knockedOut, 30f));
        Assert.True(player.finishedRace);
        Assert.False(player.knockedOut);
    }

    [Fact]
    public void A_speed_trap_race_ranks_by_the_speeds_measured_at_the_traps()
    {
        // The controllers are added to the car templates through configure, so the spawned racers
        // already carry the component whose speed the trap reads.
        var f = RaceFixture.Start(new RaceSetup
        {
            raceType = RaceManager.RaceType.SpeedTrap, racers = 2, checkpoints = true, countdownDelay = 0f,
            playerStartRank = 1, playerSpeed = 20f, opponentSpeeds = new[] { 30f },
            configure = r => { foreach (var t in r.opponentCars.Append(r.playerCar)) t!.AddComponent<Car_Controller>(); },
        });
        f.RunToStart();
        var player = f.Player;
        var rival = f.Opponents.Single();
        Assert.Single(player.checkpoints);
        Assert.True(f.host.RunUntil(() => player.speedRecord > 0f && rival.speedRecord > 0f, 10f));
        // The trap reads the controller's speed in whole mph: about 20 and 30 metres a second.
        Assert.InRange(player.speedRecord, 43f, 45f);
        Assert.InRange(rival.speedRecord, 65f, 68f);
        Assert.Equal(MathF.Round(player.speedRecord), player.speedRecord);
        // The pause lets the ranking take in the new records before it is read. The player started
        // at rank 1, so ending at 2 shows that the measured speeds decided the order.
        f.RunSeconds(0.6f);
        Assert.Equal((2, 1), (player.rank, rival.rank));
    }

    /// <summary>
    /// The speed is set by hand and read in the same frame. The message shows the single reading,
    /// while the record sums them: 88 + 92 = 180. Once the racer has finished, a further trap
    /// leaves the sum alone.
    /// </summary>
    [Fact]
    public void Speed_traps_add_the_vehicle_speed_to_the_record()
    {
        var f = RaceFixture.Start(new RaceSetup { raceType = RaceManager.RaceType.SpeedTrap, countdownDelay = 0f });
        f.RunToStart();
        var player = f.Player;
        var car = player.SceneObject.AddComponent<Car_Controller>();
        car.currentSpeed = 88f;
        player.RegisterCheckpoint(Checkpoint.CheckpointType.Speedtrap, 0f);
        Assert.Equal("+ 88 mph", f.ui.raceInfo!.Text);
        car.currentSpeed = 92f;
        player.RegisterCheckpoint(Checkpoint.CheckpointType.Speedtrap, 0f);
        Assert.Equal(180f, player.speedRecord);
        player.finishedRace = true;
        player.RegisterCheckpoint(Checkpoint.CheckpointType.Speedtrap, 0f);
        Assert.Equal(180f, player.speedRecord);
    }

    [Fact]
    public void The_best_lap_is_kept_per_track_and_only_a_faster_lap_replaces_it()
    {
        var f = RaceFixture.Start(new RaceSetup { countdownDelay = 0f });
        f.RunToStart();
        var player = f.Player;
        // The driver is parked so that no real lap is completed meanwhile, and the stored times
        // and messages come from the direct calls below.
        player.GetComponent<TestDriver>()!.drive = false;
        // The last row repeats the stored 63.0 exactly: an equal time neither replaces the record
        // nor shows the message, so the comparison is strict.
        foreach (var (lap, best, message) in new[] { (65.2f, 65.2f, true), (63.0f, 63.0f, true), (70.0f, 63.0f, false), (63.0f, 63.0f, false) })
        {
            // Waiting 2.1 s lets the previous message disappear. Without it, the empty text
            // expected after a slower lap would still be the old message.
            f.RunSeconds(2.1f);
            player.CheckForBestTime(lap);
            Assert.Equal(best, Preferences.GetFloat("BestTimeFloatTestTrack"));
            Assert.Equal(RaceManager.FormatTime(best), Preferences.GetString("BestTimeTestTrack"));
            Assert.Equal(message ? "New best time!" : "", f.ui.raceInfo!.Text);
        }
    }

    /// <summary>
    /// How the lap ended for the player. Racing leaves both the finished and the knocked-out flag
    /// false.
    /// </summary>
    public enum LapEnd { Racing, Finished, KnockedOut }

    /// <summary>
    /// Elimination and Checkpoints run the lap clock downwards, so what it shows at the line is
    /// time left, not time driven. Their rows, and those of a racer already out or finished, hold
    /// values that would look like excellent laps if they were merely compared.
    /// </summary>
    [Theory]
    [InlineData(RaceManager.RaceType.Circuit, LapEnd.Racing, 61.5f, true)]
    [InlineData(RaceManager.RaceType.LapKnockout, LapEnd.Racing, 61.5f, true)]
    [InlineData(RaceManager.RaceType.SpeedTrap, LapEnd.Racing, 61.5f, true)]
    [InlineData(RaceManager.RaceType.TimeTrial, LapEnd.Racing, 61.5f, true)]
    [InlineData(RaceManager.RaceType.Elimination, LapEnd.Racing, -30.016f, false)]
    [InlineData(RaceManager.RaceType.Elimination, LapEnd.Racing, 12f, false)]
    [InlineData(RaceManager.RaceType.Checkpoints, LapEnd.Racing, 7.5f, false)]
    [InlineData(RaceManager.RaceType.Circuit, LapEnd.Finished, 0f, false)]
    [InlineData(RaceManager.RaceType.Circuit, LapEnd.Finished, 20f, false)]
    [InlineData(RaceManager.RaceType.Circuit, LapEnd.KnockedOut, 40f, false)]
    [InlineData(RaceManager.RaceType.Circuit, LapEnd.Racing, 0f, false)]
    public void Only_a_lap_the_player_drove_against_a_rising_clock_can_become_the_best_lap(
        RaceManager.RaceType type, LapEnd end, float lapTime, bool becomesBest)
    {
        var f = RaceFixture.Start(new RaceSetup { raceType = type, countdownDelay = 0f });
        f.RunToStart();
        // The stored 70 seconds is slower than the lap time of every row, so a row that keeps it
        // was rejected for its type, state or value and not for being too slow.
        BestLapRecord.Store(RaceFixture.SceneName, 70f, 70f);
        var player = f.Player;
        player.finishedRace = end == LapEnd.Finished;
        player.knockedOut = end == LapEnd.KnockedOut;
        player.lapTimeCounter = lapTime;

        player.NewLap();

        float best = becomesBest ? lapTime : 70f;
        Assert.Equal(best, Preferences.GetFloat("BestTimeFloatTestTrack"));
        Assert.Equal(RaceManager.FormatTime(best), Preferences.GetString("BestTimeTestTrack"));
    }

    [Fact]
    public void A_nonsense_best_lap_left_in_the_store_is_replaced_by_the_next_real_lap()
    {
        var f = RaceFixture.Start(new RaceSetup { countdownDelay = 0f });
        f.RunToStart();
        // Zero and the negative values would pass a plain "is it smaller" check, and NaN compares
        // false with everything, so each needs refusing explicitly. With an empty store, nothing
        // may be written at all.
        foreach (var nonsense in new[] { -2f, 0f, float.NaN, float.NegativeInfinity })
            f.Player.CheckForBestTime(nonsense);
        Assert.False(Preferences.HasKey("BestTimeFloatTestTrack"));

        // A negative record can never be beaten by a real lap, so it has to count as no record.
        // The new time of 64.25 s is then written as 1 minute, 4 seconds and 25 hundredths.
        Preferences.SetFloat("BestTimeFloatTestTrack", -30.016f);
        Preferences.SetString("BestTimeTestTrack", "-01:-30:-01");
        f.Player.CheckForBestTime(64.25f);

        Assert.Equal(64.25f, Preferences.GetFloat("BestTimeFloatTestTrack"));
        Assert.Equal("01:04:25", Preferences.GetString("BestTimeTestTrack"));
    }

    /// <summary>
    /// The rows place the upper edge of the roof window between 279 and 280 degrees. A roll of 80
    /// lies below the window, so a vehicle on its side is left where it is.
    /// </summary>
    [Theory]
    [InlineData(80f, false)]
    [InlineData(180f, true)]
    [InlineData(279f, true)]
    [InlineData(280f, false)]
    public void A_racer_on_its_roof_for_two_and_a_half_seconds_is_put_back_at_its_last_node(float roll, bool respawned)
    {
        var f = RaceFixture.Start(new RaceSetup { countdownDelay = 0f });
        f.RunToStart();
        var racer = f.Opponents.First();
        racer.GetComponent<TestDriver>()!.drive = false;
        f.RunSeconds(0.5f);
        var yaw = racer.Transform.EulerAngles.Y;
        // The yaw is kept so that only the roll changes, and with the driver off the respawn is
        // the one thing expected to move the racer.
        racer.Transform.Rotation = EulerMath.FromEuler(0f, yaw, roll);
        var before = racer.Transform.Position;
        // The two waits straddle the limit: after 2.45 s the racer must not have moved, and after
        // 2.55 s it must be 2 units above its node if it is to respawn at all.
        f.RunSeconds(2.45f);
        Assert.Equal(before, racer.Transform.Position);
        var node = racer.lastPassedNode!;
        f.RunSeconds(0.1f);
        if (respawned) Assert.Equal(node.Position + new Vector3(0, 2, 0), racer.Transform.Position);
        else Assert.Equal(before, racer.Transform.Position);
    }

    /// <summary>
    /// The slow row faces the wrong way just as long but is never flagged, so the speed threshold
    /// lies between 4 and 10.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(4f, false)]
    public void Driving_against_the_route_for_a_second_is_flagged_as_the_wrong_way(float speed, bool flagged)
    {
        // A loop four times the size, so the racer and its target share one long straight.
        var f = RaceFixture.Start(new RaceSetup { countdownDelay = 0f, scale = 4f, configure = r => r.forceWrongwayRespawn = true });
        f.RunToStart();
        var player = f.Player;
        var driver = player.GetComponent<TestDriver>()!;
        driver.speed = speed;
        driver.backwards = true;
        // No flag may appear after 0.9 s and the fast row must have it by 1.2 s, which brackets
        // the one-second limit.
        f.RunSeconds(0.9f);
        Assert.False(player.goingWrongway);
        bool seen = f.host.RunUntil(() => player.goingWrongway, 0.3f);
        Assert.Equal(flagged, seen);
        if (!flagged) return;
        // Told to, the race puts a racer that keeps going the wrong way back on the route 2.5 s later.
        var node = player.lastPassedNode!.Position + new Vector3(0, 2, 0);
        // The first wait has to time out and the second has to succeed, so the respawn falls
        // between 2.4 and 2.7 s after the flag was seen.
        Assert.False(f.host.RunUntil(() => Vector3.Distance(player.Transform.Position, node) < 0.01f, 2.4f));
        Assert.True(f.host.RunUntil(() => Vector3.Distance(player.Transform.Position, node) < 0.01f, 0.3f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_finish_the_computer_drives_on_or_the_vehicle_stops_taking_input(bool continueAfterFinish)
    {
        var f = RaceFixture.Start(new RaceSetup { countdownDelay = 0f, configure = r => r.continueAfterFinish = continueAfterFinish });
        f.RunToStart();
        var player = f.Player;
        // FinishRace acts on the controller and the player's input, so both are added by hand
        // before it is called.
        var car = player.SceneObject.AddComponent<Car_Controller>();
        car.controllable = true;
        var input = player.SceneObject.AddComponent<PlayerControl>();
        player.FinishRace();
        Assert.True(player.finishedRace);
        Assert.True(f.race.raceCompleted);
        Assert.Equal(continueAfterFinish, car.controllable);
        Assert.Equal(!continueAfterFinish, input.Enabled);
        // The pattern is false for a missing component as well as for a disabled one, so the test
        // does not care which way the computer driver is absent.
        Assert.Equal(continueAfterFinish, player.GetComponent<OpponentControl>() is { Enabled: true });
        // PlayerMode must give the input back to the player from either end state.
        player.PlayerMode();
        Assert.True(input.Enabled);
        Assert.False(player.GetComponent<OpponentControl>() is { Enabled: true });
    }

    [Fact]
    public void Eliminations_take_the_last_racer_at_each_interval_and_the_player_left_wins()
    {
        Preferences.SetInt("LevelId", 5);
        var f = RaceFixture.Start(new RaceSetup
        {
            raceType = RaceManager.RaceType.Elimination, racers = 3, countdownDelay = 0f, playerStartRank = 1,
            opponentSpeeds = new[] { 20f, 10f }, configure = r => r.eliminationTime = 5f,
        });
        f.RunToStart();
        Statistics BySpeed(float s) => f.Racers().Single(r => r.GetComponent<TestDriver>()!.speed == s);
        // The lap clock starts at the elimination interval and counts down to the next removal.
        Assert.Equal(5f, f.Player.lapTimeCounter, 1);
        // The first removal has to fall between 4.9 and 5.2 s. The 4.8 s wait that follows stops
        // just short of the second interval, at about 9.8 s, and the last wait covers the 10 s
        // mark.
        f.RunSeconds(4.9f);
        Assert.Equal(3, f.ranks.currentRacers);
        var messages = RunNoting(f, () => BySpeed(10f).knockedOut, 0.3f);
        Assert.Contains(messages, m => m.EndsWith(" has been Eliminated ", StringComparison.Ordinal));
        Assert.False(BySpeed(20f).knockedOut);
        f.RunSeconds(4.8f);
        Assert.False(BySpeed(20f).knockedOut);
        RunNoting(f, () => BySpeed(20f).knockedOut, 0.4f);
        // The player wins by being the only racer left, without having to complete the race
        // distance.
        Assert.True(f.Player.finishedRace);
        Assert.True(f.race.raceCompleted);
        Assert.Equal(1, f.Player.rank);
    }

    [Fact]
    public void A_time_trial_keeps_a_ghost_of_the_best_lap_and_never_finishes()
    {
        var f = RaceFixture.Start(new RaceSetup { raceType = RaceManager.RaceType.TimeTrial });
        // One frame brings the player into being. The recorder is then attached before StartRace
        // is called by hand, so it is in place for the whole first lap.
        f.host.RunFrames(1);
        var player = f.Player;
        var recorder = player.SceneObject.AddComponent<GhostVehicle>();
        f.race.StartRace();
        recorder.record = true;
        RunNoting(f, () => player.lap == 2, 12f);
        var firstGhost = f.race.activeGhostCar;
        Assert.True(firstGhost.Exists());
        Assert.Equal(player.currentBestTime, Preferences.GetFloat("BestTimeFloatTestTrack"), 3);
        var driver = player.GetComponent<TestDriver>()!;
        driver.speed = 40f;
        RunNoting(f, () => player.lap == 3, 12f);
        var faster = f.race.activeGhostCar;
        // The local variable still refers to the old ghost after its destruction, so Exists is
        // what tells a destroyed object from a live one.
        Assert.False(firstGhost.Exists());
        Assert.True(faster.Exists());
        // A slower lap still gets a ghost, of the best lap kept.
        driver.speed = 35f;
        RunNoting(f, () => player.lap == 4, 12f);
        Assert.False(faster.Exists());
        Assert.True(f.race.activeGhostCar.Exists());
        // Equal counts tie the new ghost to the recorder's cached best lap and not to the slower
        // one just driven.
        Assert.Equal(recorder.vehiclePositionCache.Count, f.race.activeGhostCar!.GetComponent<GhostVehicle>()!.vehiclePosition.Count);
        Assert.False(player.finishedRace);
        Assert.InRange(player.currentBestTime, 3.5f, 4.5f);
        var recorders = new List<GhostVehicle>();
        // Only the player's recorder and the current ghost may remain, so replaced ghosts leave no
        // component behind.
        SceneObject.FindObjectsOfType(recorders);
        Assert.Equal(new[] { player.SceneObject, f.race.activeGhostCar! }, recorders.Select(g => g.SceneObject));
    }
}
