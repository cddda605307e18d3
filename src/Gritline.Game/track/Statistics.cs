using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// A racer's race record (position, lap, checkpoints, clocks, speed record, flags) and the rules that act on
/// one racer: node and lap counting, the clocks, checkpoints, finishing, best laps, wrong way and respawns.
/// </summary>
public class Statistics : Behaviour
{
    public int rank;
    public int lap;
    public int checkpoint;
    /// <summary>
    /// The last lap's time as the HUD shows it ("01:23:50"), or null before the first lap. Every racer
    /// finishes laps; the text is made only when somebody reads it, so the laps of the pack cost nothing.
    /// </summary>
    public string? prevLapTime
    {
        get => prevLapText ??= prevLapSeconds is float seconds ? RaceManager.FormatTime(seconds) : null;
        set
        {
            prevLapText = value;
            prevLapSeconds = null;
        }
    }
    public float lapTimeCounter;
    public float totalTimeCounter;
    public float currentBestTime;
    public float registerDistance = 10f;
    public float reviveTimer;
    public float wrongwayTimer;
    public Transform? lastPassedNode;
    public Transform? target;
    public int currentNodeNumber;
    public List<Transform> path = new();
    public List<bool> passednodes = new();
    public List<Transform> checkpoints = new();
    public List<bool> passedcheckpoints = new();
    public bool finishedRace;
    public bool knockedOut;
    public bool goingWrongway;
    public bool passedAllNodes;
    public float speedRecord;

    // The clocks are formatted when somebody reads them and only when they changed: racers nobody looks at
    // cost nothing, and the HUD gets the same string object while the hundredths stand still.
    readonly FormattedTime lapTimeText = new();
    readonly FormattedTime totalTimeText = new();
    readonly List<Transform> walk = new();
    string? prevLapText;
    float? prevLapSeconds;

    /// <summary>The last lap's time in seconds, for a readout that writes it without a string; false before the first lap.</summary>
    public bool TryGetPrevLapSeconds(out float seconds)
    {
        seconds = prevLapSeconds ?? 0f;
        return prevLapSeconds != null;
    }

    /// <summary>The lap clock as the HUD shows it ("01:23:50").</summary>
    public string currentLapTime => lapTimeText.Of(lapTimeCounter);

    /// <summary>The race clock as the HUD shows it.</summary>
    public string totalRaceTime => totalTimeText.Of(totalTimeCounter);

    bool IsPlayer => SceneObject.Tag == Tags.Player;

    protected override void OnEnable()
    {
        if (!RaceManager.instance.Exists())
        {
            Enabled = false;
            return;
        }
        FindPath();
        FindCheckpoints();
        Initialize();
        PrepareCheckpointMessages();
    }

    public void Initialize()
    {
        var race = RaceManager.instance!;
        lap = 1;
        if (race.Rules.LapClockStart(race) is float start) lapTimeCounter = start;
    }

    public void FindPath()
    {
        path.Clear();
        passednodes.Clear();
        var container = RaceManager.instance!.pathContainer;
        if (container == null) return;
        CollectBelow(container, path);
        for (int k = 0; k < path.Count; k++) passednodes.Add(false);
        lastPassedNode = path.Count > 0 ? path[0] : null;
    }

    public void FindCheckpoints()
    {
        checkpoints.Clear();
        passedcheckpoints.Clear();
        var race = RaceManager.instance!;
        if (race.checkpointContainer == null) return;
        string? wanted = race.Rules.CountedCheckpointName;
        if (wanted == null) return;
        CollectBelow(race.checkpointContainer, walk);
        foreach (var t in walk)
            if (t.Name.Contains(wanted, StringComparison.Ordinal)) checkpoints.Add(t);
        for (int k = 0; k < checkpoints.Count; k++) passedcheckpoints.Add(false);
    }

    protected override void OnFrame()
    {
        GetPath();
        CalculateRaceTimes();
        CalculateAngleDifference();
        Revive();
    }

