using Gritline.Content;
using Gritline.Game;
using Gritline.Platform;
using Gritline.Platform.Desktop;

namespace Gritline;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimeline.Mark("main");
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.ReplayInfoPath != null) return ReplayInfo.Run(cl.ReplayInfoPath, Console.Out, Console.Error);
        if (cl.Simulate)
        {
            var options = SimulateOptions.Parse(cl.SimulateArgs, out var simError);
            if (options == null)
            {
                bool help = simError == SimulateOptions.Usage;
                (help ? Console.Out : Console.Error).WriteLine(simError);
                return help ? 0 : 2;
            }
            if (SimulateProcess.ShouldRelaunch() && SimulateProcess.Relaunch(args) is int exitCode) return exitCode;
            return Simulator.Run(options, Console.Out, Console.Error);
        }
        if (cl.ScreenshotPath != null && cl.Headless)
        {
            Console.Error.WriteLine("--screenshot needs the window; it cannot be combined with --headless.");
            return 2;
        }
        return Run(cl);
    }

    /// <summary>Exit code of a copy that found its data folder in use by another.</summary>
    public const int DataFolderInUse = 3;

    static int Run(CommandLine cl)
    {
        // A race started from the command line has its textures, sounds and plan begun on other cores meanwhile.
        ContentPrewarm.Start(cl.Scene);
        // A window's run is not repeatable anyway (real frame times), so physics warms up beside the start-up
        // instead of ahead of it; a headless run keeps it first, so its body ids are the same every run.
        if (!cl.Headless) PhysicsWarmUp.StartInBackground();
        var engine = GameStartup.CreateEngine(cl.DataDir, cl.Seed);
        StartupTimeline.Mark("engine");
        DesktopSettings.FilePath = Path.Combine(DataFolder.Path, DesktopSettings.FileName);
        DesktopSettings.Load();
        if (engine == null) return DataFolderInUse;
        DesktopSettings.KeepWindowChanges();
        try
        {
            return Play(engine, cl);
        }
        finally
        {
            GameStartup.ReleaseDataFolder();
        }
    }

    static int Play(Engine engine, CommandLine cl)
    {
        string? scene = cl.Scene;
        if (cl.ReplayPath != null)
        {
            // A kept replay plays in its own track; the race settings are not touched.
            if (!ReplayFile.TryLoad(cl.ReplayPath, out var recording, out var why))
            {
                Console.Error.WriteLine("The replay cannot be shown: " + why);
                engine.Shutdown();
                return 2;
            }
            if (!TrackCatalog.IsRaceScene(recording!.track))
            {
                Console.Error.WriteLine($"The replay is of the track '{recording.track}', which this game does not have.");
                engine.Shutdown();
                return 2;
            }
            scene = recording.track;
            ReplayMode.pending = recording;
        }
        // A plain start shows the title; --scene TRACK starts that race at once, with the race options given.
        else if (TrackCatalog.IsRaceScene(cl.Scene))
            GameStartup.WriteRacePreferences(cl.RaceType, cl.Opponents, cl.Level);
        if (cl.Consent != null) GameAds.Configure(cl.Consent);
        // An unknown name is told (with the scenes there are) before any window opens.
        if (scene != null && !GameStartup.LoadFirstScene(scene, checkOnly: true)) return 2;
        try
        {
            if (!cl.Headless) return RunWindow(engine, cl, scene);
            BuildFirstScene(scene, cl);
            RunHeadless(engine, cl.AfterSeconds);
        }
        finally
        {
            engine.Shutdown();
        }
        return 0;
    }

    /// <summary>The first scene and the objects the command line adds to it.</summary>
    static void BuildFirstScene(string? scene, CommandLine cl)
    {
        GameStartup.LoadFirstScene(scene);
        StartupTimeline.Mark("scene built");
        if (cl.AutoDrive) new SceneObject("Autodrive").AddComponent<AutoDrive>();
        if (cl.Cockpit) new SceneObject("Cockpit view").AddComponent<StartInCockpit>();
        if (cl.Keys != null)
        {
            // Kept across loads, so a script can walk from the title through the menu into a race.
            var script = new SceneObject("Key script");
            SceneObject.KeepAcrossLoads(script);
            script.AddComponent<KeyScript>().steps = cl.Keys;
        }
    }

    /// <summary>
    /// Opens the window on this thread while the first scene is built on another: the window knows nothing of
    /// the engine until it drives it, and the scene's build never draws, so the two overlap and the first
    /// frame comes as soon as the slower of them is done.
    /// </summary>
    static int RunWindow(Engine engine, CommandLine cl, string? scene)
    {
        Exception? failure = null;
        // Its own thread with the main thread's stack size, as deep hierarchies are built and walked on it.
        var build = new Thread(() =>
        {
            try { BuildFirstScene(scene, cl); }
            catch (Exception e) { failure = e; }
        }, 8 << 20) { Name = "First scene" };
        build.Start();
        var window = DesktopHost.Open(new DesktopOptions
        {
            ScreenshotPath = cl.ScreenshotPath,
            // An explicit --size wins over the stored display settings (a look at one window size).
            FollowDisplay = cl.Width == null,
            QuitAfterSeconds = cl.AfterSeconds,
            Width = cl.Width ?? 1280,
            Height = cl.Height ?? 720,
        });
        build.Join();
        if (failure != null)
        {
            if (window != null) DesktopHost.Close(window);
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }
        return window == null ? DesktopHost.ExitNoWindow : DesktopHost.Run(engine, window);
    }

    static void RunHeadless(Engine engine, float? afterSeconds)
    {
        var host = new HeadlessHost(engine);
        const float frame = 1f / 60f;
        while (!engine.QuitRequested)
        {
            if (afterSeconds != null && engine.Clock.FrameTime >= afterSeconds.Value - 1e-6) break;
            host.RunFrames(1, frame);
            // Game time stands still at a time scale of 0; a quit timer must still end the run.
            if (afterSeconds != null && engine.Clock.UnscaledTime >= afterSeconds.Value + 60f) break;
        }
    }
}
