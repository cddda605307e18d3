using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>How a fixture race is laid out; every field has the value most tests want.</summary>
public sealed class RaceSetup
{
    public RaceManager.RaceType raceType = RaceManager.RaceType.Circuit;
    public int racers = 4;
    public int spawnPoints = 4;
    public int opponentTemplates = 3;
    public int playerStartRank = 4;
    public RaceManager.PlayerSpawnPosition playerSpawn = RaceManager.PlayerSpawnPosition.Selected;
    public RaceManager.AISpawnType aiSpawn = RaceManager.AISpawnType.Order;
    public string? names = "Ann\nBob\nCid\nDee\nEve";
    public bool playerTemplate = true;
    public float playerSpeed = 30f;
    public float[] opponentSpeeds = { 25f, 20f, 15f };
    public bool checkpoints;
    public float countdownDelay = 3f;
    /// <summary>Size of the loop: 1 is the 160-unit loop.</summary>
    public float scale = 1f;
    public Action<RaceManager>? configure;
    /// <summary>Builds the race's HUD instead of the few bare texts (the game's own HUD, say).</summary>
    public Func<RaceUI>? hud;
}

/// <summary>
/// A race scene in a few lines: a 160-unit loop of 16 nodes starting mid-edge at the origin, a finish-line
/// trigger across it there, a grid behind the line, kinematic test racers, HUD texts and a sound table.
/// </summary>
public sealed class RaceFixture
{
    public const float Lap = 160f;
    public const string SceneName = "TestTrack";

    public readonly Engine engine;
    public readonly HeadlessHost host;
    public RaceManager race = null!;
    public RankManager ranks = null!;
    public RaceUI ui = null!;
    public SoundManager sounds = null!;
    public WaypointCircuit circuit = null!;
    public SceneObject finishLine = null!;
    public readonly List<SceneObject> opponentTemplates = new();
    public SceneObject? playerTemplate;
    public readonly List<SceneObject> checkpointObjects = new();

    readonly RaceSetup setup;

    RaceFixture(RaceSetup setup, bool sameEngine)
    {
        this.setup = setup;
        engine = sameEngine ? Engine.Current : Engine.CreateHeadless();
        host = new HeadlessHost(engine);
        Rng.SetSeed(7);
        GameTime.TimeScale = 1f;
    }

    /// <summary>
    /// Builds the race scene and loads it; <paramref name="sameEngine"/> keeps the running engine (and the
    /// templates it has built), as a race loaded from the menu does.
    /// </summary>
    public static RaceFixture Start(RaceSetup? setup = null, bool sameEngine = false)
    {
        var f = new RaceFixture(setup ?? new RaceSetup(), sameEngine);
        Scenes.SetBuildOrder(new SceneDefinition(SceneName, f.BuildScene));
        using (var log = Log.Capture())
        {
            Scenes.LoadNow(SceneName);
            if (f.engine.HookExceptions > 0) throw new InvalidOperationException(string.Join("\n", log.Lines));
        }
        return f;
    }

    /// <summary>The route as node positions: start mid-edge, up to (0,0,20), round the 40 by 40 square, back.</summary>
    public static Vector3[] RoutePoints(float scale = 1f)
    {
        Vector3[] corners = { new(0, 0, 0), new(0, 0, 20), new(40, 0, 20), new(40, 0, -20), new(0, 0, -20), new(0, 0, 0) };
        for (int c = 0; c < corners.Length; c++) corners[c] *= scale;
        var points = new List<Vector3>();
        for (int c = 0; c < corners.Length - 1; c++)
        {
            int steps = (int)(Vector3.Distance(corners[c], corners[c + 1]) / (10f * scale));
            for (int k = 0; k < steps; k++) points.Add(Vector3.Lerp(corners[c], corners[c + 1], k / (float)steps));
        }
        return points.ToArray();
    }

