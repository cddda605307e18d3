using Gritline;

namespace Gritline.Game.Tests;

public class CommandLineTests
{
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
    public void Mistakes_are_refused_with_a_clear_message(string args, string message)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Options_are_read_in_any_order()
    {
        var cl = CommandLine.Parse(new[] { "--after", "2.5", "--headless", "--seed", "-7", "--scene", "Menu", "--data-dir", "/tmp/x" }, out _)!;
        Assert.True(cl.Headless);
        Assert.Equal(2.5f, cl.AfterSeconds);
        Assert.Equal(-7, cl.Seed);
        Assert.Equal("Menu", cl.Scene);
        Assert.Equal("/tmp/x", cl.DataDir);
        var sim = CommandLine.Parse(new[] { "simulate", "--track", "DustBowl" }, out _)!;
        Assert.True(sim.Simulate);
        Assert.Equal(new[] { "--track", "DustBowl" }, sim.SimulateArgs);
        Assert.Equal("race.gritreplay", CommandLine.Parse(new[] { "--replay", "race.gritreplay" }, out _)!.ReplayPath);
        Assert.Equal("x.gritreplay", CommandLine.Parse(new[] { "replay-info", "x.gritreplay" }, out _)!.ReplayInfoPath);
    }

    [Fact]
    public void The_program_runs_its_start_up_scene_headless_for_the_time_asked_and_exits_0()
    {
        var dir = Directory.CreateTempSubdirectory("gritline-cli-").FullName;
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--after", "2", "--data-dir", dir }));
            Assert.True(Engine.Current.Clock.FrameTime >= 2.0 - 1e-6);
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
            Assert.Equal(2, Program.Main(new[] { "--headless", "--scene", "NoSuchScene", "--data-dir", dir }));
            Assert.Equal(2, Program.Main(new[] { "--nonsense" }));
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
    }
}
