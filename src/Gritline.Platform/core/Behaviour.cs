using System.Collections;
using Gritline.Platform.Data;
using Gritline.Platform.Physics;
using Gritline.Platform.Time;

namespace Gritline.Platform.Core;

/// <summary>
/// Game logic attached to a scene object. Override the hooks you need; the engine only calls the tick hooks a
/// type actually overrides, so an idle behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool started;
    internal HookMask hooks;
    internal readonly List<StagedTask> tasks = new(4);
    Dictionary<string, Action?>? callTargets;

    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsTick() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnFocus(bool focused) { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnGui() { }

    public bool HasStarted => started;

    /// <summary>Starts a staged task; it runs up to its first wait before this returns.</summary>
    public StagedTask StartTask(IEnumerator routine)
    {
        var engine = SceneObject.Owner ?? Engine.Current;
        var task = new StagedTask(this, routine);
        if (!SceneObject.ActiveInHierarchy || !Exists)
        {
            Log.Warning($"Task not started: '{SceneObject.Name}' is inactive or destroyed.");
            task.Stop();
            return task;
        }
        tasks.Add(task);
        engine.Scheduler.Start(task);
        return task;
    }

    /// <summary>
    /// Starts a staged task that nobody stops by hand, as <see cref="StartTask"/> does but without a handle:
    /// the task's record goes back to a pool when it ends, so a task started at every event makes no garbage
    /// (when its routine makes none either).
    /// </summary>
    public void RunTask(IEnumerator routine)
    {
        if (!SceneObject.ActiveInHierarchy || !Exists)
        {
            Log.Warning($"Task not started: '{SceneObject.Name}' is inactive or destroyed.");
            return;
        }
        var scheduler = (SceneObject.Owner ?? Engine.Current).Scheduler;
        var task = scheduler.Rent(this, routine);
        tasks.Add(task);
        scheduler.Start(task);
    }

    public void StopTask(StagedTask? task) => task?.Stop();

    public void StopAllTasks()
    {
        foreach (var t in tasks) t.Stop();
        tasks.Clear();
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(string methodName, float delay) => Schedule(methodName, delay, -1f);

    /// <summary>
    /// Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds of real time: it runs while the
    /// time scale is 0, for work that must not stick when the game is paused.
    /// </summary>
    public void CallLaterRealtime(string methodName, float delay) => Schedule(methodName, delay, -1f, unscaled: true);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/>, then every <paramref name="interval"/> seconds.</summary>
    public void CallRepeating(string methodName, float delay, float interval)
    {
        if (interval <= 0f)
        {
            Log.Error($"'{SceneObject.Name}': repeating call {methodName} needs a positive interval, got {interval.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
            return;
        }
        Schedule(methodName, delay, interval);
    }

    public void CancelCall(string methodName) => (SceneObject.Owner ?? Engine.Current).Scheduler.Cancel(this, methodName);
    public void CancelAllCalls() => (SceneObject.Owner ?? Engine.Current).Scheduler.Cancel(this, null);
    public bool IsCallPending(string methodName) => (SceneObject.Owner ?? Engine.Current).Scheduler.IsPending(this, methodName);

    void Schedule(string methodName, float delay, float interval, bool unscaled = false)
    {
        var action = ResolveCall(methodName);
        if (action == null) return;
        if (!SceneObject.ActiveInHierarchy || !Exists) return;
        (SceneObject.Owner ?? Engine.Current).Scheduler.Schedule(this, methodName, action, delay, interval, unscaled);
    }

    Action? ResolveCall(string methodName)
    {
        callTargets ??= new Dictionary<string, Action?>();
        if (callTargets.TryGetValue(methodName, out var cached)) return cached;
        Action? action = null;
        var method = GetType().GetMethod(methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes);
        if (method != null && method.ReturnType == typeof(void))
            action = (Action)Delegate.CreateDelegate(typeof(Action), this, method);
        else if (method != null && method.ReturnType == typeof(IEnumerator))
            action = () => StartTask((IEnumerator)method.Invoke(this, null)!);
        else
            Log.Error($"'{SceneObject.Name}': {GetType().Name} has no parameterless method '{methodName}' to call.");
        callTargets[methodName] = action;
        return action;
    }

    internal void StopTasksAndCalls()
    {
        StopAllTasks();
        (SceneObject.Owner ?? Engine.Current).Scheduler.Cancel(this, null);
    }
}

[Flags]
internal enum HookMask
{
    None = 0,
    Start = 1 << 0,
    Frame = 1 << 1,
    PhysicsTick = 1 << 2,
    LateFrame = 1 << 3,
    TriggerEnter = 1 << 4,
    TriggerStay = 1 << 5,
    TriggerExit = 1 << 6,
    CollisionEnter = 1 << 7,
    Focus = 1 << 8,
    Pause = 1 << 9,
    Gui = 1 << 10,
}

internal static class HookTable
{
    static readonly Dictionary<Type, HookMask> cache = new();
    static readonly (string name, HookMask mask)[] names =
    {
        (nameof(Behaviour.OnStart), HookMask.Start),
        (nameof(Behaviour.OnFrame), HookMask.Frame),
        (nameof(Behaviour.OnPhysicsTick), HookMask.PhysicsTick),
        (nameof(Behaviour.OnLateFrame), HookMask.LateFrame),
        (nameof(Behaviour.OnTriggerEnter), HookMask.TriggerEnter),
        (nameof(Behaviour.OnTriggerStay), HookMask.TriggerStay),
        (nameof(Behaviour.OnTriggerExit), HookMask.TriggerExit),
        (nameof(Behaviour.OnCollisionEnter), HookMask.CollisionEnter),
        (nameof(Behaviour.OnFocus), HookMask.Focus),
        (nameof(Behaviour.OnPause), HookMask.Pause),
        (nameof(Behaviour.OnGui), HookMask.Gui),
    };

    public static HookMask For(Type type)
    {
        if (cache.TryGetValue(type, out var mask)) return mask;
        mask = HookMask.None;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var (name, bit) in names)
            foreach (var m in type.GetMethods(flags))
                if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) &&
                    m.DeclaringType != typeof(Behaviour))
                {
                    mask |= bit;
                    break;
                }
        cache[type] = mask;
        return mask;
    }
}
