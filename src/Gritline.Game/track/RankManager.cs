using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The race positions: every frame the active racers are sorted best first into <see cref="racerRanks"/>;
/// twice a second each racer's position is written into its statistics.
/// </summary>
public class RankManager : Behaviour
{
    /// <summary>Most racers a race can hold: the ranking is a pool of entries that never grows.</summary>
    public const int MaxRacers = 100;

    // Null once its object is gone or its engine was replaced: a stale one is never handed out.
    public static RankManager? instance { get => field.IfAlive(); set; }

    public List<Ranker> racerRanks = NewPool();
    public List<ProgressTracker> racerStats = new();
    public int totalRacers;
    public int currentRacers;

    // Knocked-out racers, latest first: they fill the ranking after the active racers, in the order they lasted.
    // A knock-out moves racers between these mid-race: they hold a full field from the start.
    readonly List<ProgressTracker> knockedOut = new(MaxRacers);
    readonly List<Statistics> found = new(MaxRacers);

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => CallRepeating(nameof(SetCarRank), 0.1f, 0.5f);

    /// <summary>Rebuilds the racer lists from the scene: at spawning and after every knock-out.</summary>
    public void RefreshRacerCount()
    {
        SceneObject.FindObjectsOfType(found);
        totalRacers = found.Count;
        for (int k = 0; k < found.Count; k++)
        {
            var stats = found[k];
            var tracker = stats.GetComponent<ProgressTracker>();
            if (tracker == null) continue;
            if (!stats.knockedOut)
            {
                if (!racerStats.Contains(tracker)) racerStats.Add(tracker);
            }
            else if (racerStats.Remove(tracker))
            {
                knockedOut.Insert(0, tracker);
            }
        }
        if (racerRanks.Count > totalRacers) racerRanks.RemoveRange(totalRacers, racerRanks.Count - totalRacers);
        currentRacers = racerStats.Count;
        PlaceKnockedOutBehindActive();
        // Rank at once, so a knock-out later in this frame already sees who is last among the racers left.
        Rank();
    }

    protected override void OnFrame() => Rank();

    void Rank()
    {
        int active = Math.Min(currentRacers, Math.Min(racerRanks.Count, racerStats.Count));
        for (int k = 0; k < active; k++) Fill(racerRanks[k], racerStats[k]);

        // Only the active range is sorted: the entries behind it describe knocked-out racers and must not
        // mix with the live ones, or a stale copy of a live racer could push another out of the ranking.
        SortBestFirst(racerRanks, active);
    }

    /// <summary>
    /// Insertion sort, best first. From one frame to the next the order barely changes, so this is about one
    /// pass; and unlike the framework's sort with a comparer it allocates nothing.
    /// </summary>
    static void SortBestFirst(List<Ranker> list, int count)
    {
        for (int k = 1; k < count; k++)
        {
            var entry = list[k];
            int j = k - 1;
            while (j >= 0 && Ranker.Compare(list[j], entry) < 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = entry;
        }
    }

    /// <summary>Hands out the positions 1 to <see cref="currentRacers"/> from the current ranking.</summary>
    public void SetCarRank()
    {
        int active = Math.Min(currentRacers, racerRanks.Count);
        bool finishingOrder = !RanksBySpeedRecord;
        for (int k = 0; k < active; k++)
        {
            var racer = racerRanks[k].racer;
            if (racer == null) continue;
            var stats = racer.GetComponent<Statistics>();
            if (stats == null) continue;
            // A place won at the line is final: a rival reaching the line a frame later, its distance already
            // rounded up to the whole race, must not take it over in the table.
            if (finishingOrder && stats.finishedRace) continue;
            stats.rank = k + 1;
        }
    }

    /// <summary>
    /// The place of a racer crossing the finish line at this moment. Positions are handed out only twice a
    /// second, so the one last given can still be the place of a rival passed in the final half-second.
    /// Ranked by distance, the racers already over the line keep their places and this one comes right
    /// after them; ranked by trap speeds, it is the racer's row by its record as it stands now.
    /// 0 when the racer is not among those still ranked.
    /// </summary>
    public int PlaceAtFinish(Statistics racer)
    {
        if (RanksBySpeedRecord)
        {
            Rank();
            return PlaceOf(racer.SceneObject);
        }
        int ahead = 0;
        bool ranked = false;
        for (int k = 0; k < racerStats.Count; k++)
        {
            var other = racerStats[k].myStats;
            if (ReferenceEquals(other, racer)) ranked = true;
            else if (other != null && other.finishedRace && !other.knockedOut) ahead++;
        }
        return ranked ? ahead + 1 : 0;
    }

    static bool RanksBySpeedRecord => RaceManager.instance is { } race && race.Exists && race.Rules.Ranking == RaceRules.RankingKey.SpeedRecord;

    /// <summary>
    /// The racer's row in the ranking as it stands now (1 = leading), or 0 when it is not among the racers still
    /// ranked. <see cref="Statistics.rank"/> is handed out only twice a second, so what the screen shows next to
    /// the ranked list reads the list itself and never contradicts it.
    /// </summary>
    public int PlaceOf(SceneObject? racer)
    {
        if (racer == null) return 0;
        int active = Math.Min(currentRacers, racerRanks.Count);
        for (int k = 0; k < active; k++)
            if (ReferenceEquals(racerRanks[k].racer, racer)) return k + 1;
        return 0;
    }

    /// <summary>
    /// The place the standings list shows for a racer in this very frame: its row in the ranking, or the place
    /// it was last given (<paramref name="stats"/>) when it is not ranked any more (knocked out) or there is no
    /// ranking. The HUD's position line and the labels over the racers read it, so they never disagree.
    /// </summary>
    public static int PlaceShown(SceneObject racer, Statistics? stats)
    {
        var ranks = instance;
        int place = ranks.Exists() ? ranks!.PlaceOf(racer) : 0;
        return place > 0 ? place : stats?.rank ?? 0;
    }

    void PlaceKnockedOutBehindActive()
    {
        int slot = currentRacers;
        for (int k = 0; k < knockedOut.Count && slot < racerRanks.Count; k++)
        {
            var tracker = knockedOut[k];
            if (!tracker.Exists()) continue;
            Fill(racerRanks[slot++], tracker);
        }
    }

    static void Fill(Ranker entry, ProgressTracker tracker)
    {
        var stats = tracker.myStats;
        entry.racer = tracker.SceneObject;
        entry.raceCompletion = tracker.raceCompletion - (stats != null ? stats.rank / 1000f : 0f);
        entry.speedRecord = stats != null ? stats.speedRecord : 0f;
    }

    static List<Ranker> NewPool()
    {
        var pool = new List<Ranker>(MaxRacers);
        for (int k = 0; k < MaxRacers; k++) pool.Add(new Ranker());
        return pool;
    }

    /// <summary>One line of the ranking; the entry objects are reused, the racer they describe changes.</summary>
    public class Ranker
    {
        public SceneObject? racer;
        public float raceCompletion;
        public float speedRecord;

        /// <summary>Orders by speed record in speed-trap races and by completion otherwise; NaN sorts lowest.</summary>
        public static int Compare(Ranker? x, Ranker? y)
        {
            if (ReferenceEquals(x, y)) return 0;
            if (x == null) return -1;
            if (y == null) return 1;
            var rm = RaceManager.instance;
            bool bySpeed = rm.Exists() && rm!.Rules.Ranking == RaceRules.RankingKey.SpeedRecord;
            return bySpeed ? Math.Sign(x.speedRecord.CompareTo(y.speedRecord)) : Math.Sign(x.raceCompletion.CompareTo(y.raceCompletion));
        }
    }
}
