using Gritline.Content;
using Gritline.Game;
using Gritline.Platform;
using Gritline.Platform.Desktop;

namespace Gritline;

public static class Program
{
    public static int Main(string[] args)
    {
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
        var engine = GameStartup.CreateEngine(cl.DataDir, cl.Seed);
        DesktopSettings.FilePath = Path.Combine(DataFolder.Path, DesktopSettings.FileName);
        DesktopSettings.Load();
        if (engine == null) return DataFolderInUse;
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
        if (!GameStartup.LoadFirstScene(scene)) return 2;
        if (cl.AutoDrive) new SceneObject("Autodrive").AddComponent<AutoDrive>();
        if (cl.Cockpit) new SceneObject("Cockpit view").AddComponent<StartInCockpit>();
        if (cl.Keys != null)
        {
            // Kept across loads, so a script can walk from the title through the menu into a race.
            var script = new SceneObject("Key script");
            SceneObject.KeepAcrossLoads(script);
            script.AddComponent<KeyScript>().steps = cl.Keys;
        }
        try
        {
            if (cl.Headless) RunHeadless(engine, cl.AfterSeconds);
            else return RunWindow(engine, cl);
        }
        finally
        {
            engine.Shutdown();
        }
        return 0;
    }

    static int RunWindow(Engine engine, CommandLine cl) =>
        DesktopHost.Run(engine, new DesktopOptions
        {
            ScreenshotPath = cl.ScreenshotPath,
            // An explicit --size wins over the stored display settings (a look at one window size).
            FollowDisplay = cl.Width == null,
            QuitAfterSeconds = cl.AfterSeconds,
            Width = cl.Width ?? 1280,
            Height = cl.Height ?? 720,
        });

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
