using System.Diagnostics;

namespace Gritline.Platform.Tests;

/// <summary>
/// The test assembly run as a program: the child that crash tests start and kill. <c>dotnet exec
/// Gritline.Platform.Tests.dll store-writer PATH</c> saves ever newer generations of the store at PATH until killed;
/// <c>physics-pile</c> prints how a heap of bodies fell, for comparing two processes.
/// </summary>
public static class ChildProcess
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "store-writer") return StoreGenerations.WriteForever(args[1]);
        if (args.Length == 1 && args[0] == "physics-pile") return DeterminismTests.PrintPile(Console.Out);
        Console.Error.WriteLine("usage: store-writer PATH | physics-pile");
        return 2;
    }

    /// <summary>Starts this assembly as a child with <paramref name="args"/>, its standard output redirected.</summary>
    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    static string DotnetHost()
    {
        // The runtime lives in <dotnet root>/shared/Microsoft.NETCore.App/<version>/.
        var root = Path.GetFullPath(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
