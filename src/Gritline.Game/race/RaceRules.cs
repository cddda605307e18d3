namespace Gritline.Game;

/// <summary>
/// Everything a race type changes in a race, in one place: the grid and the laps it asks for, how it starts,
/// how a racer's lap clock runs, which checkpoints count, who is knocked out and when, what the positions are
/// ordered by and which HUD layout shows it. There is one shared, read-only instance per race type;
/// <see cref="RaceManager.Rules"/> hands out the one of the race being run, and the race controller, the
/// racers' statistics, the ranking and the HUD ask it instead of testing the race type themselves.
/// </summary>
public sealed class RaceRules
{
    /// <summary>The race texts the HUD writes: the default layout serves circuit-like races.</summary>
    public enum HudLayout { Default = 0, TimeTrial = 1, Checkpoints = 2, Elimination = 3 }

    /// <summary>What the positions are ordered by.</summary>
    public enum RankingKey { Completion = 0, SpeedRecord = 1 }

    /// <summary>Who leaves the race early, and when.</summary>
    public enum KnockoutPolicy
    {
        None = 0,
        /// <summary>The racer second to last completing a lap knocks out the last one.</summary>
        LastPlaceEachLap = 1,
        /// <summary>The race controller eliminates the last racer every elimination interval.</summary>
        LastPlaceOnTimer = 2,
        /// <summary>A racer whose lap clock runs down to zero is out.</summary>
        WhenClockRunsOut = 3,
    }

    /// <summary>How a racer's lap clock runs.</summary>
    public enum LapClock
    {
        CountsUp = 0,
        /// <summary>Starts at the race's checkpoint time and runs down; checkpoints add to it.</summary>
        CountsDownFromCheckpointTime = 1,
        /// <summary>Starts at the elimination interval and runs down.</summary>
        CountsDownFromEliminationTime = 2,
    }

    /// <summary>The lap count a race type asks for at set-up (the level's lap rule replaces it afterwards).</summary>
    public enum LapCount { AsSet = 0, OneFewerThanRacers = 1, One = 2 }

    public RaceManager.RaceType Type { get; }
    /// <summary>Fewest racers on the grid; 0 leaves the count as asked.</summary>
    public int MinimumRacers { get; private init; }
    /// <summary>The player alone on the track.</summary>
    public bool SingleRacer { get; private init; }
    public LapCount Laps { get; private init; }
    /// <summary>No countdown: the player starts at the start point and crossing the line is the start signal.</summary>
    public bool FlyingStart { get; private init; }
    /// <summary>Lap after lap and never a finish; the best lap is kept as a ghost.</summary>
    public bool EndlessLaps { get; private init; }
    public bool RecordsReplay { get; private init; } = true;
    public LapClock Clock { get; private init; }
    /// <summary>
    /// The clock runs on over the line. A checkpoints clock is the time left to reach the next checkpoint,
    /// not a lap time: emptying it at the line would knock every racer out on the first frame of its next lap.
    /// </summary>
    public bool ClockCarriesOverLap { get; private init; }
    /// <summary>The name part that marks the checkpoints this race type counts; null: none count.</summary>
    public string? CountedCheckpointName { get; private init; }
    public KnockoutPolicy Knockout { get; private init; }
    public RankingKey Ranking { get; private init; }
    public HudLayout Hud { get; private init; }

    RaceRules(RaceManager.RaceType type) => Type = type;

    public bool ClockCountsDown => Clock != LapClock.CountsUp;

    /// <summary>Speed traps add each racer's speed to its record, which the positions are ordered by.</summary>
    public bool RecordsTrapSpeeds => Ranking == RankingKey.SpeedRecord;

    /// <summary>How a knock-out is told: "Bob has been Eliminated " or "Bob has been knocked out".</summary>
    public string KnockoutWording => Knockout == KnockoutPolicy.LastPlaceOnTimer ? "Eliminated " : "knocked out";

    /// <summary>The racers this race type puts on the grid when <paramref name="asked"/> were asked for.</summary>
    public int RacersFor(int asked)
    {
        if (SingleRacer) return 1;
        return MinimumRacers > 0 && asked < MinimumRacers ? MinimumRacers : asked;
    }

    /// <summary>The laps this race type asks for, from the laps set and the racers on the grid.</summary>
    public int LapsFor(int asked, int racers) => Laps switch
    {
        LapCount.OneFewerThanRacers => racers - 1,
        LapCount.One => 1,
        _ => asked,
    };

    /// <summary>Where a racer's lap clock starts in <paramref name="race"/>; null where the clock counts up from where it is.</summary>
    public float? LapClockStart(RaceManager race) => Clock switch
    {
        LapClock.CountsDownFromCheckpointTime => race.initialCheckpointTime,
        LapClock.CountsDownFromEliminationTime => race.eliminationTime,
        _ => null,
    };

    static readonly RaceRules[] ByType =
    {
        new(RaceManager.RaceType.Circuit),
        new(RaceManager.RaceType.LapKnockout)
        {
            MinimumRacers = 2, Laps = LapCount.OneFewerThanRacers, Knockout = KnockoutPolicy.LastPlaceEachLap,
        },
        new(RaceManager.RaceType.TimeTrial)
        {
            SingleRacer = true, FlyingStart = true, EndlessLaps = true, RecordsReplay = false, Hud = HudLayout.TimeTrial,
        },
        new(RaceManager.RaceType.SpeedTrap)
        {
            CountedCheckpointName = "SpeedTrap", Ranking = RankingKey.SpeedRecord,
        },
        new(RaceManager.RaceType.Checkpoints)
        {
            Laps = LapCount.One, Clock = LapClock.CountsDownFromCheckpointTime, ClockCarriesOverLap = true,
            CountedCheckpointName = "TimeCheckpoint", Knockout = KnockoutPolicy.WhenClockRunsOut, Hud = HudLayout.Checkpoints,
        },
        new(RaceManager.RaceType.Elimination)
        {
            MinimumRacers = 2, Clock = LapClock.CountsDownFromEliminationTime, Knockout = KnockoutPolicy.LastPlaceOnTimer,
            Hud = HudLayout.Elimination,
        },
    };

    /// <summary>The rules of <paramref name="type"/>; a value that names no race type (a damaged store) races as a circuit.</summary>
    public static RaceRules For(RaceManager.RaceType type)
    {
        int index = (int)type;
        return index >= 0 && index < ByType.Length ? ByType[index] : ByType[0];
    }
}
