using System.Numerics;
using Gritline.Game;
using Gritline.Game.Tests.Vehicles;
using Gritline.Platform;

namespace Gritline.Game.Tests.Drivers;

/// <summary>
/// A closed route walked out of straights and arcs on flat ground: its node positions, and the route
/// distances at which its named features (a hairpin, a brake zone) lie.
/// </summary>
public sealed class TrackShape
{
    public readonly List<Vector3> Points = new();
    public readonly Dictionary<string, (float from, float to)> Features = new();
    public float Length;

    Vector3 position;
    float heading; // degrees, 0 = +Z, positive turns right

    const float NodeSpacing = 5f;

    TrackShape Straight(float length, string? feature = null) => Walk(length, 0f, feature);

    /// <summary>An arc of <paramref name="degrees"/> (positive to the right) on <paramref name="radius"/> metres.</summary>
    TrackShape Arc(float radius, float degrees, string? feature = null) =>
        Walk(radius * MathF.Abs(degrees) * EulerMath.Deg2Rad, degrees, feature);

    TrackShape Walk(float length, float turn, string? feature)
    {
        int steps = Math.Max(1, (int)MathF.Round(length / NodeSpacing));
        float step = length / steps;
        if (feature != null) Features[feature] = (Length, Length + length);
        for (int k = 0; k < steps; k++)
        {
            Points.Add(position);
            // Half the turn before the step and half after keeps an arc's chords on its circle.
            heading += turn / steps / 2f;
            position += new Vector3(MathF.Sin(heading * EulerMath.Deg2Rad), 0f, MathF.Cos(heading * EulerMath.Deg2Rad)) * step;
            heading += turn / steps / 2f;
            Length += step;
        }
        return this;
    }

    /// <summary>Two 120 m straights joined by 40 m half circles: 491 m, driven clockwise.</summary>
    public static TrackShape Oval() => new TrackShape()
        .Straight(60f).Arc(40f, 180f).Straight(120f).Arc(40f, 180f).Straight(60f);

    /// <summary>
    /// 643 m of straights, sweepers, an S and a 12 m hairpin at the end of a 60 m straight whose last part
    /// is a brake zone.
    /// </summary>
    public static TrackShape Winding() => new TrackShape()
        .Straight(100f).Arc(30f, 90f).Straight(20f).Straight(40f, "brake zone").Arc(12f, 180f, "hairpin")
        .Straight(30f).Arc(15f, -90f).Straight(40f).Arc(15f, -90f).Straight(40f).Arc(20f, 90f)
        .Straight(36f).Arc(30f, 90f).Straight(60f).Arc(30f, 90f).Straight(20f);
}

/// <summary>
/// A race on a fixture route with real physics: flat dirt, the route, a finish line at the route's start, a
/// grid behind it, and quad bikes (or dirt bikes) of the vehicle fixtures, every one driven by the computer.
/// </summary>
public sealed class DrivingTrack
{
    public const string SceneName = "DrivingTrack";
    public const string QuadRacer = "DriverTests/Quad";
    public const string BikeRacer = "DriverTests/Bike";

    public readonly HeadlessHost host;
    public readonly TrackShape shape;
    public RaceManager race = null!;
    public WaypointCircuit circuit = null!;
    public SceneObject finishLine = null!;

    readonly int racers;
    readonly int laps;
    readonly bool bikes;
    readonly Action<DrivingTrack>? extras;

    DrivingTrack(TrackShape shape, int racers, int laps, bool bikes, Action<DrivingTrack>? extras)
    {
        host = DrivingScene.Fresh();
        this.shape = shape;
        this.racers = racers;
        this.laps = laps;
        this.bikes = bikes;
        this.extras = extras;
        GameTime.TimeScale = 1f;
    }

    /// <summary>Loads the race scene; the countdown runs for a second after the racers have settled.</summary>
    public static DrivingTrack Start(TrackShape shape, int racers = 1, int laps = 1, bool bikes = false,
        Action<DrivingTrack>? extras = null)
    {
        var t = new DrivingTrack(shape, racers, laps, bikes, extras);
        // The level sets the laps: one lap up to level 2, then one lap fewer than the level.
        if (laps > 1) Preferences.SetInt(PreferenceKeys.LevelId, laps + 1);
        Scenes.SetBuildOrder(new SceneDefinition(SceneName, t.Build));
        using (var log = Log.Capture())
        {
            Scenes.LoadNow(SceneName);
            if (Engine.Current.HookExceptions > 0) throw new InvalidOperationException(string.Join("\n", log.Lines));
        }
        return t;
    }

    void Build()
    {
        DrivingScene.FlatDirt(800f);
        circuit = RouteFixture.Build(shape.Points.ToArray());
        circuit.CachePositionsAndDistances();
        circuit.numPoints = circuit.Waypoints.Length;

        finishLine = new SceneObject("FinishLine") { Tag = Tags.FinishLine };
        var start = circuit.GetRoutePoint(0f);
        finishLine.Transform.SetPositionAndRotation(start.position + new Vector3(0f, 1f, 0f), Facing(start));
        var line = finishLine.AddComponent<BoxCollider>();
        line.Size = new Vector3(24f, 4f, 1f);
        line.IsTrigger = true;

        // Two columns, 8 m between rows, the first row 10 m behind the line.
        var grid = new SceneObject("Grid");
        for (int k = 0; k < racers; k++)
        {
            var spot = new SceneObject("Spot" + k);
            spot.Transform.SetParent(grid.Transform);
            var at = circuit.GetRoutePoint(-10f - 8f * k);
            var right = Vector3.Cross(Vector3.UnitY, at.direction);
            float side = k % 2 == 0 ? 2.5f : -2.5f;
            spot.Transform.SetPositionAndRotation(at.position + right * side + new Vector3(0f, 0.6f, 0f), Facing(at));
        }

        var controller = new SceneObject("RaceController");
        race = controller.AddComponent<RaceManager>();
        race.totalRacers = racers;
        race.playerStartRank = racers;
        race._playerSpawnPosition = RaceManager.PlayerSpawnPosition.Selected;
        race._aiSpawnType = RaceManager.AISpawnType.Order;
        race.countdownDelay = 0.5f;
        race.countdownFrom = 1;
        race.pathContainer = circuit.Transform;
        race.spawnpointContainer = grid.Transform;
        race.showRaceInfoMessages = false;
        race.enableReplay = false;
        race.playerCar = Racer(Tags.Player);
        for (int k = 1; k < racers; k++) race.opponentCars.Add(Racer(Tags.Untagged));
        _ = laps;
        extras?.Invoke(this);
    }

