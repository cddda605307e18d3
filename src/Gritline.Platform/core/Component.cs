namespace Gritline.Platform.Core;

/// <summary>
/// Anything attached to a scene object: the engine's own parts (bodies, colliders, renderers, sources) and the
/// game's behaviours. Engine parts register with their module in the lifecycle hooks, never in constructors,
/// because template objects and objects of a scene that is still loading get no hooks until they go live.
/// </summary>
public abstract class Component
{
    bool enabled = true;

    internal bool created;
    internal bool live;              // enable hook has run and disable hook has not
    internal bool destroyRequested;
    internal bool destroyed;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>False from the moment destruction was asked for, also while the frame still finds it.</summary>
    public bool Exists => !destroyRequested && IsAlive;

    /// <summary>False once the component is gone for good: destroyed, its object gone, or its engine replaced.</summary>
    public bool IsAlive => !destroyed && SceneObject != null && SceneObject.IsAlive;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject.Owner?.RefreshLive(this);
        }
    }

    public bool IsActiveAndEnabled => live;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren(results, includeInactive);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Copies this component's public state from the original it was copied from. Engine parts whose state
    /// lives in properties override it; references into the copied hierarchy go through <paramref name="ctx"/>.
    /// </summary>
    protected internal virtual void CopyFrom(Component source, CopyContext ctx) => ctx.CopyPublicFields(source, this);

    public override string ToString() => $"{GetType().Name}({(SceneObject != null ? SceneObject.Name : "?")})";
}

public static class ExistsExtensions
{
    /// <summary>Null-safe "is it still there" test, true only until destruction is requested.</summary>
    public static bool Exists(this SceneObject? o) => o != null && o.Exists;
    public static bool Exists(this Component? c) => c != null && c.Exists;

    /// <summary>
    /// The component while it is alive, else null: what a class-wide instance hands out, so one that an earlier
    /// scene or a replaced engine left behind is never used.
    /// </summary>
    public static T? IfAlive<T>(this T? c) where T : Component => c != null && c.IsAlive ? c : null;
}
