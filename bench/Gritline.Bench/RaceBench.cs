using System.Diagnostics;
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Bench;

/// <summary>
/// The race logic of 100 racers in one frame: progress trackers, statistics (nodes, clocks, wrong way,
/// respawn checks) and the ranking sort, with the racers moved along the route by a plain mover. Then whole
/// DustBowl races of 6 and 24 of the game's own racers, tick by tick and part by part (<see cref="RaceTick"/>).
/// </summary>
public static class RaceBench
{
    const int Racers = 100;

    /// <summary>Moves a racer along the route at its own speed: the cost under test is the race's, not a driver's.</summary>
    sealed class Mover : Behaviour
    {
        public float speed;
        public float distance;
        WaypointCircuit? circuit;

        protected internal override void OnStart()
        {
            circuit = SceneObject.FindObjectOfType<WaypointCircuit>();
            distance = Transform.Position.Z;
        }

        protected internal override void OnFrame()
        {
            var race = RaceManager.instance;
            if (circuit == null || race == null || !race.raceStarted) return;
            distance += speed * GameTime.DeltaTime;
            var p = circuit.GetRoutePoint(distance);
            Transform.SetPositionAndRotation(p.position, EulerMath.LookRotation(p.direction, Vector3.UnitY));
        }
    }

    public static void Run(Action<string, double, string> report)
    {
        var engine = Engine.CreateHeadless();
        Preferences.Store = PreferenceStore.InMemory();
        Rng.SetSeed(11);
        Scenes.SetBuildOrder(new SceneDefinition("Bench", BuildScene));
        Scenes.LoadNow("Bench");
        var host = new HeadlessHost(engine);
        host.RunSeconds(6f);
        if (!RaceManager.instance!.raceStarted) throw new InvalidOperationException("the bench race did not start");

        const int frames = 3000;
        var sw = new Stopwatch();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        host.RunFrames(frames);
        sw.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;

        report("race.logic100.frame_us", sw.Elapsed.TotalMilliseconds * 1000.0 / frames, "us");
        report("race.logic100.alloc_bytes_per_frame", alloc / (double)frames, "bytes");

        RaceTick.Run(report, "dustbowl6", opponents: 5);
        RaceTick.Run(report, "dustbowl24", opponents: 23);
    }

    static void BuildScene()
    {
        // A 2-kilometre oval of 80 nodes, as long as a real track.
        var route = new SceneObject("Route");
        var items = new Transform?[80];
        for (int k = 0; k < items.Length; k++)
        {
            float a = k / (float)items.Length * MathF.Tau;
            var node = new SceneObject("Node");
            node.Transform.SetParent(route.Transform);
            node.Transform.Position = new Vector3(400f * MathF.Sin(a), 0f, 250f * MathF.Cos(a) - 250f);
            items[k] = node.Transform;
        }
        var circuit = route.AddComponent<WaypointCircuit>();
        circuit.waypointList.items = items;

        var grid = new SceneObject("Grid");
        for (int k = 0; k < Racers; k++)
        {
            var spot = new SceneObject("spot");
            spot.Transform.SetParent(grid.Transform);
            spot.Transform.Position = new Vector3(6f * (k % 4) - 9f, 0f, -10f - 4f * (k / 4));
        }

        new SceneObject("Ranks").AddComponent<RankManager>();
        Resources.RegisterText(RaceManager.RacerNamesResource, "Ann\nBob\nCid\nDee\nEve\nFay\nGus\nHal");
        var race = new SceneObject("Race").AddComponent<RaceManager>();
        race.pathContainer = route.Transform;
        race.spawnpointContainer = grid.Transform;
        race.totalRacers = Racers;
        race.countdownDelay = 0f;
        race.totalLaps = 50;
        race.playerCar = Template("Player", Tags.Player, 30f);
        race.opponentCars.Add(Template("Rival", Tags.Untagged, 25f));
    }

    static SceneObject Template(string name, string tag, float speed)
    {
        Resources.RegisterTemplate("Bench/" + name, () =>
        {
            var root = new SceneObject(name) { Tag = tag };
            root.AddComponent<Statistics>();
            root.AddComponent<ProgressTracker>();
            root.AddComponent<Mover>().speed = speed;
            return root;
        });
        return Resources.LoadTemplate("Bench/" + name)!;
    }
}
