/*
 * Checks how a time trial starts: the computer drives the player's vehicle to the line, and the
 * crossing starts the race and hands over the controls. The tests step the fixture until
 * raceStarted is set, within a time limit that fails them if the start never comes.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class TimeTrialStartTests
{
    public TimeTrialStartTests() => Preferences.Store = PreferenceStore.InMemory();

    [Fact]
    public void The_computer_drives_to_the_line_where_the_start_signal_hands_over_to_the_player()
    {
        var f = RaceFixture.Start(new RaceSetup { raceType = RaceManager.RaceType.TimeTrial });
        f.host.RunFrames(2);
        var player = f.Player;
        Assert.True(player.GetComponent<OpponentControl>()!.Enabled);
        Assert.Equal("Auto Drive...", f.ui.raceInfo!.Text);
        Assert.False(f.race.raceStarted);

        // Stops as soon as the race has started, so the checks below see the handover itself.
        Assert.True(f.host.RunUntil(() => f.race.raceStarted, 3f));
        Assert.Equal("GO!", f.ui.countdown!.Text);
        Assert.True(player.GetComponent<GhostVehicle>()!.record);
        Assert.True(player.GetComponent<PlayerControl>()!.Enabled);
        Assert.False(player.GetComponent<OpponentControl>()!.Enabled);
        Assert.Equal(1, player.lap);

        // The message and the TimeTrialConfig must both be gone just over a second after the
        // start.
        f.RunSeconds(1.05f);
        Assert.Equal("", f.ui.countdown.Text);
        Assert.Null(player.GetComponent<TimeTrialConfig>());

        // The first lap is timed from the crossing that started the race.
        Assert.True(f.host.RunUntil(() => player.lap == 2, 8f));
        Assert.InRange(Preferences.GetFloat("BestTimeFloatTestTrack"), 5.1f, 5.6f);
    }

    [Fact]
    public void With_ghosts_off_no_recorder_is_attached()
    {
        var f = RaceFixture.Start(new RaceSetup { raceType = RaceManager.RaceType.TimeTrial, configure = r => r.enableGhostVehicle = false });
        // Waits for the start because a recorder would be running by then.
        Assert.True(f.host.RunUntil(() => f.race.raceStarted, 4f));
        Assert.Null(f.Player.GetComponent<GhostVehicle>());
    }
}
