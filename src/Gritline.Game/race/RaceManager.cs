using System.Collections;
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The controller of a race scene: turns the race settings into a running race (set-up, countdown, start),
/// runs the elimination timer and the pause. What a race type changes is asked of its <see cref="Rules"/>.
/// The starting grid (RaceManager.Grid) and the race end, knock-outs, respawns and the time-trial ghost
/// (RaceManager.RaceEnd) are the other parts of this class.
/// </summary>
public partial class RaceManager : Behaviour
{
    public enum RaceType { Circuit = 0, LapKnockout = 1, TimeTrial = 2, SpeedTrap = 3, Checkpoints = 4, Elimination = 5 }
    public enum PlayerSpawnPosition { Randomized = 0, Selected = 1 }
    public enum AISpawnType { Randomized = 0, Order = 1 }

    public const string RacerNamesResource = "RacerNames";

    // Null once its object is gone or its engine was replaced: a stale one is never handed out.
    public static RaceManager? instance { get => field.IfAlive(); set; }

    public RaceType _raceType = RaceType.Circuit;
    public PlayerSpawnPosition _playerSpawnPosition = PlayerSpawnPosition.Randomized;
    public AISpawnType _aiSpawnType = AISpawnType.Randomized;
    public int totalLaps = 3;
    public int totalRacers = 4;
    public int playerStartRank = 4;
    public int countdownFrom = 3;
    public int currentCountdownTime;
    public float raceDistance;
    public float countdownDelay = 3f;
    public float countdownTimer = 1f;
    public float initialCheckpointTime = 10f;
    public float eliminationTime = 20f;
    public float eliminationCounter;
    public float ghostAlpha = 0.3f;
    /// <summary>
    /// Light the see-through ghost gives off, added to its own: a faint glow tells it from a racer seen through
    /// dust, which a copy of the player's own colours at low opacity alone does not. Black for none.
    /// </summary>
    public Color ghostGlow = Color.Black;
    public Transform? pathContainer;
    public Transform? spawnpointContainer;
    public Transform? checkpointContainer;
    public Transform? startPoint;
    public SceneObject? playerCar;
    public SceneObject? playerPointer;
    public SceneObject? opponentPointer;
    public SceneObject? racerName;
    public SceneObject? activeGhostCar;
    public List<SceneObject?> opponentCars = new();
    public List<Transform> spawnpoints = new();
    public List<RaceRewards> raceRewards = new();
    public List<string> opponentNamesList = new();
    public List<Statistics> eliminationList = new();
    public TextResource? opponentNames;
    public StringReader? nameReader;
    public string playerName = "You";
    /// <summary>Shader of the see-through ghost; "Transparent/Diffuse" when not set.</summary>
    public string? ghostShader;
    public Material? ghostMaterial;
    public bool startCountdown;
    public bool continueAfterFinish = true;
    public bool showRacerNames = true;
    public bool showRacerPointers = true;
    public bool showRaceInfoMessages = true;
    public bool forceWrongwayRespawn;
    public bool raceStarted;
    public bool raceCompleted;
    public bool racePaused;
    /// <summary>Set while a panel over the race display holds the race (the nitro offer): frozen at once, no pause panel.</summary>
    public bool raceHeld;
    public bool raceKO;
    public bool loadRacePreferences;
    public bool allowDuplicateRacers;
    public bool enableGhostVehicle = true;
    /// <summary>Time trials race the best lap kept from earlier runs on this track with this vehicle.</summary>
    public bool keepBestLapGhosts = true;
    public bool useGhostMaterial;
    public bool enableReplay = true;
    public bool viewingReplay;

    /// <summary>What the race type of this race changes: laps, clocks, checkpoints, knock-outs, ranking, HUD.</summary>
    public RaceRules Rules => RaceRules.For(_raceType);

    readonly List<Statistics> racers = new();
    readonly List<RacerName> labelsFound = new(RankManager.MaxRacers);
    readonly List<Transform> nodes = new();

    protected override void OnCreate()
    {
        instance = this;
        MakeRespawns();
        GameLayers.Apply();
        if (!loadRacePreferences) return;
        var loader = SceneObject.FindObjectOfType<DataLoader>();
        if (loader != null) loader.LoadRacePreferences();
        else Log.Warning("Add a DataLoader component to your scene to load race preferences!");
    }

    protected override void OnStart()
    {
        InitializeRace();
        // The level decides the lap count of every race type, whatever the settings said.
        totalLaps = RaceLevel.LapsForStoredLevel();
    }

    /// <summary>The laps a race at <paramref name="level"/> runs: one up to level 2, then one fewer than the level.</summary>
    public static int LapsForLevel(int level) => RaceLevel.LapsFor(level);

    public void InitializeRace()
    {
        var rules = Rules;
        totalRacers = rules.RacersFor(totalRacers);
        totalLaps = rules.LapsFor(totalLaps, totalRacers);
        if (!rules.RecordsReplay) enableReplay = false;
        if (rules.Knockout == RaceRules.KnockoutPolicy.LastPlaceOnTimer) eliminationCounter = eliminationTime;
        ConfigureNodes();
        SpawnRacers();
    }

