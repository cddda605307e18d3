/*
 * Runs each frame in a fixed order: application events, module frame begin, pending starts, zero
 * or more physics steps, frame hooks, scheduled work, late hooks, destruction, drawing, pending
 * scene work and preference saving. Tick drives this over the shared lists behaviours, modules and
 * liveObjects. Destruction has two stages: Destroy marks things, which silences their ticks at
 * once, and ProcessDestruction later runs their last hooks and drops them from the lists. Lists
 * may thus grow while hooks run, but behaviours must shrink only outside the loops that tick it.
 */
using System.Runtime.CompilerServices;
using Gritline.Platform.Data;
using Gritline.Platform.Physics;
using Gritline.Platform.Scenes;
using Gritline.Platform.Time;

namespace Gritline.Platform.Core;

// The frame: the one place that decides in which order everything runs.
public sealed partial class Engine
{
    /// <summary>
    /// Not readonly, because RunPendingStarts swaps the two lists to reuse their storage.
    /// </summary>
    List<Behaviour> pendingStart = new();
    List<Behaviour> startingNow = new();
    // Sized for the busiest frame of a race (the results take every name label away at once).
    readonly List<SceneObject> destroyQueue = new(128);
    readonly List<Component> componentDestroyQueue = new(128);
    /// <summary>
    /// due is an absolute Clock.Time, not the seconds remaining.
    /// </summary>
    readonly List<(SceneObject obj, double due)> delayedDestroys = new(64);
    /// <summary>
    /// isFocus tells the two kinds apart: (true, false) is focus lost, (false, true) is paused.
    /// </summary>
    readonly List<(bool isFocus, bool value)> appEvents = new();

    /// <summary>Runs one frame of <paramref name="frameDeltaSeconds"/> real seconds.</summary>
    public void Tick(float frameDeltaSeconds)
    {
        current = this;
        Clock.BeginFrame(frameDeltaSeconds);

        ProcessAppEvents();
        if (CostSink != null) { TimedFrameBegin(); } else for (int i = 0; i < modules.Count; i++) modules[i].OnFrameBegin();

        // Comes before the frame hooks because Ticks rejects a behaviour that has not started.
        RunPendingStarts();
        RunPhysicsSteps();

        TickBehaviours(HookMask.Frame);
        Scheduler.RunDue();
        TickBehaviours(HookMask.LateFrame);
        if (CostSink != null) TimedLateFrame(); else for (int i = 0; i < modules.Count; i++) modules[i].OnLateFrame();

        // After the late hooks, so marked objects have left the lists before modules prepare the
        // draw. What a Gui hook destroys waits for the next frame.
        ProcessDestruction();

        // Read after the physics loop, when the time left over towards the next step is settled.
        float alpha = Clock.InterpolationAlpha;
        if (CostSink != null) TimedBeforeDraw(alpha); else for (int i = 0; i < modules.Count; i++) modules[i].OnBeforeDraw(alpha);
        TickBehaviours(HookMask.Gui);
        Backend?.Render(this);

        // No loop over behaviours is running here, which unloading needs: UnloadSceneObjects
        // shrinks that list, while the tick loops read its count only once.
        SceneRegistry.ProcessPending();

        for (int i = 0; i < modules.Count; i++) modules[i].OnFrameEnd();
        Preferences.Store.FlushIfDirty();
        Clock.EndFrame();
    }