    void BuildScene()
    {
        circuit = RouteFixture.Build(RoutePoints(setup.scale));
        // Hooks wait for the end of the scene build; the grid is laid out along the route before that.
        circuit.CachePositionsAndDistances();
        circuit.numPoints = circuit.Waypoints.Length;
        if (setup.names != null) Resources.RegisterText(RaceManager.RacerNamesResource, setup.names);

        finishLine = new SceneObject("FinishLine") { Tag = Tags.FinishLine };
        var line = finishLine.AddComponent<BoxCollider>();
        line.Size = new Vector3(20f, 6f, 1f);
        line.IsTrigger = true;

        var grid = new SceneObject("Grid");
        for (int k = 0; k < setup.spawnPoints; k++)
        {
            var spot = new SceneObject("spot");
            spot.Transform.SetParent(grid.Transform);
            var at = circuit.GetRoutePoint(-25f - 5f * k);
            spot.Transform.SetPositionAndRotation(at.position, EulerMath.LookRotation(at.direction, Vector3.UnitY));
        }

        var checkpointContainer = new SceneObject("Checkpoints");
        if (setup.checkpoints) AddCheckpoints(checkpointContainer.Transform);

        if (setup.hud != null) ui = setup.hud();
        else
        {
            ui = new SceneObject("HUD").AddComponent<RaceUI>();
            ui.countdown = new SceneObject("Countdown").AddComponent<UiText>();
            ui.raceInfo = new SceneObject("RaceInfo").AddComponent<UiText>();
            ui.rewardText = new SceneObject("RewardText").AddComponent<UiText>();
        }

        var audio = new SceneObject("Sounds");
        audio.AddComponent<AudioSource>();
        sounds = audio.AddComponent<SoundManager>();
        foreach (var name in new[] { "countdown", "start", "checkpoint" })
            sounds.gameSounds.Add(new SoundManager.GameSounds { soundName = name, sound = Clip(name, 0.2f) });

        ranks = new SceneObject("Ranks").AddComponent<RankManager>();

        var controller = new SceneObject("RaceController");
        race = controller.AddComponent<RaceManager>();
        race._raceType = setup.raceType;
        race.totalRacers = setup.racers;
        race.playerStartRank = setup.playerStartRank;
        race._playerSpawnPosition = setup.playerSpawn;
        race._aiSpawnType = setup.aiSpawn;
        race.countdownDelay = setup.countdownDelay;
        race.pathContainer = circuit.Transform;
        race.spawnpointContainer = grid.Transform;
        race.checkpointContainer = checkpointContainer.Transform;
        race.startPoint = grid.Transform.ChildCount > 0 ? grid.Transform.GetChild(0) : null;
        if (setup.playerTemplate) race.playerCar = playerTemplate = Template("Quad", Tags.Player, setup.playerSpeed);
        for (int k = 0; k < setup.opponentTemplates; k++)
        {
            var template = Template("Rival" + (char)('A' + k), Tags.Untagged, setup.opponentSpeeds[k % setup.opponentSpeeds.Length]);
            opponentTemplates.Add(template);
            race.opponentCars.Add(template);
        }
        setup.configure?.Invoke(race);
    }

    void AddCheckpoints(Transform container)
    {
        container.SceneObject.AddComponent<CheckpointContainer>();
        foreach (var (d, kind) in new[] { (45f, Checkpoint.CheckpointType.TimeCheckpoint), (105f, Checkpoint.CheckpointType.Speedtrap) })
        {
            var at = circuit.GetRoutePoint(d);
            var o = new SceneObject(kind == Checkpoint.CheckpointType.Speedtrap ? "Checkpoint(SpeedTrap)" : "Checkpoint(TimeCheckpoint)");
            o.Transform.SetParent(container);
            o.Transform.SetPositionAndRotation(at.position, EulerMath.LookRotation(at.direction, Vector3.UnitY));
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(20f, 6f, 1f);
            box.IsTrigger = true;
            o.AddComponent<Checkpoint>().checkpointType = kind;
            checkpointObjects.Add(o);
        }
    }

    static SceneObject Template(string name, string tag, float speed)
    {
        var path = "Test/" + name;
        Resources.RegisterTemplate(path, () =>
        {
            var root = new SceneObject(name) { Tag = tag };
            var body = root.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            root.AddComponent<Statistics>();
            root.AddComponent<ProgressTracker>();
            root.AddComponent<TestDriver>().speed = speed;
            var wheel = new SceneObject("Wheel");
            wheel.Transform.SetParent(root.Transform);
            // On a part below the root, as on the game's vehicles: the race moves a racer's parts between layers.
            var shell = new SceneObject("Shell");
            shell.Transform.SetParent(root.Transform);
            shell.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 2.5f);
            return root;
        });
        return Resources.LoadTemplate(path)!;
    }

    public static AudioClip Clip(string name, float seconds) => AudioClip.Synthesize(name, seconds, 8000, t => 0.1f);

    // ---- looking at the race -----------------------------------------------------------------------

    public List<Statistics> Racers()
    {
        var list = new List<Statistics>();
        SceneObject.FindObjectsOfType(list);
        return list;
    }

    public Statistics Player => Racers().Single(r => r.Tag == Tags.Player);
    public IEnumerable<Statistics> Opponents => Racers().Where(r => r.Tag != Tags.Player);

    /// <summary>Runs until the start signal (the default countdown: 3 s delay, then 3, 2, 1, 0, "G0!").</summary>
    public void RunToStart() => Assert.True(host.RunUntil(() => race.raceStarted, 10f), "the race never started");

    public void RunSeconds(float seconds) => host.RunSeconds(seconds);
}
