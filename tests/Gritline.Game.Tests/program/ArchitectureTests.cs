/*
 * Enforces the layering of the solution with reflection over the compiled assemblies and one pass
 * over the engine's source folders. AssemblyScan lists the types and the words each type uses;
 * Uses and GameWordsIn reduce those lists to readable violations, and a test passes when its list
 * is empty. An empty list could also come from a broken scan, so the last test runs the same
 * helpers where matches must exist. The folder test instead reads the source files from disk and
 * therefore has to find the solution folder first.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Gritline.Content;
using Gritline.Platform.Desktop;

namespace Gritline.Game.Tests;

/// <summary>
/// The layers as the compiled code has them: Jitter2 stays in the engine's physics, Raylib in the desktop
/// backend, and the engine knows nothing of racing. Read from the assemblies, so a `var`, a global using or a
/// fully written name cannot slip past.
/// </summary>
public partial class ArchitectureTests
{
    static readonly Assembly Engine = typeof(Gritline.Platform.Core.Engine).Assembly;
    static readonly Assembly Desktop = typeof(DesktopHost).Assembly;
    /// <summary>
    /// Static fields are initialised in the order written, so this array must stay below Engine and
    /// Desktop or it would hold nulls in their place.
    /// </summary>
    static readonly Assembly[] Ours = { Engine, Desktop, typeof(RaceManager).Assembly, typeof(GameContent).Assembly, typeof(Program).Assembly };

    const string PhysicsNamespace = "Gritline.Platform.Physics";

    /// <summary>Words of the game: none of them belongs in the engine's names or strings.</summary>
    static readonly HashSet<string> GameWords = new(StringComparer.OrdinalIgnoreCase)
    {
        "race", "races", "racer", "racers", "racing", "lap", "laps", "nitro", "vehicle", "vehicles", "car", "cars",
        "bike", "bikes", "quadbike", "dirtbike", "motorbike", "player", "players", "opponent", "opponents",
        "knockout", "knocked", "checkpoint", "checkpoints", "finishline", "respawn", "waypoint", "waypoints",
        "ghost", "podium", "garage", "dustbowl", "ignorecollision", "nitrotrigger", "rank", "standings",
    };

    /// <summary>
    /// Matched by assembly name, so a type from any of the library's namespaces counts.
    /// </summary>
    static bool IsJitter2(Type t) => t.Assembly.GetName().Name == "Jitter2";
    static bool IsRaylib(Type t) => t.Assembly.GetName().Name == "Raylib-cs";
    /// <summary>
    /// The namespace is compared exactly, so a namespace nested below the physics one would not be
    /// exempt.
    /// </summary>
    static bool InEnginePhysics(Type t) => t.Assembly == Engine && t.Namespace == PhysicsNamespace;
    static bool InDesktop(Type t) => t.Assembly == Desktop;

    /// <summary>
    /// One member can use the same type many times; Distinct reduces that to one line in the
    /// failure message.
    /// </summary>
    static List<string> Uses(IEnumerable<Type> users, Func<Type, bool> forbidden) =>
        users.SelectMany(AssemblyScan.TypesUsedBy).Where(u => forbidden(u.Used))
            .Select(u => $"{u.Where} uses {u.Used.FullName}").Distinct().ToList();

    static List<string> GameWordsIn(IEnumerable<Type> types) =>
        types.SelectMany(AssemblyScan.WordsOf)
            .SelectMany(w => Words(w.Text).Where(GameWords.Contains).Select(word => $"{w.Where}: \"{word}\" in \"{w.Text}\""))
            .Distinct().ToList();

    /// <summary>An identifier or a text cut into words: "NitroTrigger" and "nitro_trigger" are both "nitro", "trigger".</summary>
    static IEnumerable<string> Words(string text)
    {
        // Neighbouring words are also returned joined, which lets the list ban "ignorecollision"
        // while "ignore" and "collision" stay allowed on their own. Text with a space counts too:
        // "finish line" also gives "finishline".
        var words = WordPattern().Matches(text).Select(m => m.Value).ToList();
        foreach (var w in words) yield return w;
        for (int i = 0; i + 1 < words.Count; i++) yield return words[i] + words[i + 1];   // "FinishLine"
    }

    /// <summary>
    /// A word is lower-case letters with an optional capital in front, or a run of capitals that
    /// stops before the next such word: "HUDText" gives "HUD" and "Text". Digits and underscores
    /// match nothing and so act as separators.
    /// </summary>
    [GeneratedRegex("[A-Z]?[a-z]+|[A-Z]+(?![a-z])")]
    private static partial Regex WordPattern();

    static IEnumerable<Type> TypesOf(params Assembly[] assemblies) => assemblies.SelectMany(a => a.GetTypes());

    [Fact]
    public void Jitter2_types_appear_only_in_the_engines_physics_namespace()
    {
        var leaks = Uses(TypesOf(Ours).Where(t => !InEnginePhysics(t)), IsJitter2);
        Assert.True(leaks.Count == 0, "Jitter2 outside " + PhysicsNamespace + ":\n" + string.Join("\n", leaks));
    }

    [Fact]
    public void Raylib_types_appear_only_in_the_desktop_backend()
    {
        // The filter exempts the desktop assembly as a whole, where the Jitter2 test exempts a
        // single namespace.
        var leaks = Uses(TypesOf(Ours).Where(t => !InDesktop(t)), IsRaylib);
        Assert.True(leaks.Count == 0, "Raylib outside Gritline.Platform.Desktop:\n" + string.Join("\n", leaks));
    }

    /// <summary>
    /// Only these two assemblies are scanned; the game and its content may use the words freely.
    /// </summary>
    [Fact]
    public void The_engine_and_its_desktop_backend_use_no_game_words()
    {
        var words = GameWordsIn(TypesOf(Engine, Desktop));
        Assert.True(words.Count == 0, "Game words in the engine:\n" + string.Join("\n", words));
    }

    [Fact]
    public void Every_engine_folder_is_one_namespace_named_after_it()
    {
        // Tests run from a build output folder, so the search climbs until it meets the solution
        // file. Reaching the root leaves null, which the assertion below reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gritline.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var engine = Path.Combine(dir!.FullName, "src", "Gritline.Platform");
        var wrong = new List<string>();
        int files = 0;
        foreach (var file in Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(engine, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            // Build output holds generated source files that follow no folder rule; they are
            // skipped before counting.
            if (parts[0] is "obj" or "bin") continue;
            files++;
            var declared = NamespacePattern().Match(File.ReadAllText(file));
            // "Physics/Body.cs" has two parts and must declare the namespace ending in Physics, in
            // any casing. A file directly in the root or two folders deep has another number of
            // parts and is always reported.
            string expected = parts.Length == 2 ? parts[0] : "(a folder)";
            if (!declared.Success || parts.Length != 2 ||
                !string.Equals(declared.Groups[1].Value, expected, StringComparison.OrdinalIgnoreCase))
                wrong.Add($"{relative}: {(declared.Success ? declared.Value : "no namespace")}");
        }
        // Guards against an empty pass: a wrong or moved folder would give no files and so no
        // violations.
        Assert.True(files > 100, $"only {files} engine files found under {engine}");
        Assert.True(wrong.Count == 0, "Engine files outside their folder's namespace:\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// Accepts only the file-scoped form with a single name after the prefix. A deeper namespace or
    /// one with braces does not match and is listed as "no namespace".
    /// </summary>
    [GeneratedRegex(@"^namespace Gritline\.Platform\.(\w+);", RegexOptions.Multiline)]
    private static partial Regex NamespacePattern();

    [Fact]
    public void The_scans_see_what_they_look_for()
    {
        // Without these, an empty list above could also mean a scan that reads nothing.
        Assert.Contains(Uses(TypesOf(Engine).Where(InEnginePhysics), IsJitter2), u => u.Contains("Jitter2.World"));
        Assert.Contains(Uses(TypesOf(Desktop), IsRaylib), u => u.Contains("Raylib_cs.Raylib"));
        var gameWords = GameWordsIn(TypesOf(typeof(RaceManager).Assembly));
        Assert.Contains(gameWords, w => w.Contains("\"finishline\"", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(gameWords, w => w.Contains("\"lap\"", StringComparison.OrdinalIgnoreCase));
        // Fixes the order as well: single words first, then the joined pairs.
        Assert.Equal(new[] { "Nitro", "Trigger", "NitroTrigger" }, Words("NitroTrigger"));
    }
}
