using Gritline.Platform;

namespace Gritline.Game;

// The standings during the race, the results table after it, and the replay's progress bar.
public partial class RaceUI
{
    /// <summary>One line per racer, best first: "1.  You", in a speed-trap race "2.  Rider   [88 mph]".</summary>
    public void UpdateInRaceStandings()
    {
        if (raceStandings.Count == 0 || raceStandings[0]?.inRacePos == null) return;
        var ranks = RankManager.instance;
        if (!ranks.Exists()) return;
        bool speedTrap = IsSpeedTrap;
        int rows = RowCount(ranks!);
        int shown = RowsOnScreen(rows);
        int playerRow = player != null ? ranks!.PlaceOf(player.SceneObject) - 1 : -1;
        for (int i = 0; i < rows; i++)
        {
            var text = raceStandings[i]?.inRacePos;
            // A field too big for the screen ends with the player's own line, wherever the player is.
            int place = i == shown - 1 && playerRow >= shown ? playerRow : i;
            var entry = ranks!.racerRanks[place];
            if (text == null || entry == null) continue;
            var racer = entry.racer;
            if (ranks.totalRacers > 1 && racer.Exists())
            {
                line.Clear().Add(place + 1).Add(".  ").Add(racer!.Name);
                if (speedTrap) AddSpeedRecord(line.Add("   ["), entry.speedRecord).Add(" mph]");
                line.WriteTo(text);
            }
            var stats = racer.Exists() ? racer!.GetComponent<Statistics>() : null;
            text.Color = stats != null && ReferenceEquals(stats, player) ? highlightColor : normalColor;
        }
    }

    /// <summary>
    /// How many of the first <paramref name="rows"/> in-race lines are on screen: the list hides the last places
    /// when the field does not fit. A list that is not on screen at all (a panel covers the race) counts whole.
    /// </summary>
    int RowsOnScreen(int rows)
    {
        int shown = 0;
        while (shown < rows && raceStandings[shown]?.inRacePos is { } t && t.SceneObject.ActiveInHierarchy) shown++;
        return shown == 0 ? rows : shown;
    }

    /// <summary>The results table: position, name (with the trap speed in a speed-trap race) and time or state.</summary>
    public void UpdateEndRaceStandings()
    {
        if (raceStandings.Count == 0) return;
        var ranks = RankManager.instance;
        if (!ranks.Exists()) return;
        bool speedTrap = IsSpeedTrap;
        int rows = RowCount(ranks!);
        for (int i = 0; i < rows; i++)
        {
            var row = raceStandings[i];
            var entry = ranks!.racerRanks[i];
            if (row == null || entry == null || !entry.racer.Exists()) continue;
            var racer = entry.racer!;
            var s = racer.GetComponent<Statistics>();
            if (s != null && row.pos != null) line.Clear().Add(s.rank).WriteTo(row.pos);
            if (row.name != null)
            {
                line.Clear().Add(racer.Name);
                if (speedTrap) AddSpeedRecord(line.Add(" ["), entry.speedRecord).Add(" mph]");
                line.WriteTo(row.name);
            }
            if (s != null && row.time != null)
            {
                if (s.finishedRace) line.Clear().AddTime(s.totalTimeCounter).WriteTo(row.time);
                else SetText(row.time, s.knockedOut ? "Knocked Out" : "Running...");
            }
            // The player's own row stands out in the table as in the list.
            if (row.name != null) row.name.Color = s != null && ReferenceEquals(s, player) ? highlightColor : normalColor;
        }
    }

    public void UpdateReplayUI()
    {
        var replay = ReplayManager.instance;
        if (progressBar != null && replay.Exists()) progressBar.FillAmount = Math.Clamp(replay!.replayPercent, 0f, 1f);
    }

    /// <summary>A race ranked by trap speeds shows each racer's record beside its name.</summary>
    bool IsSpeedTrap => RaceManager.instance is { } race && race.Exists && race.Rules.RecordsTrapSpeeds;

    /// <summary>Rows to fill: one per racer, but never past the rows the scene has or the entries the ranking holds.</summary>
    int RowCount(RankManager ranks) => Math.Min(ranks.totalRacers, Math.Min(raceStandings.Count, ranks.racerRanks.Count));

    /// <summary>A speed record in plain decimal: whole numbers as such (trap speeds are whole mph), others as the record holds them.</summary>
    static HudLine AddSpeedRecord(HudLine to, float mph)
    {
        if (MathF.Abs(mph) < 1e9f && mph == MathF.Floor(mph)) return to.Add((long)mph);
        return to.Add(mph.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
