/*
 * Plays whole races on the fixture with simulated frames of 0.02 seconds and reads what the
 * display shows at each stage. Most tests get a race past its countdown from Racing, then change
 * the race or the player and compare HudRig.Shown, the standings rows or the position line. Where
 * a test sets a race flag by hand, it calls HandlePanelActivation or the standings update itself
 * to make the display follow. Preferences and the time scale are static, so they are reset around
 * each test.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The race screens end to end on the fixture race: one panel per race state, pause, results, knock-out, replay, restart and exit.</summary>
public class RaceFlowTests : IDisposable
{
    const float Frame = 0.02f;

    public RaceFlowTests()
    {
        // A fresh store in memory keeps the rating counters of one test out of the next.
        Preferences.Store = PreferenceStore.InMemory();
        GameTime.TimeScale = 1f;
    }

    public void Dispose() => GameTime.TimeScale = 1f;

    static RaceFixture Racing(RaceSetup? setup = null)
    {
        var f = HudRig.Start(setup);
        f.RunToStart();
        // One frame after the start lets the display catch up with the running race before a test
        // reads it.
        f.host.RunFrames(1, Frame);
        return f;
    }

    [Fact]
    public void Each_race_state_shows_its_one_panel()
    {
        Preferences.SetInt(PreferenceKeys.RateUs, 1);   // the rating request has tests of its own
        var f = Racing();
        var ui = f.ui;
        Assert.Equal("RacePanel", HudRig.Shown(ui));

        ui.PauseResume();
        Assert.True(f.race.racePaused);
        Assert.Equal("PausePanel", HudRig.Shown(ui));
        ui.PauseResume();
        Assert.Equal("RacePanel", HudRig.Shown(ui));

        // Finishing while paused (in the seconds before the pause freezes the race) still shows the results.
        ui.PauseResume();
        f.host.RunSeconds(1f, Frame);
        f.Player.FinishRace();
        Assert.Equal("RaceCompletePanel", HudRig.Shown(ui));
        ui.PauseResume();
        Assert.False(f.race.racePaused);

        // Setting the flag alone switches no panel; HandlePanelActivation chooses again from the
        // race's state.
        f.race.viewingReplay = true;
        ui.HandlePanelActivation();
        Assert.Equal("ReplayPanel", HudRig.Shown(ui));
        f.race.viewingReplay = false;
        ui.HandlePanelActivation();
        Assert.Equal("RaceCompletePanel", HudRig.Shown(ui));
    }

    [Fact]
    public void A_knocked_out_player_sees_the_knockout_panel_even_once_the_race_is_completed()
    {
        var f = Racing();
        // Read before the knock-out, so the summary is held against the place the player had at
        // that moment.
        int place = f.ranks.PlaceOf(f.Player.SceneObject);
        f.race.KnockoutRacer(f.Player.SceneObject);
        Assert.Equal("KnockoutPanel", HudRig.Shown(f.ui));
        Assert.Equal($"Out in {RaceUI.Ordinal(place)} place of 4.", f.ui.knockoutSummary!.Text);
        f.race.EndRace(4);
        Assert.Equal("KnockoutPanel", HudRig.Shown(f.ui));
    }

    [Fact]
    public void The_results_table_fills_in_as_the_others_finish()
    {
        var f = Racing();
        // The race counts as completed while opponents are still driving, which is why the second
        // row reads "Running..." below.
        Assert.True(f.host.RunUntil(() => f.race.raceCompleted, 30f, Frame));
        f.host.RunFrames(1, Frame);
        var rows = f.ui.raceStandings;
        Assert.Equal("1", rows[0].pos!.Text);
        Assert.Equal("You", rows[0].name!.Text);
        Assert.Equal(RaceManager.FormatTime(f.Player.totalTimeCounter), rows[0].time!.Text);
        Assert.Equal("Running...", rows[1].time!.Text);
        Assert.Equal(f.ui.highlightColor, rows[0].name!.Color);
        Assert.Equal("You finished 1st of 4", f.ui.resultSummary!.Text);

        // With the last of the three opponents knocked out, only two can still finish, and the
        // wait below counts to two.
        var last = f.Opponents.OrderBy(o => o.rank).Last();
        f.race.KnockoutRacer(last.SceneObject);
        Assert.True(f.host.RunUntil(() => f.Opponents.Count(o => o.finishedRace) == 2, 60f, Frame), "the others never finished");
        f.host.RunFrames(1, Frame);
        Assert.Contains(rows.Take(4), r => r.time!.Text == "Knocked Out");
        Assert.DoesNotContain(rows.Take(4), r => r.time!.Text == "Running...");
    }

    [Fact]
    public void Standings_read_only_as_far_as_both_the_rows_and_the_ranking_go()
    {
        var f = RaceFixture.Start(new RaceSetup { countdownDelay = 0f });
        HudRig.Attach(f.ui, standingRows: 2);
        f.RunToStart();
        f.host.RunSeconds(1f, Frame);
        // Exceptions in the per-frame hooks are counted by the engine, so this is where reading
        // past the two rows would show.
        Assert.Equal(0, f.engine.HookExceptions);
        Assert.StartsWith("1.  ", f.ui.raceStandings[0].inRacePos!.Text);
        // The second and last line is the second place, or the player's own line when the player is further back.
        var second = f.ui.raceStandings[1].inRacePos!.Text;
        Assert.True(second.StartsWith("2.  ", StringComparison.Ordinal) || second.EndsWith(".  You", StringComparison.Ordinal), second);
        // More racers than the ranking holds entries for (a damaged count) reads no further than the entries.
        f.ranks.totalRacers = RankManager.MaxRacers + 5;
        HudRig.Attach(f.ui, standingRows: RankManager.MaxRacers + 5);
        f.ui.player = f.Player;
        // Called directly, as is the end table below: an index out of range would throw straight
        // into the test, so no assertion is needed.
        f.ui.UpdateInRaceStandings();
        f.race.raceCompleted = true;
        f.ui.UpdateEndRaceStandings();
    }

    [Fact]
    public void The_position_line_names_the_row_the_standings_list_shows_the_player_in_every_frame()
    {
        // From last on the grid the faster player passes all three: the places change many times between
        // the twice-a-second hand-outs of Statistics.rank.
        var f = Racing();
        // No row has the number 0, so the first frame counts as a change too: going from fourth to
        // first one place at a time gives four.
        int changes = 0, shownBefore = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            f.host.RunFrames(1, Frame);
            // FindIndex counts from zero, so "3.  You" at index 2 gives row 3 and "Pos 3/4". If no
            // row names the player it returns -1, the row becomes 0 and the comparison fails.
            int row = f.ui.raceStandings.FindIndex(r => r.inRacePos!.Text.EndsWith("  You", StringComparison.Ordinal)) + 1;
            Assert.Equal($"Pos {row}/4", f.ui.rank!.Text);
            if (row != shownBefore) changes++;
            shownBefore = row;
        }
        Assert.True(changes >= 3, $"the player's place changed only {changes} times: nothing was tested");
    }

    [Fact]
    public void Without_a_ranking_the_position_line_waits_empty_until_a_place_is_handed_out()
    {
        var f = HudRig.Start();
        f.host.RunFrames(2, Frame);
        // With the ranking gone, the line can only take the place from the player's own rank,
        // where 0 means that none has been handed out.
        SceneObject.Destroy(f.ranks.SceneObject);
        f.Player.rank = 0;
        f.host.RunFrames(2, Frame);
        Assert.Equal("", f.ui.rank!.Text);
        f.Player.rank = 3;
        f.host.RunFrames(1, Frame);
        // The field size comes from the ranking, so without one it reads 0.
        Assert.Equal("Pos 3/0", f.ui.rank!.Text);
    }

    [Fact]
    public void A_list_with_room_for_fewer_than_the_field_ends_with_the_player_wherever_the_player_is()
    {
        var f = HudRig.Start();
        f.host.RunFrames(1, Frame);
        // Room for two lines (the list hides the rest), and the player starts last of four.
        f.ui.raceStandings[2].inRacePos!.SceneObject.SetActive(false);
        f.ui.raceStandings[3].inRacePos!.SceneObject.SetActive(false);
        f.host.RunFrames(1, Frame);
        Assert.Equal("Pos 4/4", f.ui.rank!.Text);
        Assert.StartsWith("1.  ", f.ui.raceStandings[0].inRacePos!.Text);
        // The last visible row skips places two and three and keeps the player's real place, so
        // the number is not simply the row's index plus one.
        Assert.Equal("4.  You", f.ui.raceStandings[1].inRacePos!.Text);
        Assert.Equal(f.ui.highlightColor, f.ui.raceStandings[1].inRacePos!.Color);
    }

    [Fact]
    public void The_in_race_standings_mark_the_player_and_a_speed_trap_adds_the_trap_speeds()
    {
        var f = Racing(new RaceSetup { raceType = RaceManager.RaceType.SpeedTrap, countdownDelay = 0f });
        f.host.RunSeconds(1f, Frame);
        // Speeds recorded during the first second are cleared, so that the line's "[0 mph]" can be
        // matched exactly.
        foreach (var r in f.ranks.racerRanks.Take(4)) r.racer!.GetComponent<Statistics>()!.speedRecord = 0f;
        f.host.RunFrames(1, Frame);
        var lines = f.ui.raceStandings.Take(4).Select(r => r.inRacePos!).ToList();
        var player = lines.Single(l => l.Text.Contains("You"));
        Assert.Matches(@"^\d\.  You   \[0 mph\]$", player.Text);
        Assert.Equal(f.ui.highlightColor, player.Color);
        Assert.All(lines.Where(l => l != player), l => Assert.Equal(f.ui.normalColor, l.Color));

        f.race.raceCompleted = true;
        // Set on the ranking entry itself, with no frame run before the table is updated, so the
        // 88 is what the table reads.
        f.ranks.racerRanks[0].speedRecord = 88f;
        f.ui.UpdateEndRaceStandings();
        Assert.EndsWith(" [88 mph]", f.ui.raceStandings[0].name!.Text);
    }

    [Fact]
    public void Restart_fades_out_and_reloads_the_race_and_exit_while_paused_resumes_and_goes_to_the_menu()
    {
        var f = HudRig.Start();
        // HudRig attaches no fade image, so a test that watches or waits for a fade adds its own.
        f.ui.screenFade = new SceneObject("Fade").AddComponent<UiImage>();
        Scenes.Add(new SceneDefinition("Menu", () => new SceneObject("MenuMarker")));
        f.RunToStart();
        // The count before the restart is the baseline. It must stand still at 0.9 seconds and be
        // exactly one higher at 1.1, so two presses give a single load.
        int loads = Scenes.LoadsCompleted;

        f.ui.Restart();
        f.ui.Restart();   // a second press while the screen darkens changes nothing
        f.host.RunSeconds(0.9f, Frame);
        Assert.Equal(loads, Scenes.LoadsCompleted);
        f.host.RunSeconds(0.2f, Frame);
        Assert.Equal(loads + 1, Scenes.LoadsCompleted);
        Assert.Equal(RaceFixture.SceneName, Scenes.ActiveName);

        // The reload built a new race and a new RaceUI; f.ui still refers to the old one, so the
        // new display is fetched and filled again.
        var ui = RaceUI.instance!;
        HudRig.Attach(ui);
        ui.screenFade = new SceneObject("Fade").AddComponent<UiImage>();
        f.host.RunFrames(1, Frame);
        ui.PauseResume();
        // The pause freezes time only after a delay, and 5.5 seconds are enough to pass it.
        f.host.RunSeconds(5.5f, Frame);
        Assert.Equal(0f, GameTime.TimeScale);
        ui.Exit();
        // Exit has to undo the pause at once, or the time scale of 0 would go along into the menu.
        Assert.False(RaceManager.instance!.racePaused);
        Assert.Equal(1f, GameTime.TimeScale);
        f.host.RunSeconds(1.1f, Frame);
        Assert.Equal("Menu", Scenes.ActiveName);
        Assert.NotNull(SceneObject.Find("MenuMarker"));
    }

    [Fact]
    public void Fades_run_on_real_time_so_a_fade_during_the_frozen_pause_still_ends()
    {
        var f = HudRig.Start();
        var fade = f.ui.screenFade = new SceneObject("Fade").AddComponent<UiImage>();
        f.host.RunFrames(1, Frame);
        Assert.True(fade.Color.A > 0.95f, "the race starts behind an opaque screen");
        f.host.RunSeconds(1f, Frame);
        // The opening fade lasts two seconds: opaque at first, half clear after one second, and at
        // 0 by 2.1 seconds, when it also stops catching clicks.
        Assert.InRange(fade.Color.A, 0.45f, 0.55f);
        f.host.RunSeconds(1.1f, Frame);
        Assert.Equal(0f, fade.Color.A);
        Assert.False(fade.RaycastTarget);

        f.RunToStart();
        f.ui.PauseResume();
        // From here scaled time stands still, so a task that counted it would make no progress.
        f.host.RunSeconds(5.5f, Frame);
        Assert.Equal(0f, GameTime.TimeScale);
        f.ui.StartTask(f.ui.ScreenFadeOut(5f));
        f.host.RunSeconds(0.25f, Frame);
        Assert.Equal(0f, fade.Color.A);
    }

    [Fact]
    public void The_replay_is_offered_only_when_there_is_enough_of_it_to_watch()
    {
        var f = Racing();
        var button = UiFactory.CreateButton("WatchReplay", UiFactory.CreateCanvas(), "Watch replay");
        f.ui.replayControls.viewReplay = button;
        f.race.EndRace(1);
        Assert.False(button.SceneObject.ActiveSelf);
        // Exactly the minimum number of frames is already enough for the offer.
        f.ui.replayControls.recordedFrames = () => RaceUI.MinimumReplayFrames;
        f.ui.HandlePanelActivation();
        Assert.True(button.SceneObject.ActiveSelf);
        // The race's own switch wins even though enough frames are recorded.
        f.race.enableReplay = false;
        f.ui.HandlePanelActivation();
        Assert.False(button.SceneObject.ActiveSelf);
    }
}
