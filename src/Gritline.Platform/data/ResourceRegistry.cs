/*
 * Keeps two tables keyed by path, one of template builders and one of ready assets, and serves
 * lookups from them. A template's builder runs on the first load, and its result is cached and
 * handed to later callers as the same shared object. Unknown paths, wrong types and builders that
 * throw give null and a report instead of an exception. The static class forwards each call to the
 * registry of the current engine, so content must register a path before game code loads it.
 */
using Gritline.Platform.Core;

namespace Gritline.Platform.Data;

/// <summary>
/// Templates, texts and assets registered by content under a path. A path is only a key into this table:
/// nothing ever turns a looked-up name into a file path.
/// </summary>
internal sealed class ResourceRegistry
{
    readonly Engine engine;
    readonly Dictionary<string, Func<SceneObject>> templateBuilders = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);

    public ResourceRegistry(Engine engine) { this.engine = engine; }

    public void RegisterTemplate(string path, Func<SceneObject> build)
    {
        templateBuilders[path] = build;
        // Dropping the cached object makes the next load run the new builder; without this the old
        // template would keep being served.
        templates.Remove(path);
    }

    public void Register(string path, object asset) => assets[path] = asset;

    public bool Contains(string path) => templateBuilders.ContainsKey(path) || assets.ContainsKey(path);

    public SceneObject? LoadTemplate(string path)
    {
        // A cached template that no longer exists counts as absent and is built again.
        if (templates.TryGetValue(path, out var built) && built.Exists) return built;
        if (!templateBuilders.TryGetValue(path, out var build))
        {
            Log.Warning($"No template at resource path '{path}'.");
            return null;
        }
        using (engine.BuildingTemplate())
        {
            try { built = build(); }
            catch (Exception e)
            {
                // Nothing is cached on failure, so the next load of this path runs the builder
                // again.
                engine.ReportHookException(path, "template build", e);
                return null;
            }
        }
        built.Name = LastSegment(path, built.Name);
        templates[path] = built;
        return built;
    }

    public T? Load<T>(string path) where T : class
    {
        // Asking for exactly SceneObject skips the assets table, even when an asset shares the
        // path.
        if (typeof(T) == typeof(SceneObject)) return LoadTemplate(path) as T;
        if (assets.TryGetValue(path, out var asset))
        {
            // An asset hides a template at the same path: a type mismatch ends the lookup here
            // with null.
            if (asset is T t) return t;
            Log.Warning($"Resource '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
            return null;
        }
        if (templateBuilders.ContainsKey(path))
        {
            // Reached when T is a base type or interface of SceneObject, such as object.
            if (typeof(T).IsAssignableFrom(typeof(SceneObject))) return LoadTemplate(path) as T;
            Log.Warning($"Resource '{path}' is a template, not a {typeof(T).Name}.");
            return null;
        }
        Log.Warning($"No resource at path '{path}'.");
        return null;
    }

    /// <summary>
    /// "PlayerVehicles/Quadbike1" has its last slash at 14 and gives "Quadbike1"; "RacerNames" is
    /// returned whole; a path ending in a slash leaves nothing, so the builder's own name stays.
    /// </summary>
    static string LastSegment(string path, string fallback)
    {
        int slash = path.LastIndexOf('/');
        var name = slash >= 0 ? path[(slash + 1)..] : path;
        return name.Length > 0 ? name : fallback;
    }
}

/// <summary>Resource lookup for game code ("PlayerVehicles/Quadbike1", "RacerNames").</summary>
public static class Resources
{
    /// <summary>
    /// Looked up on each call, so a change of current engine takes effect at once.
    /// </summary>
    static ResourceRegistry Registry => Engine.Current.ResourceRegistry;

    public static void RegisterTemplate(string path, Func<SceneObject> build) => Registry.RegisterTemplate(path, build);
    public static void RegisterText(string path, string text) => Registry.Register(path, new TextResource(text));
    public static void Register(string path, object asset) => Registry.Register(path, asset);
    public static bool Contains(string path) => Registry.Contains(path);

    /// <summary>The template at <paramref name="path"/>, built on first use; null (and a log line) if unknown.</summary>
    public static SceneObject? LoadTemplate(string path) => Registry.LoadTemplate(path);
    public static T? Load<T>(string path) where T : class => Registry.Load<T>(path);
    /// <summary>
    /// Finds only text wrapped in a TextResource; a bare string registered as an asset gives a
    /// warning and null.
    /// </summary>
    public static TextResource? LoadText(string path) => Registry.Load<TextResource>(path);
}

/// <summary>A text asset, such as a list of names one per line.</summary>
public sealed class TextResource
{
    public TextResource(string text) { Text = text; }
    public string Text { get; }
    public override string ToString() => Text;
}
