/*
 * Tests the command line at two levels: what CommandLine.Parse makes of the arguments, and what
 * Program.Main does with them, judged by exit code, output and the files left behind. The Main
 * tests run inside the test process, each with its own temporary folder that is deleted in a
 * finally block. They touch process-wide state such as Console.Error, the log and the current
 * engine, so they put back or close what they changed, and read the engine's state before another
 * Main call can replace it. Exit code 0 is a completed run, 2 a refused request and 3 a data
 * folder already in use.
 */
using Gritline;

namespace Gritline.Game.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row is a full command line, split at spaces, and a part of the expected message. The
    /// odd values are ones a plain parser lets through: Enum.TryParse takes "3" and comma lists,
    /// and float parsing takes NaN, which also slips past a "less than zero" test. "Left@5-4" is a
    /// span that ends before it starts.
    /// </summary>
    [Theory]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--after -1", "--after needs a number")]
    [InlineData("--after NaN", "--after needs a number")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--screenshot a.png", "--screenshot needs --after")]
    [InlineData("--fullscreen-please", "Unknown option '--fullscreen-please'")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("replay-info", "replay-info needs exactly one FILE")]
    [InlineData("replay-info a b", "replay-info needs exactly one FILE")]
    [InlineData("--type Bogus", "--type needs one race type")]
    [InlineData("--type circuit", "--type needs one race type")]
    [InlineData("--type 3", "--type needs one race type")]
    [InlineData("--type Circuit,Elimination", "--type needs one race type")]
    [InlineData("--type |", "--type needs a value, got an empty one")]
    [InlineData("--data-dir |", "--data-dir needs a value, got an empty one")]
    [InlineData("--data-dir | ", "--data-dir needs a value, got an empty one")]
    [InlineData("--scene |", "--scene needs a value, got an empty one")]
    [InlineData("--screenshot | --after 1", "--screenshot needs a value, got an empty one")]
    [InlineData("--size 100x100", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size big", "--size needs WIDTHxHEIGHT")]
    [InlineData("--keys Esc@2", "'Esc@2' does not start with a key name")]
    [InlineData("--keys Escape", "'Escape' does not start with a key name")]
    [InlineData("--keys Escape@soon", "needs a time in seconds")]
    [InlineData("--keys Left@-4", "needs a time in seconds")]
    [InlineData("--keys Left@5-4", "needs a time in seconds, or a span")]
    public void Mistakes_are_refused_with_a_clear_message(string args, string message)
    {
        // "|" stands for an empty argument.
        var list = args.Split(' ').Select(a => a == "|" ? "" : a).ToArray();
        // A refusal is a null result together with a message; only the telling part of the message
        // is compared, so its remaining wording may change.
        Assert.Null(CommandLine.Parse(list, out var error));
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("--type", "Bogus")]
    [InlineData("--type", "")]
    [InlineData("--data-dir", "")]
    public void A_refused_command_line_exits_2_and_stores_nothing(string option, string value)
    {
        var dir = Directory.CreateTempSubdirectory("gritline-cli-").FullName;
        // Console.Error belongs to the whole process, so the writer is kept here and put back in
        // the finally block even when an assertion fails.
        var error = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            var args = new List<string> { "--headless", "--after", "0", "--scene", "DustBowl", option, value };
            // The folder is passed only when --data-dir is not itself under test, since otherwise
            // the option would be given twice.
            if (option != "--data-dir") args.AddRange(new[] { "--data-dir", dir });
            Assert.Equal(2, Program.Main(args.ToArray()));
            Assert.Contains(option, captured.ToString());
            // In the --type rows the folder was named on the command line, so finding it empty
            // shows that the refusal came before anything was written.
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally
        {
            Console.SetError(error);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_exits_3_and_touches_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("gritline-cli-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"version\":1,\"entries\":[]}");
        // The time is kept as well as the text, because rewriting the file with identical contents
        // would pass a comparison of text alone.
        var before = File.GetLastWriteTimeUtc(Path.Combine(dir, "prefs.json"));
        using var log = Log.Capture();
        // The test itself plays the first copy by holding the lock while Main tries to start on
        // the same folder.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var first, out _));
        try
        {
            Assert.Equal(3, Program.Main(new[] { "--headless", "--after", "1", "--data-dir", dir }));
            Assert.True(log.Contains(LogLevel.Error, "already running with the data folder"));
            Assert.Equal("{\"version\":1,\"entries\":[]}", File.ReadAllText(Path.Combine(dir, "prefs.json")));
            Assert.Equal(before, File.GetLastWriteTimeUtc(Path.Combine(dir, "prefs.json")));

            // With the lock released, the same folder starts normally, which shows that the lock
            // and not the folder's contents caused the exit code 3.
            first!.Dispose();
            Assert.Equal(0, Program.Main(new[] { "--headless", "--after", "0.1", "--data-dir", dir }));
        }
        finally
        {
            // Needed when an assertion fails before the release above; on the passing path this is
            // a second Dispose of the same lock. It comes before the folder is deleted so that
            // nothing is still held in it.
            first?.Dispose();
            Log.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Options_are_read_in_any_order()
    {
        // The seed of -7 checks that a value starting with a dash is read as the value of --seed
        // and not as another option.
        var cl = CommandLine.Parse(new[] { "--after", "2.5", "--headless", "--seed", "-7", "--scene", "Menu", "--data-dir", "/tmp/x" }, out _)!;
        Assert.True(cl.Headless);
        Assert.Equal(2.5f, cl.AfterSeconds);
        Assert.Equal(-7, cl.Seed);
        Assert.Equal("Menu", cl.Scene);
        Assert.Equal("/tmp/x", cl.DataDir);
        // After the word simulate, the remaining arguments are handed on as they stand, to be
        // parsed by the simulator's own options.
        var sim = CommandLine.Parse(new[] { "simulate", "--track", "DustBowl" }, out _)!;
        Assert.True(sim.Simulate);
        Assert.Equal(new[] { "--track", "DustBowl" }, sim.SimulateArgs);
        Assert.Equal("race.gritreplay", CommandLine.Parse(new[] { "--replay", "race.gritreplay" }, out _)!.ReplayPath);
        Assert.Equal("x.gritreplay", CommandLine.Parse(new[] { "replay-info", "x.gritreplay" }, out _)!.ReplayInfoPath);
        // Covers several rules at once: key names ignore case, Left means LeftArrow, the space
        // after the comma is dropped, and the step at 5 s comes out before the one at 12 s
        // although it was written second.
        Assert.Equal(new[] { new KeyScript.Step(Key.LeftArrow, 5f, 6.5f), new KeyScript.Step(Key.Escape, 12f) },
            CommandLine.Parse(new[] { "--keys", "escape@12, Left@5-6.5" }, out _)!.Keys);
        Assert.Equal((800, 600), (CommandLine.Parse(new[] { "--size", "800x600" }, out _)!.Width, CommandLine.Parse(new[] { "--size", "800x600" }, out _)!.Height));
    }

    [Fact]
    public void The_program_runs_its_start_up_scene_headless_for_the_time_asked_and_exits_0()
    {
        var dir = Directory.CreateTempSubdirectory("gritline-cli-").FullName;
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--after", "2", "--data-dir", dir }));
            // The engine outlives Main, so its clock can be read here. The small tolerance allows
            // for rounding when frame times are added up.
            Assert.True(Engine.Current.Clock.FrameTime >= 2.0 - 1e-6);
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
            Assert.Equal(2, Program.Main(new[] { "--headless", "--scene", "NoSuchScene", "--data-dir", dir }));
            Assert.Equal(2, Program.Main(new[] { "--nonsense" }));

            // A kept replay plays headless in its track; a bad one is refused before any scene loads.
            var replay = Path.Combine(dir, "race.gritreplay");
            // The ten seconds include the countdown, so the recording is only a few seconds long,
            // which is enough for the playback below.
            Assert.Equal(0, Program.Main(new[] { "simulate", "--max-seconds", "10", "--opponents", "1", "--replay-out", replay }));
            Assert.Equal(0, Program.Main(new[] { "--headless", "--after", "3", "--data-dir", dir, "--replay", replay }));
            // No --scene was given, so the track can only have come from the replay. This and the
            // next check must run before another Main call changes the active scene.
            Assert.Equal(Gritline.Content.DustBowlScene.Name, Scenes.ActiveName);
            Assert.True(RaceManager.instance!.GetComponent<ReplayManager>()!.watchingFile);
            File.WriteAllBytes(replay, new byte[] { 1, 2, 3 });
            Assert.Equal(2, Program.Main(new[] { "--headless", "--after", "1", "--data-dir", dir, "--replay", replay }));
        }
        finally
        {
            // The log is closed before the folder is deleted, because on some systems a file still
            // open inside would block the deletion.
            Log.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
    }
}
