using System.Globalization;
using System.Reflection;

namespace Gritline.Bench;

/// <summary>
/// Runs the benchmark groups: every static class named "…Bench" with
/// <c>public static void Run(Action&lt;string, double, string&gt; report)</c> is a group named after it
/// ("EngineBench" is "engine"). Prints one line per figure: <c>name value unit</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var groups = FindGroups();
        var wanted = args.Length > 0 ? args : groups.Keys.ToArray();
        foreach (var name in wanted)
        {
            if (!groups.TryGetValue(name.ToLowerInvariant(), out var run))
            {
                Console.Error.WriteLine($"Unknown group '{name}'. Groups: {string.Join(", ", groups.Keys)}");
                return 2;
            }
            run(Report);
        }
        return 0;
    }

    static void Report(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}"));

    static SortedDictionary<string, Action<Action<string, double, string>>> FindGroups()
    {
        var groups = new SortedDictionary<string, Action<Action<string, double, string>>>();
        foreach (var type in typeof(Program).Assembly.GetTypes())
        {
            if (!type.Name.EndsWith("Bench", StringComparison.Ordinal) || !type.IsAbstract || !type.IsSealed) continue;
            var run = type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(Action<string, double, string>) });
            if (run == null) continue;
            var name = type.Name[..^"Bench".Length].ToLowerInvariant();
            groups[name] = report => run.Invoke(null, new object[] { report });
        }
        return groups;
    }
}