    /// <summary>Counts the next route node as passed once the progress target comes near it.</summary>
    public void GetPath()
    {
        if (path.Count == 0 || target == null) return;
        var node = path[currentNodeNumber];
        if (Vector3.Distance(target.Position, node.Position) <= registerDistance)
        {
            passednodes[currentNodeNumber] = true;
            lastPassedNode = path[(currentNodeNumber - 1 + path.Count) % path.Count];
            currentNodeNumber++;
        }
        passedAllNodes = passednodes[^1];
        if (currentNodeNumber >= path.Count) currentNodeNumber = 0;
    }

    public void CalculateRaceTimes()
    {
        var race = RaceManager.instance!;
        if (!race.raceStarted || knockedOut || finishedRace) return;
        float dt = GameTime.DeltaTime;
        var rules = race.Rules;
        if (rules.ClockCountsDown)
        {
            lapTimeCounter -= dt;
            if (rules.Knockout == RaceRules.KnockoutPolicy.WhenClockRunsOut && lapTimeCounter <= 0f)
            {
                knockedOut = true;
                race.KnockoutRacer(SceneObject);
            }
        }
        else
        {
            lapTimeCounter += dt;
        }
        totalTimeCounter += dt;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.FinishLine && passedAllNodes) NewLap();

        var marker = other.GetComponent<Checkpoint>();
        if (marker == null) return;
        int index = checkpoints.IndexOf(other.Transform);
        if (index < 0 || passedcheckpoints[index]) return;
        passedcheckpoints[index] = true;
        RegisterCheckpoint(marker.checkpointType, marker.timeToAdd);
    }

    public void NewLap()
    {
        var race = RaceManager.instance!;
        var rules = race.Rules;
        if (IsPlayer && IsTimedLap(rules)) CheckForBestTime(lapTimeCounter);
        if (rules.Knockout == RaceRules.KnockoutPolicy.LastPlaceEachLap) KnockoutLastPlace();

        for (int k = 0; k < passednodes.Count; k++) passednodes[k] = false;
        for (int k = 0; k < passedcheckpoints.Count; k++) passedcheckpoints[k] = false;

        if (rules.EndlessLaps)
        {
            if (race.enableGhostVehicle) GhostVehicleLogic();
            lap++;
        }
        else if (lap < race.totalLaps)
        {
            lap++;
            if (lap == race.totalLaps && race.showRaceInfoMessages && IsPlayer) RaceCues.ShowInfo("Final Lap!", 2f);
        }
        else if (!knockedOut && !finishedRace)
        {
            FinishRace();
        }

        prevLapSeconds = lapTimeCounter;
        prevLapText = null;
        if (!rules.ClockCarriesOverLap) lapTimeCounter = 0f;
    }

    /// <summary>
    /// Only a lap the player drove, against a clock that counts the lap up, is a lap time: a countdown's rest
    /// (Checkpoints, Elimination) is not, nor a lap driven home by the computer after the finish or a knock-out.
    /// </summary>
    bool IsTimedLap(RaceRules rules) => !rules.ClockCountsDown && !finishedRace && !knockedOut;

    /// <summary>Keeps the player's best lap on this track in the store.</summary>
    public void CheckForBestTime(float lapTime)
    {
        // A lap of no time, less, or none at all could never be beaten and would stand forever.
        if (!(lapTime > 0f) || !float.IsFinite(lapTime)) return;
        string track = Scenes.ActiveName;
        if (BestLapRecord.Seconds(track) == 0f)
        {
            BestLapRecord.Store(track, lapTime, MathF.Abs(lapTime));
            if (RaceManager.instance!.showRaceInfoMessages) RaceCues.ShowInfo("New best time!", 2f);
        }
        // A first lap below zero (a clock that ran down) was kept as its size: the lap itself is faster still.
        if (BestLapRecord.Seconds(track) <= lapTime) return;
        BestLapRecord.Store(track, lapTime, lapTime);
        if (RaceManager.instance!.showRaceInfoMessages) RaceCues.ShowInfo("New best time!", 2f);
    }

    public void RegisterCheckpoint(Checkpoint.CheckpointType type, float timeAdd)
    {
        if (finishedRace || knockedOut) return;
        var race = RaceManager.instance!;
        if (type == Checkpoint.CheckpointType.TimeCheckpoint)
        {
            checkpoint++;
            lapTimeCounter += timeAdd;
            if (!IsPlayer) return;
            RaceCues.Play("checkpoint");
            if (race.showRaceInfoMessages) RaceCues.ShowInfo(TimeAddedMessage(timeAdd), 1f);
        }
        else if (race.Rules.RecordsTrapSpeeds)
        {
            float speed = CurrentSpeed();
            speedRecord += speed;
            if (!IsPlayer) return;
            RaceCues.Play("checkpoint");
            if (race.showRaceInfoMessages) RaceCues.ShowInfo(TrapSpeedMessage(speed), 1f);
        }
    }

    // A track's checkpoints add the same few times and the traps read whole miles per hour: their messages are
    // made once and shown again at every checkpoint.
    string? timeAddedText;
    float timeAddedFor = float.NaN;
    static readonly string?[] trapSpeedTexts = new string?[500];

    string TimeAddedMessage(float timeAdd)
    {
        if (timeAddedText == null || BitConverter.SingleToInt32Bits(timeAdd) != BitConverter.SingleToInt32Bits(timeAddedFor))
        {
            timeAddedFor = timeAdd;
            timeAddedText = "+ " + RaceManager.FormatTime(timeAdd);
        }
        return timeAddedText;
    }

    static string TrapSpeedMessage(float speed)
    {
        int mph = (int)speed;
        if (mph != speed || mph < 0 || mph >= trapSpeedTexts.Length) return "+ " + speed.ToString("G7") + " mph";
        return trapSpeedTexts[mph] ??= "+ " + speed.ToString("G7") + " mph";
    }

    string? knockoutFor, knockoutName, knockoutMessage;

    /// <summary>Makes this racer's knock-out name ("Rider(K.O)") and message now, at the start: a knock-out then makes no text.</summary>
    internal void PrepareKnockoutTexts(string name, string wording)
    {
        knockoutFor = name;
        knockoutName = name + "(K.O)";
        knockoutMessage = name + " has been " + wording;
    }

    /// <summary>The knock-out name and message for <paramref name="name"/>, made now if the start did not make them.</summary>
    internal (string Name, string Message) KnockoutTexts(string name, string wording)
    {
        if (!string.Equals(name, knockoutFor, StringComparison.Ordinal) || knockoutMessage == null ||
            !knockoutMessage.EndsWith(wording, StringComparison.Ordinal))
            PrepareKnockoutTexts(name, wording);
        return (knockoutName!, knockoutMessage!);
    }

    /// <summary>Makes the messages of this race's checkpoints now, at set-up: whoever drives may be shown them.</summary>
    void PrepareCheckpointMessages()
    {
        var race = RaceManager.instance;
        if (race == null || !race.showRaceInfoMessages) return;
        for (int k = 0; k < checkpoints.Count; k++)
        {
            var marker = checkpoints[k].SceneObject.GetComponent<Checkpoint>();
            if (marker == null) continue;
            if (marker.checkpointType == Checkpoint.CheckpointType.TimeCheckpoint) TimeAddedMessage(marker.timeToAdd);
        }
        if (race.Rules.RecordsTrapSpeeds)
            for (int mph = 0; mph < 300; mph++) TrapSpeedMessage(mph);
    }

    /// <summary>In a lap knock-out, the racer second to last completing a lap knocks out the last one.</summary>
    public void KnockoutLastPlace()
    {
        // Only the race itself knocks out: a racer driving on after its finish or knock-out (its position
        // no longer given out) must not, and a racer that has finished cannot be knocked out of the race.
        if (finishedRace || knockedOut) return;
        var ranking = RankManager.instance;
        if (!ranking.Exists() || rank != ranking!.currentRacers - 1) return;
        if (rank < 0 || rank >= ranking.racerRanks.Count) return;
        var last = ranking.racerRanks[rank].racer;
        var lastStats = last?.GetComponent<Statistics>();
        if (last == null || lastStats == null || lastStats.finishedRace) return;
        RaceManager.instance!.KnockoutRacer(last);
    }

    /// <summary>The ghost always replays the best lap of this run: keep this lap's recording only if it was faster.</summary>
    public void GhostVehicleLogic()
    {
        var ghost = GetComponent<GhostVehicle>();
        var race = RaceManager.instance!;
        bool faster = lap > 1 && lapTimeCounter < currentBestTime;
        bool slower = lap > 1 && lapTimeCounter > currentBestTime;
        if (lap == 1 || faster)
        {
            currentBestTime = lapTimeCounter;
            ghost?.CacheValues();
            race.CreateGhostVehicle(SceneObject);
        }
        else if (slower)
        {
            ghost?.UseCachedValues();
            race.CreateGhostVehicle(SceneObject);
        }
        ghost?.ClearValues();
    }

    public void FinishRace()
    {
        var race = RaceManager.instance!;
        // The place is the one taken at the line, not the one handed out up to half a second ago.
        var ranking = RankManager.instance;
        int place = ranking.Exists() ? ranking!.PlaceAtFinish(this) : 0;
        if (place > 0) rank = place;
        if (IsPlayer) race.EndRace(rank);
        if (race.continueAfterFinish) AIMode();
        else SetControllable(false);
        finishedRace = true;
    }

    /// <summary>The computer takes the wheel.</summary>
    public void AIMode()
    {
        var player = GetComponent<PlayerControl>();
        if (player != null) player.Enabled = false;
        var opponent = GetComponent<OpponentControl>();
        if (opponent != null) opponent.Enabled = true;
        else SceneObject.AddComponent<OpponentControl>();
    }

    /// <summary>The player takes the wheel.</summary>
    public void PlayerMode()
    {
        var opponent = GetComponent<OpponentControl>();
        if (opponent != null) opponent.Enabled = false;
        var player = GetComponent<PlayerControl>();
        if (player != null) player.Enabled = true;
        else SceneObject.AddComponent<PlayerControl>();
    }

    /// <summary>Flags the racer after a second of driving against the route at 5 units per second or more.</summary>
    public void CalculateAngleDifference()
    {
        goingWrongway = wrongwayTimer >= 1f;
        if (target == null) return;
        float difference = MathF.Abs(Transform.EulerAngles.Y - target.EulerAngles.Y);
        bool against = difference >= 120f && difference <= 230f;
        if (against && RacerParts.Speed(SceneObject) >= 5f) wrongwayTimer += GameTime.DeltaTime;
        else wrongwayTimer = 0f;
    }

    /// <summary>Puts back a racer that has lain on its roof (or driven the wrong way, if the race says so) for 2.5 s.</summary>
    public void Revive()
    {
        if (finishedRace && knockedOut) return;
        var race = RaceManager.instance!;
        float roll = Transform.LocalEulerAngles.Z;
        bool upsideDown = roll > 80f && roll < 280f;
        if (upsideDown || (race.forceWrongwayRespawn && goingWrongway))
        {
            reviveTimer += GameTime.DeltaTime;
            if (reviveTimer >= 2.5f)
            {
                if (lastPassedNode != null) race.RespawnRacer(Transform, lastPassedNode, 3f);
                reviveTimer = 0f;
            }
        }
        else
        {
            reviveTimer = 0f;
        }
    }

    float CurrentSpeed() => GetComponent<VehicleController>()?.currentSpeed ?? 0f;

    void SetControllable(bool value)
    {
        var vehicle = GetComponent<VehicleController>();
        if (vehicle != null) vehicle.controllable = value;
    }

    /// <summary>Every transform below <paramref name="container"/>, depth first, the container itself left out.</summary>
    internal static void CollectBelow(Transform container, List<Transform> into)
    {
        into.Clear();
        container.CollectDepthFirst(into);
        into.RemoveAt(0);
    }
}
