using System.Reflection;
using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.UI;

/// <summary>
/// The actions a UI control runs (a click, a new value). Two kinds: bound calls, a component and the name of
/// one of its methods with an optional fixed argument (<c>AddCall(menu, "AddLaps", 1)</c>), which belong to
/// the scene and are carried to copies with their targets remapped; and listeners added from code, which stay
/// with the control they were added to. An action that throws is logged and the others still run.
/// </summary>
public abstract class UiEventBase
{
    readonly List<BoundCall> calls = new();
    readonly Component owner;

    private protected UiEventBase(Component owner) { this.owner = owner; }

    public int BoundCallCount => calls.Count;

    /// <summary>Binds <paramref name="methodName"/> of <paramref name="target"/>, called without an argument or with the event's value.</summary>
    public void AddCall(Component target, string methodName) => calls.Add(new BoundCall(target, methodName, null, false));

    /// <summary>Binds <paramref name="methodName"/> of <paramref name="target"/>, always called with <paramref name="argument"/>.</summary>
    public void AddCall(Component target, string methodName, object? argument) =>
        calls.Add(new BoundCall(target, methodName, argument, true));

    public void RemoveAllCalls() => calls.Clear();

    internal void CopyCallsFrom(UiEventBase source, CopyContext ctx)
    {
        calls.Clear();
        foreach (var c in source.calls) calls.Add(new BoundCall(ctx.Remap(c.Target), c.Method, c.Argument, c.HasArgument));
    }

    private protected void InvokeCalls(object? value, bool hasValue)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (!call.Target.Exists()) continue;
            try { call.Invoke(value, hasValue, owner); }
            catch (TargetInvocationException e) { Report(call.Method, e.InnerException ?? e); }
            catch (Exception e) { Report(call.Method, e); }
        }
    }

    private protected void Report(string what, Exception e) =>
        Log.Error($"UI: action {what} of '{OwnerName}' failed: {e.GetType().Name}: {e.Message}");

    string OwnerName => owner.SceneObject != null ? owner.SceneObject.Name : "?";

    sealed class BoundCall
    {
        MethodInfo? method;
        bool resolved;

        public BoundCall(Component target, string methodName, object? argument, bool hasArgument)
        {
            Target = target;
            Method = methodName;
            Argument = argument;
            HasArgument = hasArgument;
        }

        public Component Target { get; }
        public string Method { get; }
        public object? Argument { get; }
        public bool HasArgument { get; }

        public void Invoke(object? value, bool hasValue, Component owner)
        {
            if (!resolved) Resolve(hasValue ? value?.GetType() : null, owner);
            if (method == null) return;
            int n = method.GetParameters().Length;
            if (n == 0) method.Invoke(Target, null);
            else method.Invoke(Target, new[] { HasArgument ? Argument : value });
        }

        void Resolve(Type? valueType, Component owner)
        {
            resolved = true;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            Type? argType = HasArgument ? Argument?.GetType() : valueType;
            foreach (var m in Target.GetType().GetMethods(flags))
            {
                if (m.Name != Method) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && (HasArgument || valueType != null) &&
                    (argType == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(argType)))
                {
                    method = m;
                    return;
                }
                if (ps.Length == 0 && !HasArgument) method = m;
            }
            if (method == null)
                Log.Error($"UI: '{owner.SceneObject?.Name}' is bound to {Target.GetType().Name}.{Method}, which does not exist with a fitting argument.");
        }
    }
}

/// <summary>An action list without a value: a button's click.</summary>
public sealed class UiEvent : UiEventBase
{
    readonly List<Action> listeners = new();
    Action[] running = Array.Empty<Action>();
    int depth;

    public UiEvent(Component owner) : base(owner) { }

    public int ListenerCount => listeners.Count;
    public void AddListener(Action action) => listeners.Add(action);
    public void RemoveListener(Action action) => listeners.Remove(action);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        InvokeCalls(null, false);
        int n = listeners.Count;
        if (n == 0) return;
        // Listeners may add or remove listeners while running; run the list as it was when the event fired.
        var buffer = depth == 0 ? EnsureBuffer(n) : new Action[n];
        listeners.CopyTo(buffer);
        depth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { buffer[i](); }
                catch (Exception e) { Report(buffer[i].Method.Name, e); }
            }
        }
        finally
        {
            depth--;
            if (depth == 0) Array.Clear(buffer, 0, n);
        }
    }

    Action[] EnsureBuffer(int n)
    {
        if (running.Length < n) running = new Action[Math.Max(4, n * 2)];
        return running;
    }
}

/// <summary>An action list that passes the control's new value: a toggle's on/off, a slider's value, a field's text.</summary>
public sealed class UiEvent<T> : UiEventBase
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] running = Array.Empty<Action<T>>();
    int depth;

    public UiEvent(Component owner) : base(owner) { }

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> action) => listeners.Add(action);
    public void RemoveListener(Action<T> action) => listeners.Remove(action);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (BoundCallCount > 0) InvokeCalls(value, true);
        int n = listeners.Count;
        if (n == 0) return;
        var buffer = depth == 0 ? EnsureBuffer(n) : new Action<T>[n];
        listeners.CopyTo(buffer);
        depth++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { buffer[i](value); }
                catch (Exception e) { Report(buffer[i].Method.Name, e); }
            }
        }
        finally
        {
            depth--;
            if (depth == 0) Array.Clear(buffer, 0, n);
        }
    }

    Action<T>[] EnsureBuffer(int n)
    {
        if (running.Length < n) running = new Action<T>[Math.Max(4, n * 2)];
        return running;
    }
}
