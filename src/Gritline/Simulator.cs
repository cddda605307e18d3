using System.Diagnostics;
using Gritline.Content;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline;

/// <summary>
/// Runs one race headless at a fixed 50 frames a second, the computer driving every racer (the player's
/// vehicle too, for the whole race), in a throwaway store, and reports how it went.
/// </summary>
public static class Simulator
{
    const float Frame = 0.02f;
    // A respawn puts a racer back on the route: a jump no vehicle can drive in one frame.
    const float RespawnJump = 6f;

    sealed class Watch
    {
        public required Statistics Stats;
        public required SimulationReport.Racer Row;
        public System.Numerics.Vector3 LastPosition;
        public int FinishOrder;
    }

    public static int Run(SimulateOptions o, TextWriter output, TextWriter errors)
    {
        if (o.Batch) return SimulationBatch.Run(o, output, errors);
        var report = RunOne(o, o.Seed, errors, out int code);
        if (report != null) output.Write(o.Json ? report.ToJson() + Environment.NewLine : report.ToTable());
        return code;
    }

    /// <summary>One race of <paramref name="seed"/> in a fresh engine and a throwaway store; null if it could not start.</summary>
    public static SimulationReport? RunOne(SimulateOptions o, int seed, TextWriter errors, out int code)
    {
        code = 2;
        if (!OptionValues.TryRaceType(o.RaceType, out var raceType))
        {
            errors.WriteLine(OptionValues.UnknownRaceType("--type", o.RaceType));
            return null;
        }

        var previousStore = Preferences.Store;
        bool echo = Log.EchoToStandardError;
        // The game's own log lines would drown the report; GRITLINE_SIM_LOG=1 shows them on standard error.
        Log.EchoToStandardError = Environment.GetEnvironmentVariable("GRITLINE_SIM_LOG") == "1";
        try
        {
            // A throwaway store: the player's own preferences are never read or written.
            Preferences.Store = PreferenceStore.InMemory();
            // A first start resets the whole store, so the balance comes before the race preferences.
            PlayerData.LoadCurrency();
            Preferences.SetInt(PreferenceKeys.LevelId, o.Level);
            Preferences.SetString(PreferenceKeys.RaceType, raceType.ToString());
            Preferences.SetInt(PreferenceKeys.Opponents, o.Opponents);
            Preferences.SetString(PreferenceKeys.PlayerVehicle, VehicleCatalog.DefaultVehicle);
            Rng.SetSeed(seed);

            // A simulated race never goes on to the menu: its tracks are not made meanwhile.
            ContentPrewarm.Start(o.Track, menuFollows: false);
            var engine = Engine.CreateHeadless();
            GameContent.Register();
            if (!TrackCatalog.IsRaceScene(o.Track))
            {
                errors.WriteLine($"There is no race track named '{o.Track}'. Tracks: {TrackCatalog.SceneNames}.");
                return null;
            }
            Scenes.LoadNow(o.Track);
            var report = Race(engine, o, seed, raceType);
            code = o.ReplayOut == null || KeepReplay(o.ReplayOut, errors) ? 0 : 2;
            return report;
        }
        finally
        {
            Preferences.Store = previousStore;
            Log.EchoToStandardError = echo;
        }
    }

    static bool KeepReplay(string path, TextWriter errors)
    {
        var replay = ReplayManager.instance;
        if (!replay.Exists() || replay!.GetMaxProgress() == 0)
        {
            errors.WriteLine("This race recorded no replay (a time trial records none); nothing was written to " + path + ".");
            return false;
        }
        if (ReplayLibrary.Write(path, ReplayRecording.FromRace(replay), out var error)) return true;
        errors.WriteLine(error);
        return false;
    }