    /// <summary>Turns every route node to face the next one and measures the closed route.</summary>
    public void ConfigureNodes()
    {
        if (pathContainer == null)
        {
            Log.Error("RaceManager has no path container; the route nodes are not set up.");
            return;
        }
        Statistics.CollectBelow(pathContainer, nodes);
        for (int k = 0; k < nodes.Count; k++)
        {
            var next = nodes[(k + 1) % nodes.Count];
            var direction = next.Position - nodes[k].Position;
            if (direction.LengthSquared() > 1e-12f) nodes[k].Rotation = EulerMath.LookRotation(direction, Vector3.UnitY);
        }
        var circuit = pathContainer.SceneObject.GetComponent<WaypointCircuit>();
        if (circuit?.distances is { Length: > 0 } distances) raceDistance = distances[^1];
        else Log.Error($"'{pathContainer.Name}' carries no WaypointCircuit with two or more waypoints; the race distance stays {raceDistance}.");
    }

    public IEnumerator Countdown(float delay)
    {
        if (Rules.FlyingStart) yield break;
        yield return Wait.Seconds(delay);
        startCountdown = true;
        currentCountdownTime = countdownFrom + 1;
        while (startCountdown)
        {
            countdownTimer -= GameTime.DeltaTime;
            if (currentCountdownTime < 1)
            {
                startCountdown = false;
                RaceCues.SetCountdown("G0!");
                RaceCues.Play("start");
                StartRace();
                yield return Wait.Seconds(1f);
                RaceCues.SetCountdown("");
                yield break;
            }
            if (countdownTimer < 0.01f)
            {
                currentCountdownTime--;
                countdownTimer = 1f;
                if (currentCountdownTime >= 1)
                {
                    RaceCues.SetCountdown(currentCountdownTime.ToString());
                    RaceCues.Play("countdown");
                }
            }
            yield return Wait.Frame;
        }
    }

    /// <summary>The start signal: every vehicle may be driven, the replay records, the clocks run.</summary>
    public void StartRace()
    {
        SceneObject.FindObjectsOfType(racers);
        bool eliminating = Rules.Knockout == RaceRules.KnockoutPolicy.LastPlaceOnTimer;
        for (int k = 0; k < racers.Count; k++)
        {
            var racer = racers[k];
            var vehicle = racer.GetComponent<VehicleController>();
            if (vehicle != null) vehicle.controllable = true;
            if (eliminating) eliminationList.Add(racer);
            racer.PrepareKnockoutTexts(racer.SceneObject.Name, Rules.KnockoutWording);
        }
        var replay = GetComponent<ReplayManager>();
        if (enableReplay && replay != null)
        {
            replay.AddRacers(racers.ToArray());
            replay.record = true;
        }
        raceStarted = true;
    }

    protected override void OnFrame()
    {
        if (Rules.Knockout == RaceRules.KnockoutPolicy.LastPlaceOnTimer) CalculateEliminationTime();
    }

    public void CalculateEliminationTime()
    {
        if (!raceStarted || raceCompleted) return;
        eliminationCounter -= GameTime.DeltaTime;
        if (eliminationCounter > 0f) return;
        eliminationCounter = eliminationTime;
        var ranking = RankManager.instance;
        if (ranking.Exists() && ranking!.currentRacers > 1)
        {
            var last = LastPlace();
            if (last != null) KnockoutRacer(last);
        }
        AllOpponentsEliminated();
    }

    public void PauseRace()
    {
        racePaused = !racePaused;
        RaceCues.ShowPanels();
        if (racePaused)
        {
            // The race goes on behind the pause panel for five seconds before it freezes.
            CallLater(nameof(timscaleFun), 5f);
            RaceCues.Mute();
            return;
        }
        GameTime.TimeScale = 1f;
        RaceCues.RestoreVolume();
    }

    public void timscaleFun() => GameTime.TimeScale = racePaused || raceHeld ? 0f : 1f;

    /// <summary>
    /// Holds the race behind a panel that is not the pause panel (the nitro offer) and lets it go on from there:
    /// unlike the pause it freezes at once, since the player reading the panel has let go of the vehicle.
    /// </summary>
    public void HoldRace(bool held)
    {
        if (raceHeld == held) return;
        raceHeld = held;
        // The panels are set again as on a pause: the key that closes the panel (Return on a button) is then
        // no call for a respawn, and the race display takes no selection.
        RaceCues.ShowPanels();
        if (held)
        {
            GameTime.TimeScale = 0f;
            RaceCues.Mute();
            return;
        }
        if (racePaused) return;
        GameTime.TimeScale = 1f;
        RaceCues.RestoreVolume();
    }

    // The time scale outlives the scene: a race left while held must not freeze the next one.
    protected override void OnDestroy()
    {
        if (raceHeld && !racePaused) GameTime.TimeScale = 1f;
        base.OnDestroy();
    }

    /// <summary>The game's one time format: minutes, seconds and hundredths, "01:23:50" for 83.5 s.</summary>
    public static string FormatTime(float time)
    {
        SplitTime(time, out int minutes, out int seconds, out int hundredths);
        return FormatTime(minutes, seconds, hundredths);
    }

    /// <summary>The fields of <see cref="FormatTime(float)"/>; negative times give negative fields.</summary>
    internal static void SplitTime(float time, out int minutes, out int seconds, out int hundredths)
    {
        minutes = (int)MathF.Floor(time / 60f);
        seconds = (int)time % 60;
        hundredths = (int)(time * 100f) % 100;
    }

    internal static string FormatTime(int minutes, int seconds, int hundredths) =>
        string.Format("{0:00}:{1:00}:{2:00}", minutes, seconds, hundredths);
}
