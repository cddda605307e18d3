using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// A finished race's replay as a file keeps it: what race it was, who drove what, and every racer's pose and
/// wheel tracks. Made from the live <see cref="ReplayManager"/> to be saved, or read from a file to be watched.
/// </summary>
public sealed class ReplayRecording
{
    public sealed class Racer
    {
        /// <summary>The racer's display name in that race.</summary>
        public string name = "";
        /// <summary>The vehicle model ("Quadbike1"), the name its templates go by.</summary>
        public string vehicle = "";
        public bool isPlayer;
        /// <summary>Wheels the vehicle had; 0 means it has no wheel track.</summary>
        public int wheelCount;
        public bool hasChassis;
        /// <summary>The garage paint it wore (an index of its paint jobs); -1 for an opponent's, or a replay too old to say.</summary>
        public int paint = -1;
        /// <summary>The garage upgrade level it raced with (0: factory tuning, or a replay too old to say).</summary>
        public int upgradeLevel;
        public ChunkedList<ReplayManager.RacerPositions> poses = new();
        public ChunkedList<ReplayManager.WheelRotations> wheels = new();
    }

    /// <summary>The replay file format it was read from (the current one for a recording made here).</summary>
    public int formatVersion = ReplayFile.FormatVersion;
    public string gameVersion = GameVersion;
    public string track = "";
    public string raceType = "";
    public DateTime recordedAt = DateTime.UtcNow;
    /// <summary>The player's place at the finish; 0 when it is not known.</summary>
    public int place;
    public int laps;
    /// <summary>For a kept best-lap ghost, that lap's time in seconds; 0 for a race replay.</summary>
    public float bestLap;
    /// <summary>Seconds between two frame records: the physics step it was recorded at.</summary>
    public float tickLength = 0.02f;
    public readonly List<Racer> racers = new();

    /// <summary>Frame records per racer; for a summary read without its records, the number the file declares.</summary>
    public int Ticks => racers.Count > 0 && racers[0].poses.Count > 0 ? racers[0].poses.Count : declaredTicks;

    internal int declaredTicks;

    /// <summary>How long the recording plays, to the millisecond (a float step times a count is a hair short).</summary>
    public TimeSpan Length => TimeSpan.FromSeconds(Math.Round(Ticks * (double)tickLength, 3));

    public static string GameVersion
    {
        get
        {
            var v = typeof(ReplayRecording).Assembly.GetName().Version;
            return v == null ? "0.0.0" : $"{v.Major}.{v.Minor}.{v.Build}";
        }
    }

    /// <summary>
    /// The replay of the race that was just run, sharing the live tracks (nothing is copied): valid as long as
    /// the scene lives.
    /// </summary>
    public static ReplayRecording FromRace(ReplayManager replay)
    {
        var race = RaceManager.instance;
        var rec = new ReplayRecording
        {
            track = Scenes.ActiveName,
            raceType = race.Exists() ? race!._raceType.ToString() : "",
            laps = race.Exists() ? race!.totalLaps : 0,
            place = replay.playerPlace,
            tickLength = GameTime.FixedDeltaTime,
            recordedAt = replay.recordedAt,
        };
        foreach (var slot in replay.racers)
        {
            rec.racers.Add(new Racer
            {
                name = slot.name,
                vehicle = slot.vehicle,
                isPlayer = slot.isPlayer,
                wheelCount = slot.vehicleWheels.Count,
                hasChassis = slot.motorbikeChassis != null,
                paint = slot.paint,
                upgradeLevel = slot.upgradeLevel,
                poses = slot.racerPosition,
                wheels = slot.wheelRotations,
            });
        }
        return rec;
    }
}
