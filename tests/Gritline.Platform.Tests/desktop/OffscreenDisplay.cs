using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gritline.Platform.Tests;

/// <summary>
/// A private X server (Xvfb) for tests that open the window inside the test process. Started once, on first
/// use; the window tests point DISPLAY at it while they run.
/// </summary>
public static class OffscreenDisplay
{
    static readonly Lazy<string?> display = new(Start);
    static Process? server;
    static nint keepAlive;

    public static string? XvfbPath { get; } = Find("Xvfb");

    /// <summary>":N" of the running server, or null when Xvfb is not installed or would not start.</summary>
    public static string? Display => display.Value;

    static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    static string? Start()
    {
        if (XvfbPath == null) return null;
        var psi = new ProcessStartInfo(XvfbPath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd picks a free display and prints its number when the server is ready.
        // -terminate: the server ends when its last client leaves. This process holds one connection for its
        // whole life (so windows coming and going between tests never leave the server empty, which would
        // reset it), and when the process ends, crashed or not, the server goes with it.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-terminate" }) psi.ArgumentList.Add(a);
        server = Process.Start(psi);
        if (server == null) return null;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            return null;
        }
        string display = ":" + line.Result.Trim();
        keepAlive = XOpenDisplay(display);
        if (keepAlive == 0)
        {
            server.Kill();
            return null;
        }
        return display;
    }

    /// <summary>Runs <paramref name="action"/> with DISPLAY pointing at the private server.</summary>
    public static T With<T>(Func<T> action)
    {
        string? previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(Display);
        try { return action(); }
        finally { SetDisplay(previous); }
    }

    // The window's native libraries read the C environment, which .NET's own copy does not reach.
    static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
}

/// <summary>A test that opens the window in this process on the private X server; skipped without Xvfb.</summary>
public sealed class OffscreenWindowFactAttribute : FactAttribute
{
    public OffscreenWindowFactAttribute()
    {
        if (OffscreenDisplay.XvfbPath == null) Skip = "Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri).";
    }
}

public sealed class OffscreenWindowTheoryAttribute : TheoryAttribute
{
    public OffscreenWindowTheoryAttribute()
    {
        if (OffscreenDisplay.XvfbPath == null) Skip = "Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri).";
    }
}