    void RunPhysicsSteps()
    {
        while (Clock.TryBeginPhysicsStep())
        {
            // Repeated for each step, so a behaviour made during one step has its start hook
            // before the next step ticks it, even within one frame.
            RunPendingStarts();
            TickBehaviours(HookMask.PhysicsTick);
            float dt = Clock.FixedDeltaTime;
            if (CostSink != null) TimedPhysicsStep(dt); else for (int i = 0; i < modules.Count; i++) modules[i].OnPhysicsStep(dt);
            // A separate loop, so event handlers run only after all modules have finished the
            // step.
            for (int i = 0; i < modules.Count; i++) modules[i].OnPhysicsEvents();
            Clock.EndPhysicsStep();
        }
    }

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Swap so behaviours made by a start hook start at the next start point, not in this one.
        (pendingStart, startingNow) = (startingNow, pendingStart);
        for (int i = 0; i < startingNow.Count; i++)
        {
            var b = startingNow[i];
            // Behaviours skipped here still leave the list when it is cleared; one that is not
            // live goes with started still false.
            if (b.started || !b.live || b.destroyRequested) continue;
            // Set before the hook runs, so the behaviour counts as started while OnStart is still
            // executing.
            b.started = true;
            if ((b.hooks & HookMask.Start) != 0) Guard(b, static x => ((Behaviour)x).OnStart());
        }
        startingNow.Clear();
    }

    void TickBehaviours(HookMask hook)
    {
        if (CostSink != null) { TimedTickBehaviours(hook, CostSink); return; }
        // The count is read once, so a behaviour appended by a hook waits for the next pass. Each
        // hook has its own try, so one that throws does not stop those after it.
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (!Ticks(b, hook)) continue;
            try { Invoke(b, hook); }
            catch (Exception e) { ReportHookException(b.SceneObject.Name, $"{b.GetType().Name}.{hook}", e); }
        }
    }

    // Shared with the timed loop, so a benchmark measures the very hooks the game runs.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Ticks(Behaviour b, HookMask hook) =>
        (b.hooks & hook) != 0 && b.live && b.started && !b.destroyRequested && !b.SceneObject.destroyRequested;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Invoke(Behaviour b, HookMask hook)
    {
        // Expects exactly one flag; a combined mask matches no case and calls nothing.
        switch (hook)
        {
            case HookMask.Frame: b.OnFrame(); break;
            case HookMask.PhysicsTick: b.OnPhysicsTick(); break;
            case HookMask.LateFrame: b.OnLateFrame(); break;
            case HookMask.Gui: b.OnGui(); break;
        }
    }

    // ---- physics event dispatch ------------------------------------------------------------------------

    public void DispatchTriggerEnter(SceneObject target, Collider other) => DispatchTrigger(target, other, HookMask.TriggerEnter);
    public void DispatchTriggerStay(SceneObject target, Collider other) => DispatchTrigger(target, other, HookMask.TriggerStay);
    public void DispatchTriggerExit(SceneObject target, Collider other) => DispatchTrigger(target, other, HookMask.TriggerExit);

    void DispatchTrigger(SceneObject target, Collider other, HookMask hook)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            // The component's own flag is enough here, since MarkDestroyRequested sets it on the
            // components of a destroyed object. Count is read afresh each turn, so a component
            // added by a handler is visited too.
            if (list[i] is not Behaviour b || (b.hooks & hook) == 0 || !b.live || b.destroyRequested) continue;
            if (!b.started) continue;
            try
            {
                if (hook == HookMask.TriggerEnter) b.OnTriggerEnter(other);
                else if (hook == HookMask.TriggerStay) b.OnTriggerStay(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) { ReportHookException(target.Name, $"{b.GetType().Name}.{hook}", e); }
        }
    }

    public void DispatchCollisionEnter(SceneObject target, Collision collision)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || (b.hooks & HookMask.CollisionEnter) == 0 || !b.live || !b.started || b.destroyRequested) continue;
            try { b.OnCollisionEnter(collision); }
            catch (Exception e) { ReportHookException(target.Name, $"{b.GetType().Name}.OnCollisionEnter", e); }
        }
    }

    // ---- application events ----------------------------------------------------------------------------

    /// <summary>Queues a focus change; every behaviour hears it at the start of the next frame.</summary>
    public void QueueFocus(bool focused) => appEvents.Add((true, focused));

    /// <summary>Queues a pause (minimise) or resume (restore).</summary>
    public void QueuePause(bool paused) => appEvents.Add((false, paused));

    void ProcessAppEvents()
    {
        if (appEvents.Count == 0) return;
        foreach (var (isFocus, value) in appEvents.ToArray())
        {
            // The property changes before the hooks run, so a handler that reads it sees the new
            // state.
            if (isFocus) IsFocused = value; else IsPaused = value;
            var mask = isFocus ? HookMask.Focus : HookMask.Pause;
            int n = behaviours.Count;
            for (int i = 0; i < n; i++)
            {
                var b = behaviours[i];
                // Unlike Ticks, this does not ask for started, so a behaviour can hear a focus or
                // pause change before its OnStart.
                if ((b.hooks & mask) == 0 || !b.live || b.destroyRequested) continue;
                try { if (isFocus) b.OnFocus(value); else b.OnPause(value); }
                catch (Exception e) { ReportHookException(b.SceneObject.Name, $"{b.GetType().Name}.{mask}", e); }
            }
        }
        appEvents.Clear();
    }

    // ---- destruction -----------------------------------------------------------------------------------

    internal void Destroy(SceneObject obj, float delaySeconds)
    {
        if (!obj.Exists) return;
        if (delaySeconds > 0f)
        {
            // With Clock.Time at 10 and a delay of 2.5, the entry falls due at 12.5. Until then
            // nothing is marked and the object keeps ticking.
            delayedDestroys.Add((obj, Clock.Time + delaySeconds));
            return;
        }
        MarkDestroyRequested(obj);
        // A template skips the queue: its last hooks run inside this call.
        if (obj.place == ObjectPlace.Template) { FinishDestroy(obj); return; }
        destroyQueue.Add(obj);
    }

    /// <summary>
    /// Marks the whole subtree, so children stop ticking in the same pass as their parent, well
    /// before FinishDestroy reaches them.
    /// </summary>
    void MarkDestroyRequested(SceneObject obj)
    {
        obj.destroyRequested = true;
        foreach (var c in obj.ComponentList)
        {
            c.destroyRequested = true;
            if (c is Behaviour b) b.StopTasksAndCalls();
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyRequested(children[i].SceneObject);
    }

    internal void Destroy(Component c)
    {
        // The flag doubles as a queue guard: a second call returns here, so a component is queued
        // once.
        if (c.destroyRequested || c.destroyed) return;
        c.destroyRequested = true;
        if (c is Behaviour b) b.StopTasksAndCalls();
        componentDestroyQueue.Add(c);
    }

    void ProcessDestruction()
    {
        // Walks backwards so RemoveAt does not shift entries still to be visited. Due objects join
        // destroyQueue before the empty check below.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = delayedDestroys[i];
            if (due > Clock.Time) continue;
            delayedDestroys.RemoveAt(i);
            Destroy(obj, 0f);
        }
        if (destroyQueue.Count == 0 && componentDestroyQueue.Count == 0) return;

        // Both loops re-read Count, so objects destroyed by these hooks are finished in this same
        // pass. A component destroyed by a hook in the second loop lands in the cleared list and
        // waits for the next frame.
        for (int i = 0; i < componentDestroyQueue.Count; i++) FinishDestroy(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) FinishDestroy(destroyQueue[i]);
        destroyQueue.Clear();

        // One sweep per list replaces single removals, as components finished with their object
        // were not detached one by one.
        liveObjects.RemoveAll(IsDestroyedObject);
        behaviours.RemoveAll(IsDestroyedBehaviour);
    }

    // Made with the engine, not at the first destruction of a race: a cached lambda is made when first used.
    static readonly Predicate<SceneObject> IsDestroyedObject = static o => o.destroyed;
    static readonly Predicate<Behaviour> IsDestroyedBehaviour = static b => b.destroyed;

    void FinishDestroy(SceneObject obj)
    {
        if (obj.destroyed) return;
        // Children first, as they were made last and may point at their parent.
        var children = obj.Transform.Children;
        // Each child ends by detaching from its parent; counting down stays valid if that shortens
        // this list.
        for (int i = children.Count - 1; i >= 0; i--) FinishDestroy(children[i].SceneObject);
        // Passes detach: false because removing from ComponentList would break the enumeration
        // walking it.
        foreach (var c in obj.ComponentList) FinishDestroy(c, detach: false);
        obj.destroyed = true;
        obj.destroyRequested = true;
        obj.Transform.DetachFromParentSilently();
    }

    void FinishDestroy(Component c, bool detach = true)
    {
        if (c.destroyed) return;
        // Set first, so a Destroy call on this component from its own last hooks does nothing.
        // OnDisable runs only if it was live, OnDestroy only if it was created, and destroyed
        // stays false until both are done.
        c.destroyRequested = true;
        if (c.live)
        {
            c.live = false;
            Guard(c, static x => x.OnDisable());
        }
        if (c.created) Guard(c, static x => x.OnDestroy());
        c.destroyed = true;
        if (detach)
        {
            c.SceneObject.ComponentList.Remove(c);
            if (c is Behaviour b) behaviours.Remove(b);
        }
    }

    /// <summary>Destroys every live object that is not kept across loads, at once: a scene being unloaded.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (var o in liveObjects)
            if (!o.keptAcrossLoads && o.Transform.Parent == null && !o.destroyed)
            {
                // Only roots are picked; their children follow by recursion, so keptAcrossLoads on
                // a child is not consulted.
                MarkDestroyRequested(o);
                FinishDestroy(o);
            }
        // Queued entries of destroyed objects go as well, while those of objects kept across the
        // load stay and are still processed.
        destroyQueue.RemoveAll(static o => o.destroyed);
        componentDestroyQueue.RemoveAll(static c => c.destroyed);
        delayedDestroys.RemoveAll(static d => d.obj.destroyed);
        liveObjects.RemoveAll(static o => o.destroyed);
        behaviours.RemoveAll(static b => b.destroyed);
        pendingStart.RemoveAll(static b => b.destroyed);
        for (int i = 0; i < modules.Count; i++) modules[i].OnSceneUnloaded();
    }

    /// <summary>Makes the objects of a scene that finished loading live, then runs their hooks.</summary>
    internal void ActivateStaged()
    {
        var staged = stagingObjects.ToArray();
        // Emptied before the objects join liveObjects, so a search that walks both lists cannot
        // return one twice.
        stagingObjects.Clear();
        using (DeferHooks())
        {
            foreach (var o in staged)
            {
                if (o.destroyed) continue;
                o.place = ObjectPlace.Live;
                liveObjects.Add(o);
            }
            // A second pass, so the staged objects are all in liveObjects before the first
            // component is lined up for its hooks.
            foreach (var o in staged)
                foreach (var c in o.ComponentList)
                    deferredHookComponents.Add(c);
        }
    }

    public void Shutdown()
    {
        // Modules shut down first, so preferences they change in OnShutdown are included in the
        // save.
        for (int i = 0; i < modules.Count; i++) modules[i].OnShutdown();
        Preferences.Store.Save();
    }
}
