using System.Globalization;
using System.Numerics;
using Gritline.Platform.Audio;
using Gritline.Platform.Data;
using Gritline.Platform.Graphics;
using Gritline.Platform.Input;
using Gritline.Platform.Physics;
using Gritline.Platform.Scenes;
using Gritline.Platform.Time;
using Gritline.Platform.UI;

namespace Gritline.Platform.Core;

/// <summary>
/// Owns the live scene, its objects and behaviours, the modules (input, UI, physics, audio, graphics), the clock
/// and the scheduler, and runs the frame. One engine is current at a time; tests make a fresh one per case.
/// </summary>
public sealed partial class Engine
{
    static Engine? current;

    readonly List<SceneObject> liveObjects = new();
    readonly List<SceneObject> stagingObjects = new();
    readonly List<Behaviour> behaviours = new();
    readonly List<EngineModule> modules = new();
    readonly List<Component> deferredHookComponents = new();
    long nextCreationIndex;
    int deferHooksDepth;
    int templateDepth;
    int stagingDepth;

    static Engine()
    {
        // Every number the game prints must read the same on every machine.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
    }

    public Engine()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Clock = new GameClock();
        Scheduler = new Scheduler(this);
        SceneRegistry = new SceneRegistry(this);
        ResourceRegistry = new ResourceRegistry(this);
        current = this;
        // Every module exists from the start and takes its turn at each point of the frame in this order:
        // input first, so the UI and every behaviour read this frame's devices; the UI's pointer events next;
        // then physics, and audio after it so sounds follow the stepped bodies; graphics last, just before
        // drawing.
        Input = Attach(new InputState());
        UI = Attach(new UiSystem());
        Physics = Attach(new PhysicsWorld());
        Audio = Attach(new AudioSystem());
        Graphics = Attach(new GraphicsWorld());
    }

    /// <summary>The engine that scene objects are created in and that the static facades talk to.</summary>
    public static Engine Current
    {
        get => current ??= new Engine();
        set => current = value;
    }

    /// <summary>
    /// Whether this engine is the one that runs now. Objects of an engine that was replaced read as gone, so a
    /// class-wide field left pointing into an earlier engine's scene is never taken for a live object.
    /// </summary>
    public bool IsCurrent => ReferenceEquals(current, this);

    /// <summary>A fresh engine without a window, made current: what every test and the simulator use.</summary>
    public static Engine CreateHeadless() => new Engine();

    public GameClock Clock { get; }
    public InputState Input { get; }
    public UiSystem UI { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public GraphicsWorld Graphics { get; }
    internal Scheduler Scheduler { get; }
    internal SceneRegistry SceneRegistry { get; }
    internal ResourceRegistry ResourceRegistry { get; }
    public IEngineBackend? Backend { get; set; }
    public bool QuitRequested { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>Objects made so far (scene objects, copies, templates): a search that found nothing need only run again once this moved.</summary>
    public long ObjectsCreated => nextCreationIndex;

    /// <summary>Exceptions thrown by hooks, tasks and calls so far (each was logged with its object's name).</summary>
    public int HookExceptions { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    // ---- modules ---------------------------------------------------------------------------------------

    public T? GetModule<T>() where T : EngineModule
    {
        foreach (var m in modules)
            if (m is T t) return t;
        return null;
    }

    /// <summary>The engine's own modules always exist; another kind is added after them on first asking.</summary>
    public T GetOrAddModule<T>() where T : EngineModule, new()
    {
        var existing = GetModule<T>();
        if (existing != null) return existing;
        var module = new T();
        AddModule(module);
        return module;
    }

    /// <summary>Adds a module of the game's or a test's own; it takes its turn after the engine's modules.</summary>
    public void AddModule(EngineModule module) => Attach(module);

    T Attach<T>(T module) where T : EngineModule
    {
        modules.Add(module);
        module.Engine = this;
        module.OnAttached(this);
        return module;
    }

    public IReadOnlyList<EngineModule> Modules => modules;

    // ---- creation contexts -----------------------------------------------------------------------------

    internal void Register(SceneObject obj)
    {
        obj.creationIndex = nextCreationIndex++;
        if (templateDepth > 0) obj.place = ObjectPlace.Template;
        else if (stagingDepth > 0) { obj.place = ObjectPlace.Staging; stagingObjects.Add(obj); }
        else { obj.place = ObjectPlace.Live; liveObjects.Add(obj); }
    }

    /// <summary>Objects created inside are templates: kept out of every scene, never ticking.</summary>
    public TemplateScope BuildingTemplate()
    {
        templateDepth++;
        return new TemplateScope(this);
    }

    internal void EndTemplate() => templateDepth--;

    internal void BeginStaging() => stagingDepth++;
    internal void EndStaging() => stagingDepth--;

    /// <summary>
    /// Holds back creation and enable hooks until the scope ends, so a builder can set fields first: what a
    /// scene load and a copy do. Creation hooks of everything made inside run first, then every enable hook.
    /// </summary>
    public HookScope DeferHooks()
    {
        deferHooksDepth++;
        return new HookScope(this);
    }

    internal void EndDeferHooks()
    {
        if (--deferHooksDepth > 0) return;
        FlushDeferredHooks();
    }

    void FlushDeferredHooks()
    {
        while (deferredHookComponents.Count > 0)
        {
            var batch = deferredHookComponents.ToArray();
            deferredHookComponents.Clear();
            foreach (var c in batch) RunCreate(c);
            foreach (var c in batch) RefreshLive(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        var obj = c.SceneObject;
        if (obj.place != ObjectPlace.Live) return;
        if (deferHooksDepth > 0) { deferredHookComponents.Add(c); return; }
        RunCreate(c);
        RefreshLive(c);
    }

    void RunCreate(Component c)
    {
        if (c.created || c.destroyed || c.SceneObject.place != ObjectPlace.Live) return;
        c.created = true;
        if (c is Behaviour b) behaviours.Add(b);
        Guard(c, static x => x.OnCreate());
    }

    /// <summary>Runs the enable or disable hook when a component's effective state changed.</summary>
    internal void RefreshLive(Component c)
    {
        bool want = c.created && !c.destroyed && c.Enabled && c.SceneObject.ActiveInHierarchy &&
                    c.SceneObject.place == ObjectPlace.Live;
        if (want == c.live) return;
        c.live = want;
        if (want)
        {
            Guard(c, static x => x.OnEnable());
            if (c is Behaviour b && !b.started) pendingStart.Add(b);
        }
        else
        {
            Guard(c, static x => x.OnDisable());
        }
    }

    internal void RefreshActive(SceneObject obj)
    {
        bool parentActive = obj.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        PropagateActive(obj, parentActive);
    }

    internal void OnParentChanged(SceneObject obj) => RefreshActive(obj);

    void PropagateActive(SceneObject obj, bool parentActive)
    {
        bool now = parentActive && obj.ActiveSelf;
        bool was = obj.ActiveInHierarchy;
        obj.SetActiveInHierarchy(now);
        if (was != now)
        {
            foreach (var c in obj.ComponentList)
            {
                if (!now && c is Behaviour b) b.StopTasksAndCalls();
                RefreshLive(c);
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) PropagateActive(children[i].SceneObject, now);
    }

    // ---- copies --------------------------------------------------------------------------------------

    internal SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        using (DeferHooks())
        {
            var copy = ObjectCopier.Copy(original);
            if (parent != null) copy.Transform.SetParent(parent, keepWorld: position != null);
            if (position != null) copy.Transform.Position = position.Value;
            if (rotation != null) copy.Transform.Rotation = rotation.Value;
            return copy;
        }
    }

    // ---- kept objects ----------------------------------------------------------------------------------

    internal void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent != null)
        {
            Log.Warning($"'{obj.Name}' is not a root object; keeping its root instead.");
            obj = obj.Transform.Root.SceneObject;
        }
        foreach (var t in obj.Transform.DepthFirst()) t.SceneObject.keptAcrossLoads = true;
    }

    // ---- guarded hook calls ----------------------------------------------------------------------------

    internal void Guard(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { ReportHookException(c.SceneObject?.Name ?? "?", c.GetType().Name, e); }
    }

    internal void ReportHookException(string objectName, string where, Exception e)
    {
        HookExceptions++;
        Log.Error($"Exception in {where} on '{objectName}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}

public readonly struct TemplateScope : IDisposable
{
    readonly Engine engine;
    internal TemplateScope(Engine engine) { this.engine = engine; }
    public void Dispose() => engine.EndTemplate();
}

public readonly struct HookScope : IDisposable
{
    readonly Engine engine;
    internal HookScope(Engine engine) { this.engine = engine; }
    public void Dispose() => engine.EndDeferHooks();
}