    static Quaternion Facing(WaypointCircuit.RoutePoint at) => EulerMath.LookRotation(at.direction, Vector3.UnitY);

    /// <summary>The fixture vehicle as a racer: statistics, progress tracker and a computer driver.</summary>
    SceneObject Racer(string tag)
    {
        string path = (bikes ? BikeRacer : QuadRacer) + tag;
        Resources.RegisterTemplate(path, () =>
        {
            var root = bikes ? Dirtbike.Build("Dirtbike") : Quadbike.Build("Quadbike");
            root.Tag = tag;
            root.AddComponent<Statistics>();
            root.AddComponent<ProgressTracker>();
            root.AddComponent<OpponentControl>();
            return root;
        });
        return Resources.LoadTemplate(path)!;
    }

    // ---- building blocks for the extras --------------------------------------------------------------

    /// <summary>A trigger box across the road over the route distances [from, to], holding a brake zone.</summary>
    public Brakezone AddBrakeZone(float from, float to, float targetSpeed, float brakeAmount = 1f)
    {
        var mid = circuit.GetRoutePoint((from + to) / 2f);
        var zone = new SceneObject("BrakeZone");
        zone.Transform.SetPositionAndRotation(mid.position + new Vector3(0f, 1f, 0f), Facing(mid));
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 4f, to - from);
        box.IsTrigger = true;
        var brakezone = zone.AddComponent<Brakezone>();
        brakezone.targetSpeed = targetSpeed;
        brakezone.brakeAmount = brakeAmount;
        return brakezone;
    }

    // ---- looking at the race -------------------------------------------------------------------------

    public List<Statistics> Racers()
    {
        var list = new List<Statistics>();
        SceneObject.FindObjectsOfType(list);
        return list;
    }

    public void RunToStart() => Assert.True(host.RunUntil(() => race.raceStarted, 10f, DrivingScene.Step), "the race never started");

    /// <summary>Horizontal distance from the route, found near the racer's tracked progress.</summary>
    public float OffRoute(Statistics racer)
    {
        var tracker = racer.GetComponent<ProgressTracker>()!;
        var p = racer.Transform.Position;
        float best = float.MaxValue;
        for (float d = tracker.progressDistance - 40f; d <= tracker.progressDistance + 40f; d += 1f)
        {
            var q = circuit.GetRoutePosition(d);
            best = MathF.Min(best, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)));
        }
        return best;
    }
}

/// <summary>Watches every racer of a race: laps, finishes, respawns (jumps of the body) and the worst distance from the route.</summary>
public sealed class RaceWatch
{
    readonly DrivingTrack track;
    readonly List<Statistics> racers;
    readonly Vector3[] last;
    public readonly int[] Respawns;
    public readonly float[] WorstOffRoute;
    public readonly float[] FinishTime;
    float clock;

    public RaceWatch(DrivingTrack track)
    {
        this.track = track;
        racers = track.Racers();
        last = racers.Select(r => r.Transform.Position).ToArray();
        Respawns = new int[racers.Count];
        WorstOffRoute = new float[racers.Count];
        FinishTime = Enumerable.Repeat(float.NaN, racers.Count).ToArray();
    }

    public IReadOnlyList<Statistics> Racers => racers;

    /// <summary>Runs until every racer finished or <paramref name="maxSeconds"/> passed; true when all finished.</summary>
    public bool RunUntilAllFinish(float maxSeconds)
    {
        const int framesPerLook = 5;
        for (float t = 0f; t < maxSeconds; t += framesPerLook * DrivingScene.Step)
        {
            track.host.RunFrames(framesPerLook, DrivingScene.Step);
            clock += framesPerLook * DrivingScene.Step;
            Look();
            if (racers.All(r => r.finishedRace)) return true;
        }
        return false;
    }

    void Look()
    {
        for (int k = 0; k < racers.Count; k++)
        {
            var r = racers[k];
            var p = r.Transform.Position;
            if (Vector3.Distance(p, last[k]) > 6f) Respawns[k]++;
            last[k] = p;
            if (r.finishedRace && float.IsNaN(FinishTime[k])) FinishTime[k] = clock;
            if (!r.finishedRace) WorstOffRoute[k] = MathF.Max(WorstOffRoute[k], track.OffRoute(r));
        }
    }

    public string Summary() => string.Join("; ", racers.Select((r, k) =>
        $"{r.Name}: lap {r.lap} finished {r.finishedRace} at {FinishTime[k]:0.0}s, respawns {Respawns[k]}, worst off-route {WorstOffRoute[k]:0.0} m, progress {r.GetComponent<ProgressTracker>()!.progressDistance:0}"));
}