    static SimulationReport Race(Engine engine, SimulateOptions o, int seed, RaceManager.RaceType raceType)
    {
        var host = new HeadlessHost(engine);
        // A race that never ends by itself runs to the time limit.
        bool endless = RaceRules.For(raceType).EndlessLaps;
        // Whenever the race hands the player's vehicle back to the player, the computer takes it again.
        new SceneObject("Autodrive").AddComponent<AutoDrive>();
        var rm = RaceManager.instance;
        // A simulated time trial neither races nor keeps the player's best-lap ghosts.
        if (rm != null) rm.keepBestLapGhosts = false;
        // Nobody watches a simulated race: it records its replay only to keep it, so that the report counts
        // what a race costs rather than the memory of a recording (about 100 bytes a racer a step).
        if (rm != null && o.ReplayOut == null) rm.enableReplay = false;
        host.RunFrames(1, Frame);   // spawns the grid
        // Nor does anybody see or hear the wheels: their dust, skid marks and skid sounds are all they make.
        var wheels = new List<Wheels>();
        SceneObject.FindObjectsOfType(wheels);
        foreach (var w in wheels) w.Enabled = false;
        // Nor is the HUD on any screen: its canvases are not laid out twice a frame, while every behaviour
        // under them goes on as in a watched race.
        var canvases = new List<Canvas>();
        SceneObject.FindObjectsOfType(canvases);
        foreach (var c in canvases) c.Enabled = false;
        // Nor its smoke and flames: each emitter draws its particles from a random sequence of its own.
        var emitters = new List<ParticleEmitter>();
        SceneObject.FindObjectsOfType(emitters);
        foreach (var e in emitters) e.Enabled = false;
        var report = new SimulationReport
        {
            Track = o.Track, RaceType = raceType.ToString(), Level = o.Level, Seed = seed, Laps = rm?.totalLaps ?? 0,
        };
        var watches = Collect(report);
        finishCount = 0;

        var wall = Stopwatch.StartNew();
        long allocStart = 0;
        int gcStart = 0;
        bool measuring = false;
        int exceptionsStart = engine.HookExceptions;
        double limit = o.MaxSeconds;
        while (engine.Clock.FrameTime < limit)
        {
            host.RunFrames(1, Frame);
            if (!measuring && rm != null && rm.raceStarted)
            {
                // Loading and the grid are not the race: count from the start signal on.
                measuring = true;
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                gcStart = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            }
            Observe(watches);
            if (!endless && RaceOver(watches, rm)) break;
        }
        wall.Stop();

        report.TimedOut = !endless && !RaceOver(watches, rm);
        report.SimSeconds = engine.Clock.FrameTime;
        report.WallSeconds = wall.Elapsed.TotalSeconds;
        report.PhysicsTicks = engine.Clock.PhysicsTicks;
        report.Frames = engine.Clock.FrameCount;
        if (measuring)
        {
            report.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            report.GcCollections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcStart;
        }
        report.Exceptions = engine.HookExceptions - exceptionsStart;
        Finish(watches, rm);
        return report;
    }

    static List<Watch> Collect(SimulationReport report)
    {
        var stats = new List<Statistics>();
        SceneObject.FindObjectsOfType(stats);
        var watches = new List<Watch>();
        foreach (var s in stats)
        {
            var row = new SimulationReport.Racer
            {
                Name = s.SceneObject.Name,
                Player = s.SceneObject.Tag == Tags.Player,
                Vehicle = s.GetComponent<VehicleUpgrades>()?.resourceName ?? s.SceneObject.Name,
            };
            report.Racers.Add(row);
            watches.Add(new Watch { Stats = s, Row = row, LastPosition = s.Transform.Position });
        }
        return watches;
    }

    static int finishCount;

    static void Observe(List<Watch> watches)
    {
        foreach (var w in watches)
        {
            if (!w.Stats.Exists) continue;
            var p = w.Stats.Transform.Position;
            if (System.Numerics.Vector3.Distance(p, w.LastPosition) > RespawnJump) w.Row.Respawns++;
            w.LastPosition = p;
            // The clocks run on while the computer drives a finished racer home: the row keeps the finishing time.
            if (w.Row.Observe(w.Stats.lap, w.Stats.totalTimeCounter, w.Stats.finishedRace, w.Stats.knockedOut))
                w.FinishOrder = ++finishCount;
        }
    }

    static bool RaceOver(List<Watch> watches, RaceManager? rm)
    {
        foreach (var w in watches)
        {
            if (!w.Stats.Exists) continue;
            bool done = w.Stats.finishedRace || w.Stats.knockedOut;
            if (w.Row.Player && rm != null && rm.raceCompleted) done = true;
            if (!done) return false;
        }
        return true;
    }

    /// <summary>Finishers in the order they crossed the line, then the rest in their race order.</summary>
    static void Finish(List<Watch> watches, RaceManager? rm)
    {
        foreach (var w in watches)
        {
            if (!w.Stats.Exists) continue;
            w.Row.KnockedOut = w.Stats.knockedOut;
            if (!w.Row.Finished) w.Row.TotalTime = w.Stats.totalTimeCounter;
        }
        var order = new List<Watch>(watches);
        order.Sort((a, b) =>
        {
            if (a.FinishOrder > 0 || b.FinishOrder > 0)
                return (a.FinishOrder > 0 ? a.FinishOrder : int.MaxValue).CompareTo(b.FinishOrder > 0 ? b.FinishOrder : int.MaxValue);
            if (a.Row.KnockedOut != b.Row.KnockedOut) return a.Row.KnockedOut ? 1 : -1;
            return a.Stats.rank.CompareTo(b.Stats.rank);
        });
        for (int i = 0; i < order.Count; i++) order[i].Row.Rank = i + 1;
    }
}
