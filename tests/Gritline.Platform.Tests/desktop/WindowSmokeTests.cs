using System.Diagnostics;
using Gritline.Platform.Desktop;

namespace Gritline.Platform.Tests;

/// <summary>A test that starts the program in a window: on this process's private X server. Skipped, saying why, without Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OffscreenDisplay.XvfbPath == null)
            Skip = "Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri).";
    }
}

/// <summary>
/// Finds and starts the built program. Windowed runs go to the tests' private X server (<see cref="OffscreenDisplay"/>)
/// rather than xvfb-run: xvfb-run -a picks its display by looking for a free lock file, which two runs at once can
/// both pick, and an Xvfb it leaves behind keeps the test's output pipes open.
/// </summary>
public static class WindowProgram
{
    /// <summary>The program built in the same configuration as these tests (building it if it is not there).</summary>
    public static string ProgramDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string configuration = dir.Parent?.Name ?? "Debug";   // …/bin/<configuration>/net10.0/
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gritline.sln"))) dir = dir.Parent;
        Assert.True(dir != null, "the solution folder was not found above " + AppContext.BaseDirectory);
        string project = Path.Combine(dir!.FullName, "src", "Gritline");
        string dll = Path.Combine(project, "bin", configuration, "net10.0", "gritline.dll");
        if (!File.Exists(dll))
        {
            var build = Run("dotnet", ["build", project, "-c", configuration, "-v", "q"], TimeSpan.FromMinutes(4));
            Assert.True(build.ExitCode == 0, "building the program failed:\n" + build.Output);
        }
        return dll;
    }

    public static (int ExitCode, string Output) RunWindowed(IEnumerable<string> programArgs, TimeSpan timeout)
    {
        string? display = OffscreenDisplay.Display;
        Assert.True(display != null, "the private X server did not start");
        return RunWithDisplay(display, programArgs, timeout);
    }

    /// <summary>Runs the program directly, with DISPLAY set to <paramref name="display"/> (removed when null).</summary>
    public static (int ExitCode, string Output) RunWithDisplay(string? display, IEnumerable<string> programArgs, TimeSpan timeout)
    {
        var args = new List<string> { ProgramDll() };
        args.AddRange(programArgs);
        return Run("dotnet", args, timeout, display ?? "");
    }

    static (int ExitCode, string Output) Run(string file, IEnumerable<string> args, TimeSpan timeout, string? display = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display == "") psi.Environment.Remove("DISPLAY");
        else if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not finish within {timeout.TotalSeconds} s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

public class WindowSmokeTests
{
    [WindowFact]
    public void The_program_draws_a_picture_saves_it_and_exits_cleanly()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gritline-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string shot = Path.Combine(folder, "shot.png");
            var (exitCode, output) = WindowProgram.RunWindowed(
                ["--data-dir", Path.Combine(folder, "data"), "--screenshot", shot, "--after", "3"], TimeSpan.FromMinutes(2));

            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
            var image = PngImage.Load(shot);
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            // A real scene: sky, ground and props give plenty of contrast and colours; a blank or cleared
            // frame gives one colour and no deviation.
            Assert.True(image.BrightnessDeviation() > 12, $"the picture is nearly blank (deviation {image.BrightnessDeviation():0.0})");
            Assert.True(image.BrightnessDeviation(360, 720) > 4, "the lower half (the ground) is flat");
            Assert.True(image.DistinctColours() > 2000, $"only {image.DistinctColours()} colours");
            Assert.Contains("Screenshot saved", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(null)]          // no DISPLAY at all
    [InlineData(":97")]         // a display nobody serves
    public void Without_a_display_the_program_says_so_and_exits_with_an_error_instead_of_crashing(string? display)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gritline-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exitCode, output) = WindowProgram.RunWithDisplay(display,
                ["--data-dir", Path.Combine(folder, "data"), "--after", "1"], TimeSpan.FromMinutes(2));
            Assert.True(exitCode == DesktopHost.ExitNoWindow, $"exit code {exitCode}:\n{output}");
            Assert.Contains("The window cannot open", output);
            Assert.Contains("--headless", output);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gritline-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A directory where the file should go: the PNG cannot be written there.
            string shot = Path.Combine(folder, "taken.png");
            Directory.CreateDirectory(shot);
            var (exitCode, output) = WindowProgram.RunWindowed(
                ["--data-dir", Path.Combine(folder, "data"), "--screenshot", shot, "--after", "1"], TimeSpan.FromMinutes(2));
            Assert.True(exitCode != 0, "a failed screenshot was reported as success:\n" + output);
            Assert.Contains("Screenshot could not be written", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
