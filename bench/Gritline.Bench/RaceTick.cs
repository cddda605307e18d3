using System.Diagnostics;
using Gritline.Content;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Bench;

/// <summary>
/// Where a race tick goes: a DustBowl race of the game's own content, every racer driven by the computer, run
/// headless at one physics tick a frame. Each hook and module is timed and put in one of the parts (physics,
/// vehicles, drivers, race, effects, other: cameras, HUD, the engine's own bookkeeping); the same bodies,
/// colliders and terrain then step alone, so the whole tick can be set against its physics.
/// </summary>
static class RaceTick
{
    const float Tick = 0.02f;
    const int WarmTicks = 10 * 50;     // the tiered JIT settles on the race's hot code
    const int MeasuredTicks = 30 * 50;
    const int PhysicsOnlyTicks = 5 * 50;

    public static readonly string[] Parts = { "physics", "vehicles", "drivers", "race", "effects", "other" };

    public static void Run(Action<string, double, string> report, string name, int opponents)
    {
        var engine = StartRace(opponents);
        var host = new HeadlessHost(engine);
        host.RunFrames(WarmTicks, Tick);

        var sink = new PartCosts();
        engine.CostSink = sink;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        long start = Stopwatch.GetTimestamp();
        host.RunFrames(MeasuredTicks, Tick);
        long whole = Stopwatch.GetTimestamp() - start;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        collections = GC.CollectionCount(0) - collections;
        engine.CostSink = null;

        var racers = new List<Statistics>();
        SceneObject.FindObjectsOfType(racers);
        report($"race.{name}.racers", racers.Count, "count");
        double tickUs = Micro(whole) / MeasuredTicks;
        report($"race.{name}.tick_us", tickUs, "us");
        long timed = 0;
        for (int p = 0; p < Parts.Length - 1; p++)
        {
            report($"race.{name}.{Parts[p]}", Micro(sink.Ticks[p]) / MeasuredTicks, "us");
            timed += sink.Ticks[p];
        }
        report($"race.{name}.other", Micro(whole - timed) / MeasuredTicks, "us");
        report($"race.{name}.alloc_bytes_per_tick", bytes / (double)MeasuredTicks, "bytes");
        report($"race.{name}.gc_collections", collections, "count");

        // The physics alone: the vehicles keep the torques and steering their drivers last gave them.
        var world = engine.Physics;
        long physicsStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < PhysicsOnlyTicks; i++) world.StepForBenchmark(Tick);
        double physicsUs = Micro(Stopwatch.GetTimestamp() - physicsStart) / PhysicsOnlyTicks;
        report($"race.{name}.physics_only_us", physicsUs, "us");
        report($"race.{name}.vs_physics_only", physicsUs > 0 ? tickUs / physicsUs : 0, "x");
    }

    static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>A Circuit race on DustBowl in a throwaway store, the player's vehicle handed to the computer at once.</summary>
    static Engine StartRace(int opponents)
    {
        Preferences.Store = PreferenceStore.InMemory();
        PlayerData.LoadCurrency();
        Preferences.SetInt(PreferenceKeys.LevelId, 4);
        Preferences.SetString(PreferenceKeys.RaceType, nameof(RaceManager.RaceType.Circuit));
        Preferences.SetInt(PreferenceKeys.Opponents, opponents);
        Preferences.SetString(PreferenceKeys.PlayerVehicle, VehicleCatalog.DefaultVehicle);
        Rng.SetSeed(1);
        var engine = Engine.CreateHeadless();
        GameContent.Register();
        Scenes.LoadNow(DustBowlScene.Name);
        var host = new HeadlessHost(engine);
        host.RunFrames(1, Tick);
        var player = SceneObject.FindWithTag(Tags.Player)?.GetComponent<Statistics>()
            ?? throw new InvalidOperationException("the bench race has no player");
        player.AIMode();
        if (!host.RunUntil(() => RaceManager.instance?.raceStarted == true, 30f, Tick))
            throw new InvalidOperationException("the bench race did not start");
        return engine;
    }

    /// <summary>Adds each timed hook and module to its part, by the kind of thing it is.</summary>
    sealed class PartCosts : IFrameCostSink
    {
        public readonly long[] Ticks = new long[Parts.Length];
        readonly Dictionary<Type, int> partOfType = new();

        public void Hook(Behaviour behaviour, long ticks) => Ticks[PartOf(behaviour.GetType())] += ticks;

        public void Module(EngineModule module, long ticks) => Ticks[PartOf(module.GetType())] += ticks;

        int PartOf(Type type)
        {
            if (partOfType.TryGetValue(type, out int part)) return part;
            part = Array.IndexOf(Parts, Classify(type));
            partOfType[type] = part;
            return part;
        }

        static string Classify(Type type)
        {
            if (type == typeof(PhysicsWorld)) return "physics";
            if (typeof(VehicleController).IsAssignableFrom(type) || type == typeof(VehicleUpgrades)) return "vehicles";
            if (type == typeof(OpponentControl) || type == typeof(PlayerControl) || type == typeof(MobileControlManager)) return "drivers";
            if (type == typeof(RaceManager) || type == typeof(RankManager) || type == typeof(Statistics) ||
                type == typeof(ProgressTracker) || type == typeof(WaypointCircuit) || type == typeof(Checkpoint) ||
                type == typeof(CheckpointContainer) || type == typeof(Brakezone) || type == typeof(OutOfBounds) ||
                type == typeof(ReplayManager) || type == typeof(GhostVehicle))
                return "race";
            if (type == typeof(Wheels) || type == typeof(Skidmark) || type == typeof(SoundManager) ||
                type == typeof(AudioSystem) || type == typeof(GraphicsWorld))
                return "effects";
            return "other";
        }
    }
}
