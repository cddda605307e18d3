/*
 * Drives the pause, the panels and the replay through simulated keys, pad buttons and window
 * events instead of calling the display directly. Racing gives a race past its countdown, and Tap
 * sends one key and runs the frame in which it takes effect. The tests then read racePaused and
 * HudRig.Shown. The constructor marks the game as rated so that the rating request does not join
 * the results panel; the test of that request undoes this.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The keys of each race panel, and the pause when the window loses the player.</summary>
public class RaceKeysAndFocusTests : IDisposable
{
    const float Frame = 0.02f;

    public RaceKeysAndFocusTests()
    {
        Preferences.Store = PreferenceStore.InMemory();
        Preferences.SetInt(PreferenceKeys.RateUs, 1);
        GameTime.TimeScale = 1f;
    }

    public void Dispose() => GameTime.TimeScale = 1f;

    static RaceFixture Racing()
    {
        var f = HudRig.Start();
        f.RunToStart();
        f.host.RunFrames(1, Frame);
        return f;
    }

    static void Tap(RaceFixture f, Key key)
    {
        // Simulated input is only noticed when a frame runs, so the tap and its frame belong
        // together.
        Input.Simulate.Tap(key);
        f.host.RunFrames(1, Frame);
    }

    [Fact]
    public void Escape_P_and_the_pads_start_pause_and_resume_a_running_race()
    {
        var f = Racing();
        Tap(f, Key.Escape);
        Assert.True(f.race.racePaused);
        Assert.Equal("PausePanel", HudRig.Shown(f.ui));
        Tap(f, Key.P);
        Assert.False(f.race.racePaused);
        Input.Simulate.GamepadPress(GamepadButton.Start);
        f.host.RunFrames(1, Frame);
        Input.Simulate.GamepadRelease(GamepadButton.Start);
        Assert.True(f.race.racePaused);
        // The pad's B is the back button: it resumes as Escape does.
        Input.Simulate.GamepadPress(GamepadButton.East);
        f.host.RunFrames(1, Frame);
        Input.Simulate.GamepadRelease(GamepadButton.East);
        f.host.RunFrames(1, Frame);
        Assert.False(f.race.racePaused);
    }

    [Fact]
    public void Return_on_the_pause_panel_resumes_without_respawning_the_player()
    {
        var f = HudRig.Start();
        // The pause panel's buttons, laid out for the keyboard, as the game builds them.
        var canvas = UiFactory.CreateCanvas();
        f.ui.pausePanel!.Transform.SetParent(canvas.Transform);
        // The button's action is PauseResume, so Return on the panel resumes through the button,
        // while the same key respawns the player in a running race.
        UiFactory.CreateButton("Resume", f.ui.pausePanel.AddComponent<RectTransform>().Fill(), "Resume", f.ui.PauseResume);
        f.RunToStart();
        var player = f.Player;
        // The car stands still, so a clear change in its height can only come from a respawn.
        player.GetComponent<TestDriver>()!.drive = false;
        player.SceneObject.AddComponent<PlayerControl>().inputType = PlayerControl.InputTypes.Desktop;
        f.host.RunSeconds(0.5f, Frame);
        float height = player.Transform.Position.Y;

        Tap(f, Key.Escape);
        Assert.True(f.race.racePaused);
        f.host.RunFrames(1, Frame);
        // Return stays held for five frames after it has resumed the race, so a respawn that
        // looked only at whether the key is down would lift the car here.
        Input.Simulate.Press(Key.Return);
        f.host.RunFrames(5, Frame);
        Assert.False(f.race.racePaused);
        // The heights are compared to three decimal places.
        Assert.Equal(height, player.Transform.Position.Y, 3);

        // Only letting go and pressing again counts as a new press, which does respawn and lifts
        // the car by more than one unit.
        Input.Simulate.Release(Key.Return);
        f.host.RunFrames(1, Frame);
        Input.Simulate.Press(Key.Return);
        f.host.RunFrames(2, Frame);
        Input.Simulate.Release(Key.Return);
        Assert.True(player.Transform.Position.Y > height + 1f, "a fresh Return while racing respawns");
    }

    [Fact]
    public void After_the_race_the_pause_keys_do_nothing_and_in_a_replay_escape_leaves_it()
    {
        var f = Racing();
        f.race.EndRace(1);
        Tap(f, Key.Escape);
        Tap(f, Key.P);
        Assert.False(f.race.racePaused);
        Assert.Equal("RaceCompletePanel", HudRig.Shown(f.ui));

        int exits = 0;
        // Counting the clicks shows that Escape goes through the exit button's own action, and
        // does so once.
        var exit = UiFactory.CreateButton("ExitReplay", UiFactory.CreateCanvas(), "Exit replay", () => exits++);
        f.ui.replayControls.exitReplay = exit;
        f.race.viewingReplay = true;
        f.ui.HandlePanelActivation();
        Tap(f, Key.Escape);
        Assert.Equal(1, exits);
        Assert.False(f.race.racePaused);
    }

    [Fact]
    public void Escape_closes_the_rating_request_and_nothing_else()
    {
        // Not rated yet and two showings counted, so the results shown by EndRace are the third
        // and bring the request.
        Preferences.SetInt(PreferenceKeys.RateUs, 0);
        Preferences.SetInt(PreferenceKeys.CallRU, 2);
        var f = Racing();
        f.race.EndRace(1);
        Assert.True(f.ui.letUsKnowPanel!.ActiveSelf);
        Tap(f, Key.Escape);
        Assert.False(f.ui.letUsKnowPanel.ActiveSelf);
        // Escape only puts the request off: the game is still not marked as rated.
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.RateUs));
        Assert.Equal("RaceCompletePanel", HudRig.Shown(f.ui));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_window_pauses_a_running_race_which_stays_paused_on_return(bool byFocus)
    {
        var f = Racing();
        // The two events have opposite senses: false reports lost focus, while true reports a
        // paused application. Both are queued and take effect in the next frame.
        if (byFocus) f.engine.QueueFocus(false); else f.engine.QueuePause(true);
        f.host.RunFrames(1, Frame);
        Assert.True(f.race.racePaused);
        if (byFocus) f.engine.QueueFocus(true); else f.engine.QueuePause(false);
        f.host.RunFrames(1, Frame);
        Assert.True(f.race.racePaused);
        // Losing it again while paused does not resume.
        f.engine.QueueFocus(false);
        f.host.RunFrames(1, Frame);
        Assert.True(f.race.racePaused);
    }

    [Fact]
    public void Losing_the_window_after_the_race_leaves_the_results_alone()
    {
        var f = Racing();
        // The race is over before the focus goes, so there is nothing left to pause and the
        // results must stay.
        f.race.EndRace(1);
        f.engine.QueueFocus(false);
        f.host.RunFrames(1, Frame);
        Assert.False(f.race.racePaused);
        Assert.Equal("RaceCompletePanel", HudRig.Shown(f.ui));
    }
}
