/*
 * Checks the exact strings and dial values the race HUD shows, by driving a headless race and
 * reading the HUD's text components back. Each test starts a rig through HudRig, runs frames so
 * the ranking and the HUD have their racers, then overwrites the player's or the car's readings
 * with fixed numbers. It calls the HUD's own update method directly, with no frame in between, so
 * the race cannot move those numbers before they are compared. The time formatting test needs no
 * race: it holds the HUD's line builder against RaceManager.FormatTime.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>The race texts of every race type, in the states a race passes through.</summary>
public class RaceTextsTests
{
    /// <summary>
    /// xUnit builds a new instance for each row, so each starts with an empty store. Without that,
    /// the best time saved by an AfterBestLap row could replace the "--:--:--" another row expects.
    /// </summary>
    public RaceTextsTests() => Preferences.Store = PreferenceStore.InMemory();

    /// <summary>
    /// SecondLap, WrongWay and AfterBestLap share the same mid-race numbers; the last two then
    /// change one thing on top of them.
    /// </summary>
    public enum State { Grid, SecondLap, WrongWay, AfterBestLap }

    // Race type, state, then rank, lap, current, last, best, total and wrong-way lines. The position is the
    // player's row in the ranking: last of four on the grid, second after the first lap, alone in a time trial.
    public static TheoryData<RaceManager.RaceType, State, string[]> Cases => new()
    {
        { RaceManager.RaceType.Circuit, State.Grid, new[] { "Pos 4/4", "Lap 1/1", "Current 00:00:00", "Last --:--:--", "Best --:--:--", "Total 00:00:00", "" } },
        { RaceManager.RaceType.Circuit, State.SecondLap, new[] { "Pos 2/4", "Lap 2/3", "Current 00:12:50", "Last 01:02:03", "Best --:--:--", "Total 01:14:53", "" } },
        { RaceManager.RaceType.Circuit, State.WrongWay, new[] { "Pos 2/4", "Lap 2/3", "Current 00:12:50", "Last 01:02:03", "Best --:--:--", "Total 01:14:53", "Wrong Way!" } },
        { RaceManager.RaceType.Circuit, State.AfterBestLap, new[] { "Pos 2/4", "Lap 2/3", "Current 00:12:50", "Last 01:02:03", "Best 00:58:00", "Total 01:14:53", "" } },
        { RaceManager.RaceType.LapKnockout, State.SecondLap, new[] { "Pos 2/4", "Lap 2/3", "Current 00:12:50", "Last 01:02:03", "Best --:--:--", "Total 01:14:53", "" } },
        { RaceManager.RaceType.SpeedTrap, State.SecondLap, new[] { "Pos 2/4", "Lap 2/3", "Current 00:12:50", "Last 01:02:03", "Best --:--:--", "Total 01:14:53", "" } },
        { RaceManager.RaceType.TimeTrial, State.Grid, new[] { "Pos 1/1", "Lap 1", "Current 00:00:00", "Last --:--:--", "Best --:--:--", "Total 00:00:00", "" } },
        { RaceManager.RaceType.TimeTrial, State.SecondLap, new[] { "Pos 1/1", "Lap 2", "Current 00:12:50", "Last 01:02:03", "Best --:--:--", "Total 01:14:53", "" } },
        { RaceManager.RaceType.TimeTrial, State.AfterBestLap, new[] { "Pos 1/1", "Lap 2", "Current 00:12:50", "Last 01:02:03", "Best 00:58:00", "Total 01:14:53", "" } },
        { RaceManager.RaceType.Checkpoints, State.Grid, new[] { "Pos 4/4", "CP 0/1", "Time : 00:10:00", "", "", "", "" } },
        { RaceManager.RaceType.Checkpoints, State.SecondLap, new[] { "Pos 2/4", "CP 5/1", "Time : 00:12:50", "", "", "", "" } },
        { RaceManager.RaceType.Checkpoints, State.WrongWay, new[] { "Pos 2/4", "CP 5/1", "Time : 00:12:50", "", "", "", "Wrong Way!" } },
        { RaceManager.RaceType.Elimination, State.Grid, new[] { "Pos 4/4", "Lap 1/1", "Time : 00:20:00", "Last --:--:--", "Best --:--:--", "Total 00:00:00", "" } },
        { RaceManager.RaceType.Elimination, State.SecondLap, new[] { "Pos 2/4", "Lap 2/3", "Time : 00:07:25", "Last 01:02:03", "Best --:--:--", "Total 01:14:53", "" } },
    };

    /// <summary>
    /// The times are chosen to add up: a last lap of 62.03 s plus 12.5 s in the current one gives
    /// the total of 74.53 s, written 01:14:53 with hundredths in the last group.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_race_type_writes_its_layout(RaceManager.RaceType type, State state, string[] expected)
    {
        var f = HudRig.Start(new RaceSetup { raceType = type, countdownDelay = 0f, checkpoints = true });
        f.host.RunFrames(1);   // the grid is filled in the first frame
        var ui = f.ui;
        var player = f.Player;
        // A rank of 0 shows where the position comes from: the grid rows still expect "Pos 4/4",
        // so the text must follow the ranking list and not this field.
        player.rank = 0;
        ui.player = player;
        if (state != State.Grid)
        {
            player.rank = 2;
            player.lap = 2;
            // Five is past the checkpoint total of 1, and "CP 5/1" is expected: the HUD prints the
            // count as it is, without clamping. Setting totalLaps to 3 leaves that total alone.
            player.checkpoint = 5;
            player.lapTimeCounter = 12.5f;
            player.totalTimeCounter = 74.53f;
            player.prevLapTime = "01:02:03";
            f.race.totalLaps = 3;
            f.race.eliminationCounter = 7.25f;
            PlaceInRanking(f, 2);
        }
        if (state == State.WrongWay) player.goingWrongway = true;
        // Stored after the rig has started, so the row passes only if the HUD picks up a best time
        // that changes during the race.
        if (state == State.AfterBestLap) Preferences.SetString(PreferenceKeys.BestTime(RaceFixture.SceneName), "00:58:00");
        // Puts the full period back, so the row reads exactly 00:20:00 whatever the first frame
        // took off the counter.
        if (type == RaceManager.RaceType.Elimination && state == State.Grid) f.race.eliminationCounter = f.race.eliminationTime;

        ui.UpdateUI();

        // The order must match the columns of Cases, because the arrays are compared position by
        // position.
        var shown = new[] { ui.rank!, ui.lap!, ui.currentLapTime!, ui.previousLapTime!, ui.bestLapTime!, ui.totalTime!, ui.wrongwayText! };
        Assert.Equal(expected, shown.Select(t => t.Text).ToArray());
    }

    /// <summary>Moves the player to <paramref name="place"/> in the ranking (as far as the racers go) until it is sorted again.</summary>
    static void PlaceInRanking(RaceFixture f, int place)
    {
        // This is the live list, so the swap is what the HUD reads next. The player must already
        // be in it: otherwise FindIndex gives -1 and the swap throws, which is why a frame runs
        // first.
        var list = f.ranks.racerRanks;
        int at = list.FindIndex(r => r.racer == f.Player.SceneObject);
        // Place 2 among four racers gives index 1. Alone in a time trial it gives min(2, 1) - 1 =
        // 0, and the player swaps with itself.
        int to = Math.Min(place, f.ranks.currentRacers) - 1;
        (list[at], list[to]) = (list[to], list[at]);
    }

    /// <summary>
    /// The values cover zero, just under a full minute, more than an hour and times below zero,
    /// where two separate formatters are likeliest to disagree.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(83.5f)]
    [InlineData(59.999f)]
    [InlineData(3725.27f)]
    [InlineData(-0.5f)]
    [InlineData(-75.25f)]
    public void The_hud_writes_times_exactly_as_the_race_formats_them(float seconds)
    {
        var line = new HudLine();
        Assert.Equal(RaceManager.FormatTime(seconds), line.AddTime(seconds).ToString());
        // The same line object is used again, so this also fails if Clear leaves any of the time
        // behind.
        Assert.Equal("Pos -3/12", line.Clear().Add("Pos ").Add(-3).Add('/').Add(12).ToString());
    }

    [Fact]
    public void Speed_gear_needle_and_nitro_follow_the_vehicle()
    {
        var f = HudRig.Start();
        f.host.RunFrames(1);
        var ui = f.ui;
        var player = f.Player;
        var car = player.SceneObject.AddComponent<Car_Controller>();
        ui.needle = new SceneObject("Needle").AddComponent<RectTransform>();
        ui.nitroBar = new SceneObject("Nitro").AddComponent<UiImage>();
        // The HUD is not handed this label; it has to find it by name, so the object must exist
        // before the frames below run.
        var label = new SceneObject(RaceUI.SpeedText3DName).AddComponent<TextMesh>();
        f.host.RunFrames(2);   // the HUD finds the player, then reads it
        // The controller writes its readings in its own ticks; between two of them the HUD reads what it left.
        car.currentSpeed = 37f;
        car.currentGear = 3;
        car.nitroCapacity = 0.4f;
        ui.VehicleGUI();
        Assert.Equal("37 mph", ui.currentSpeed!.Text);
        Assert.Equal("Gear 3", ui.currentGear!.Text);
        Assert.Equal(0.4f, ui.nitroBar.FillAmount, 3);
        Assert.Equal("37 MPH", label.Text);

        car.currentSpeed = 0f;
        ui.VehicleGUI();
        Assert.Equal(-20f, ui.needleRotation, 3);
        // The needle turns against needleRotation, and the angle is read back within a full
        // circle: -20 becomes 20, and 220 becomes -220, read as 140.
        Assert.Equal(20f, ui.needle.Transform.EulerAngles.Z, 2);
        car.currentSpeed = 300f;
        ui.VehicleGUI();
        Assert.Equal(220f, ui.needleRotation, 3);
        Assert.Equal(360f - 220f, ui.needle.Transform.EulerAngles.Z, 2);
    }
}
