using System.Diagnostics;
using System.Reflection;

namespace Gritline;

/// <summary>
/// <c>simulate</c> runs in a process of its own whose JIT compiles each method fully optimised at its first
/// call. A simulated race is over in a few seconds, and with quick first compilations most of its hot code
/// was compiled twice, the second time while the race ran: on one core that was a third of the race's wall
/// time. The window keeps the quick compilations, which get its first frame up sooner.
/// </summary>
static class SimulateProcess
{
    /// <summary>The runtime's switch for quick first compilations; any value a user set is left alone.</summary>
    const string QuickJit = "DOTNET_TC_QuickJit";

    /// <summary>True when this is the program itself (not a test host) and nobody chose the JIT's mode yet.</summary>
    public static bool ShouldRelaunch() =>
        Environment.GetEnvironmentVariable(QuickJit) == null &&
        Assembly.GetEntryAssembly() == typeof(SimulateProcess).Assembly &&
        Environment.ProcessPath != null;

    /// <summary>Runs the same command line again with full first compilations; null if that process could not start.</summary>
    public static int? Relaunch(string[] args)
    {
        var info = new ProcessStartInfo { FileName = Environment.ProcessPath!, UseShellExecute = false };
        // Run through the dotnet host ("dotnet gritline.dll"), the program's own file comes first.
        if (string.Equals(Path.GetFileNameWithoutExtension(info.FileName), "dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(SimulateProcess).Assembly.Location);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.Environment[QuickJit] = "0";
        try
        {
            using var process = Process.Start(info);
            if (process == null) return null;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
