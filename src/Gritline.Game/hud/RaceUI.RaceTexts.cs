using Gritline.Platform;

namespace Gritline.Game;

// The race texts of the four layouts. Every line is written into a reused buffer and shown only when its
// characters changed, so the clocks, which change every frame, make no strings.
public partial class RaceUI
{
    /// <summary>What a time line shows before there is a time: the time format with its digits dashed out.</summary>
    public const string NoTime = "--:--:--";

    readonly HudLine line = new();
    string bestTimeKey = "";

    /// <summary>Refreshes the race texts of the race type's layout, then the standings or the results table.</summary>
    public void UpdateUI()
    {
        var race = RaceManager.instance;
        if (!race.Exists() || player == null) return;
        switch (race!.Rules.Hud)
        {
            case RaceRules.HudLayout.TimeTrial: TimeTrialUI(); break;
            case RaceRules.HudLayout.Checkpoints: CheckpointRaceUI(); break;
            case RaceRules.HudLayout.Elimination: EliminationRaceUI(); break;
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
        int place = RankManager.PlaceShown(player!.SceneObject, player);
        // Before the player has a place (no ranking yet, nothing handed out) the line waits empty: "Pos 0/6"
        // names a place no racer can hold.
        if (place < 1) SetText(rank, "");
        else line.Clear().Add("Pos ").Add(place).Add('/').Add(racers).WriteTo(rank);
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
        if (player!.TryGetPrevLapSeconds(out float seconds))
        {
            line.Clear().Add("Last ").AddTime(seconds).WriteTo(previousLapTime);
            return;
        }
        string last = player.prevLapTime ?? "";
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
