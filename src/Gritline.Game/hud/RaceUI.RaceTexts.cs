using Gritline.Platform;

namespace Gritline.Game;

// The race texts of the four layouts. Every line is written into a reused buffer and shown only when its
// characters changed, so the clocks, which change every frame, make no strings.
public partial class RaceUI
{
    /// <summary>What a race type shows: circuit-like races, time trials, checkpoint races, eliminations.</summary>
    public enum HudLayout { Default, TimeTrial, Checkpoints, Elimination }

    const string NoTime = "--:--:--";

    readonly HudLine line = new();
    string bestTimeKey = "";

    /// <summary>The layout of a race type.</summary>
    public static HudLayout LayoutFor(RaceManager.RaceType type) => type switch
    {
        RaceManager.RaceType.TimeTrial => HudLayout.TimeTrial,
        RaceManager.RaceType.Checkpoints => HudLayout.Checkpoints,
        RaceManager.RaceType.Elimination => HudLayout.Elimination,
        _ => HudLayout.Default,
    };

    /// <summary>Refreshes the race texts of the race type's layout, then the standings or the results table.</summary>
    public void UpdateUI()
    {
        var race = RaceManager.instance;
        if (!race.Exists() || player == null) return;
        switch (LayoutFor(race!._raceType))
        {
            case HudLayout.TimeTrial: TimeTrialUI(); break;
            case HudLayout.Checkpoints: CheckpointRaceUI(); break;
            case HudLayout.Elimination: EliminationRaceUI(); break;
            default: DefaultUI(); break;
        }
        if (race.raceCompleted) UpdateEndRaceStandings();
        else UpdateInRaceStandings();
    }

    public void DefaultUI()
    {
        RankLine();
        LapOfLaps();
        TimeLine(currentLapTime, "Current ", player!.lapTimeCounter);
        TimeLine(totalTime, "Total ", player.totalTimeCounter);
        LastLapLine();
        BestLapLine();
        WrongWayLine();
    }

    public void TimeTrialUI()
    {
        RankLine();
        if (lap != null) line.Clear().Add("Lap ").Add(player!.lap).WriteTo(lap);
        TimeLine(currentLapTime, "Current ", player!.lapTimeCounter);
        TimeLine(totalTime, "Total ", player.totalTimeCounter);
        LastLapLine();
        BestLapLine();
        WrongWayLine();
    }

    public void CheckpointRaceUI()
    {
        RankLine();
        if (lap != null) line.Clear().Add("CP ").Add(player!.checkpoint).Add('/').Add(player.checkpoints.Count).WriteTo(lap);
        TimeLine(currentLapTime, "Time : ", player!.lapTimeCounter);
        SetText(previousLapTime, "");
        SetText(bestLapTime, "");
        SetText(totalTime, "");
        WrongWayLine();
    }

    public void EliminationRaceUI()
    {
        RankLine();
        LapOfLaps();
        TimeLine(currentLapTime, "Time : ", RaceManager.instance!.eliminationCounter);
        TimeLine(totalTime, "Total ", player!.totalTimeCounter);
        LastLapLine();
        BestLapLine();
        WrongWayLine();
    }

    void RankLine()
    {
        if (rank == null) return;
        var ranks = RankManager.instance;
        int racers = ranks.Exists() ? ranks!.currentRacers : 0;
        line.Clear().Add("Pos ").Add(player!.rank).Add('/').Add(racers).WriteTo(rank);
    }

    void LapOfLaps()
    {
        if (lap != null) line.Clear().Add("Lap ").Add(player!.lap).Add('/').Add(RaceManager.instance!.totalLaps).WriteTo(lap);
    }

    void TimeLine(UiText? text, string label, float seconds)
    {
        if (text != null) line.Clear().Add(label).AddTime(seconds).WriteTo(text);
    }

    void LastLapLine()
    {
        if (previousLapTime == null) return;
        string last = player!.prevLapTime ?? "";
        line.Clear().Add("Last ").Add(last.Length > 0 ? last : NoTime).WriteTo(previousLapTime);
    }

    void BestLapLine()
    {
        if (bestLapTime == null) return;
        if (bestTimeKey.Length == 0) bestTimeKey = PreferenceKeys.BestTime(Scenes.ActiveName);
        // The stored text is shown as it is; a key holding something else than a text reads as no time.
        line.Clear().Add("Best ").Add(Preferences.GetString(bestTimeKey, NoTime)).WriteTo(bestLapTime);
    }

    void WrongWayLine() => SetText(wrongwayText, player!.goingWrongway ? "Wrong Way!" : "");
}
