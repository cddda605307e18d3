/*
 * Checks the engine's rules on object lifetime, hook order, copying, time and delayed work, one
 * method per rule. A table maps a sentence to its method, and a single theory runs each row by
 * looking the sentence up. Most rules start from a fresh world, run a headless host for some
 * frames and read what the helper behaviours recorded. The recorder's journal is shared static
 * state, so a rule clears it when earlier entries would get in the way of the order or counts it
 * checks.
 */
using System.Collections;
using System.Globalization;

namespace Gritline.Platform.Tests;

using Scenes = Gritline.Platform.Scenes.Scenes;

/// <summary>The engine rules the game relies on: objects, hooks, copies, searches, time, tasks, calls, focus, quitting.</summary>
public class EngineRulesTests
{
    /// <summary>
    /// The key is both the name shown for the test and the way to find its method, so keys must be
    /// unique. A rule method left out of this table does not run.
    /// </summary>
    static readonly Dictionary<string, Action> cases = new()
    {
        ["copy: state first, then every creation hook, then every enable hook, start before the first tick"] = CopyHookOrder,
        ["an object made inside a physics step starts before its first tick"] = CreatedInPhysicsStep,
        ["scene load: every creation and enable hook before any start hook"] = SceneLoadHookOrder,
        ["a copy's lists and arrays are new instances holding remapped references"] = CopyRemapsLists,
        ["a component added at run time gets its creation and enable hooks at once"] = AddedComponentHooks,
        ["a destroyed object reads as gone but is found until the frame ends"] = DestroyedReadsAsGone,
        ["objects of a replaced engine read as gone, and a class-wide instance of one is not handed out"] = ReplacedEngineObjectsReadAsGone,
        ["destruction can be delayed by a time"] = DelayedDestroy,
        ["a disabled behaviour gets no ticks; its tasks and calls go on; deactivation stops them"] = DisabledBehaviour,
        ["a staged task runs up to its first wait at once"] = TaskRunsToFirstWait,
        ["frame time is scaled and physics time is the physics clock"] = ScaledTime,
        ["several pending delayed calls with the same name all run"] = SameNameCallsAllRun,
        ["searches see active objects only, by tag in creation order, children depth first"] = Searches,
        ["focus and pause reach every behaviour; the loop goes on while unfocused"] = FocusAndPause,
        ["quitting ends the loop"] = QuitEndsLoop,
        ["numbers are formatted with the invariant culture"] = InvariantNumbers,
        ["an exception in a hook is logged with the object's name and the frame goes on"] = HookExceptionLogged,
    };

    /// <summary>
    /// Hands out names instead of delegates, since xUnit can serialize a string and so list each
    /// rule as a test of its own.
    /// </summary>
    public static TheoryData<string> Rules()
    {
        var data = new TheoryData<string>();
        foreach (var name in cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void Rule_holds(string rule) => cases[rule]();

    static void CopyHookOrder()
    {
        var host = World.Fresh();
        SceneObject template;
        // Objects made inside this scope are templates, and disposing it returns to making
        // ordinary objects.
        using (host.Engine.BuildingTemplate())
        {
            template = new SceneObject("Kart");
            template.AddComponent<Recorder>().label = "root";
            var child = new SceneObject("Seat");
            child.Transform.SetParent(template.Transform);
            child.AddComponent<Recorder>().label = "child";
        }
        Assert.Empty(Recorder.Journal);   // templates never get hooks

        // The labels appear in the creation entries below, so copied state must be in place before
        // the first creation hook runs.
        var copy = SceneObject.Instantiate(template);
        Assert.Equal("Kart(Clone)", copy.Name);
        Assert.Equal(new[] { "root:Create", "child:Create", "root:Enable", "child:Enable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        host.RunFrames(1, World.Frame);
        // Start hooks for the whole copy come before any tick. Only the first four entries matter,
        // as the rest of the frame adds more.
        Assert.Equal(new[] { "root:Start", "child:Start", "root:Physics", "child:Physics" }, Recorder.Journal.Take(4));
    }

    static void CreatedInPhysicsStep()
    {
        var host = World.Fresh();
        var spawner = World.With<Spawner>("spawner").GetComponent<Spawner>()!;
        host.RunFrames(1, World.Frame * 2);   // two physics steps in one frame
        Assert.NotNull(spawner.spawned);
        var journal = Recorder.Journal;
        int start = journal.IndexOf("spawned:Start");
        int firstTick = journal.FindIndex(e => e is "spawned:Physics" or "spawned:Frame");
        // A missing entry gives index -1, so the start is checked for presence too, or any tick
        // found would seem to come after it.
        Assert.True(start >= 0 && firstTick > start, string.Join(", ", journal));
        // Being first in the journal shows that the creation hook ran when the object was made,
        // ahead of its start.
        Assert.Equal("spawned:Create", journal[0]);
    }

    static void SceneLoadHookOrder()
    {
        World.Fresh();
        Scenes.SetBuildOrder(new SceneDefinition("Level", () =>
        {
            World.With<Recorder>("a");
            World.With<Recorder>("b");
        }));
        Scenes.LoadNow(0);
        // The host is made around the current engine after the load, so the frame below runs the
        // engine that holds the loaded scene.
        var host = new HeadlessHost(Engine.Current);
        host.RunFrames(1);
        var j = Recorder.Journal;
        // Running hooks object by object would put a:Enable before b:Create and fail here.
        Assert.Equal(new[] { "a:Create", "b:Create", "a:Enable", "b:Enable", "a:Start", "b:Start" }, j.Take(6));
    }

    static void CopyRemapsLists()
    {
        World.Fresh();
        // This object is not below the car, so a copy must keep pointing at it. The wheel is a
        // child, so references to it must move to the copied wheel.
        var outsider = new SceneObject("outsider");
        var car = new SceneObject("car");
        var wheel = new SceneObject("wheel");
        wheel.Transform.SetParent(car.Transform);
        // Two components of one type sit on the car, so remapping has to pair each with its own
        // copy and cannot go by type alone.
        var holder = car.AddComponent<Holder>();
        var sibling = car.AddComponent<Holder>();
        holder.inside = wheel.Transform;
        holder.insideObject = wheel;
        holder.outside = outsider.Transform;
        holder.sibling = sibling;
        holder.wheels.Add(wheel.Transform);
        holder.axles = new[] { wheel.Transform };
        holder.samples = new[] { 0.5f, 1.5f };
        holder.tuning = new Tuning { grip = 2.5f, pivot = wheel.Transform };
        holder.liveValue = 42f;   // state of a live object, set after creation

        var copy = SceneObject.Instantiate(car);
        // Returns the first of the two holders, the one whose fields were filled in above.
        var c = copy.GetComponent<Holder>()!;
        var copiedWheel = copy.Transform.GetChild(0);

        Assert.Same(copiedWheel, c.inside);
        Assert.Same(copiedWheel.SceneObject, c.insideObject);
        Assert.Same(outsider.Transform, c.outside);
        Assert.NotSame(holder.wheels, c.wheels);
        Assert.Equal(new[] { copiedWheel }, c.wheels);
        Assert.NotSame(holder.axles, c.axles);
        Assert.Same(copiedWheel, c.axles[0]);
        Assert.NotSame(holder.tuning, c.tuning);
        Assert.Equal(2.5f, c.tuning.grip);
        Assert.Same(copiedWheel, c.tuning.pivot);
        Assert.NotSame(sibling, c.sibling);
        Assert.Equal(42f, c.liveValue);
        Assert.True(c.sawNamesAtCreate);
        // One wheel was already in the list at creation time, so lists are filled before the
        // creation hook and not after it.
        Assert.Equal(1, c.wheelsAtCreate);

        holder.wheels.Clear();
        Assert.Single(c.wheels);   // clearing the original's list leaves the copy's
        holder.samples[0] = 9f;
        Assert.Equal(new[] { 0.5f, 1.5f }, c.samples);   // and a plain array is the copy's own
    }

    static void AddedComponentHooks()
    {
        var host = World.Fresh();
        var o = new SceneObject("racer");
        // Frames run before the component is added and none after it, so the hooks can only have
        // come from the call itself.
        host.RunFrames(2);
        o.AddComponent<Recorder>();
        Assert.Equal(new[] { "racer:Create", "racer:Enable" }, Recorder.Journal);
    }

    static void DestroyedReadsAsGone()
    {
        var host = World.Fresh();
        var o = World.With<Recorder>("ghost");
        host.RunFrames(1);
        SceneObject.Destroy(o);
        // The reference stays non-null and searches still return the object. Only the existence
        // check changes at once, so code must use that and not compare with null.
        Assert.False(o.Exists());
        Assert.False(o.GetComponent<Recorder>().Exists());
        Assert.Same(o, SceneObject.Find("ghost"));
        Assert.NotNull(o.GetComponent<Recorder>());
        SceneObject.Destroy(o);   // asking twice changes nothing
        host.RunFrames(1);
        Assert.Null(SceneObject.Find("ghost"));
        // Two destroy requests still give one destroy hook.
        Assert.Equal(1, Recorder.Journal.Count(e => e == "ghost:Destroy"));
        // The existence check accepts a null reference and reads it as gone.
        Assert.False(((SceneObject?)null).Exists());
    }

    /// <summary>Holds a behaviour the way the game's class-wide instances do.</summary>
    static class Singleton
    {
        /// <summary>
        /// The getter filters on each read and leaves the stored reference alone, so an instance
        /// reads as null while its engine is not current and comes back without being set again.
        /// </summary>
        public static Recorder? instance { get => field.IfAlive(); set; }
    }

    static void ReplacedEngineObjectsReadAsGone()
    {
        var first = World.Fresh();
        var o = World.With<Recorder>("controller");
        var rec = o.GetComponent<Recorder>()!;
        Singleton.instance = rec;
        first.RunFrames(1);
        Assert.Same(rec, Singleton.instance);

        // Replaces the current engine without destroying the objects of the first one, which is
        // why they can come back below.
        World.Fresh();
        Assert.False(o.Exists());
        Assert.False(rec.Exists());
        Assert.False(rec.IsAlive);
        Assert.Null(Singleton.instance);
        Assert.Null(SceneObject.Find("controller"));

        first.RunFrames(1);   // an engine that runs again is current again, and so are its objects
        Assert.True(rec.Exists());
        Assert.Same(rec, Singleton.instance);
    }

    static void DelayedDestroy()
    {
        var host = World.Fresh();
        var o = new SceneObject("oneshot");
        SceneObject.Destroy(o, 0.5f);
        // 0.4 s is short of the 0.5 s delay, and the further 0.2 s goes past it.
        host.RunSeconds(0.4f, World.Frame);
        Assert.NotNull(SceneObject.Find("oneshot"));
        host.RunSeconds(0.2f, World.Frame);
        Assert.Null(SceneObject.Find("oneshot"));
    }

    static void DisabledBehaviour()
    {
        var host = World.Fresh();
        var o = new SceneObject("driver");
        var rec = o.AddComponent<Recorder>();
        var timer = o.AddComponent<Timer>();
        // Gets the start hooks over with before the components are disabled.
        host.RunFrames(1);
        timer.CallRepeating(nameof(Timer.Ping), 0f, 0.1f);
        timer.StartTask(timer.Sequence(0.2f));
        rec.Enabled = false;
        timer.Enabled = false;
        Recorder.Journal.Clear();
        host.RunSeconds(0.5f, World.Frame);
        Assert.DoesNotContain(Recorder.Journal, e => e is "driver:Frame" or "driver:Physics" or "driver:Late");
        // Calls every 0.1 s from time 0 make about five in 0.5 s, so asking for four leaves room
        // for the edges.
        Assert.True(timer.calls >= 4);
        // This step comes after a wait, so the task went on while its behaviour was disabled.
        Assert.Contains("next frame", timer.steps);

        int calls = timer.calls;
        timer.StartTask(timer.Sequence(10f));
        o.SetActive(false);
        // Switching the object back on shows that pending work was thrown away. Had it only been
        // paused, the calls would resume and the count would rise.
        o.SetActive(true);
        host.RunSeconds(0.5f, World.Frame);
        Assert.Equal(calls, timer.calls);
        Assert.False(timer.IsCallPending(nameof(Timer.Ping)));
    }

    static void TaskRunsToFirstWait()
    {
        World.Fresh();
        var timer = World.With<Timer>("t").GetComponent<Timer>()!;
        timer.StartTask(timer.Sequence(1f));
        // No frame has run, so the step was recorded inside the call that started the task.
        Assert.Equal(new[] { "begin" }, timer.steps);
    }

    static void ScaledTime()
    {
        var host = World.Fresh();
        var probe = World.With<TimeProbe>("probe").GetComponent<TimeProbe>()!;
        host.RunFrames(10, World.Frame);
        // Ten frames of 0.02 s fit ten physics steps, and the clock then reads 0.2 s.
        Assert.Equal(10, probe.physicsTicks);
        Assert.Equal(0.2f, probe.lastPhysicsTime, 4);
        GameTime.TimeScale = 0f;
        host.RunFrames(10, World.Frame);
        // At scale 0 no scaled time builds up, so no physics step falls due, yet frame hooks still
        // run and see a delta of 0. Unscaled time reaches about 20 × 0.02 = 0.4 s.
        Assert.Equal(10, probe.physicsTicks);
        Assert.Equal(0f, probe.lastFrameDelta);
        Assert.Equal(0.2f, GameTime.Time, 4);
        Assert.True(GameTime.UnscaledTime > 0.39f);
        GameTime.TimeScale = 1f;
        // A frame of 0.03 s moves the frame clock from 0.2 to 0.23 but holds one physics step of
        // 0.02, which reads 0.22.
        host.RunFrames(1, 0.03f);
        Assert.Equal(0.23f, GameTime.Time, 4);
        Assert.Equal(0.22f, probe.lastPhysicsTime, 4);   // the physics clock of the one step, not the frame clock
    }

    static void SameNameCallsAllRun()
    {
        var host = World.Fresh();
        var timer = World.With<Timer>("t").GetComponent<Timer>()!;
        timer.CallLater(nameof(Timer.Ping), 0.1f);
        // Same name and same due time as the call before, so a queue keyed by either would lose
        // one of them.
        timer.CallLater(nameof(Timer.Ping), 0.1f);
        timer.CallLater(nameof(Timer.Ping), 0.2f);
        host.RunSeconds(0.3f, World.Frame);
        Assert.Equal(3, timer.calls);
    }

    static void Searches()
    {
        World.Fresh();
        var first = new SceneObject("first") { Tag = "Marked" };
        var hidden = new SceneObject("hidden") { Tag = "Marked" };
        hidden.AddComponent<Recorder>();
        // Made between the two others and tagged like them, so its absence from the results comes
        // from being inactive and not from its place in the order.
        hidden.SetActive(false);
        var second = new SceneObject("second") { Tag = "Marked" };
        second.AddComponent<Recorder>();
        Assert.Same(first, SceneObject.FindWithTag("Marked"));
        var all = new List<SceneObject>();
        SceneObject.FindAllWithTag("Marked", all);
        Assert.Equal(new[] { first, second }, all);
        Assert.Null(SceneObject.Find("hidden"));
        // The hidden object got its component earlier, so finding this one shows that the type
        // search skips inactive objects too.
        Assert.Same(second.GetComponent<Recorder>(), SceneObject.FindObjectOfType<Recorder>());

        var a = new SceneObject("a");
        var a1 = new SceneObject("a1"); a1.Transform.SetParent(a.Transform);
        var a11 = new SceneObject("a11"); a11.Transform.SetParent(a1.Transform);
        var a2 = new SceneObject("a2"); a2.Transform.SetParent(a.Transform);
        // A breadth-first walk would give a, a1, a2, a11.
        Assert.Equal(new[] { "a", "a1", "a11", "a2" }, a.Transform.DepthFirst().Select(t => t.Name));
        Assert.Same(a.Transform, a11.Transform.Root);
        Assert.Same(a2.Transform, a.Transform.GetChild(1));
        Assert.Same(a1.Transform, a11.Transform.Parent);
    }

    static void FocusAndPause()
    {
        var host = World.Fresh();
        World.With<Recorder>("a");
        var b = World.With<Recorder>("b");
        b.GetComponent<Recorder>()!.Enabled = false;   // disabled: not live, does not hear it
        host.RunFrames(1);
        Recorder.Journal.Clear();
        // Both events are only queued here and reach the behaviours when a frame runs.
        host.Engine.QueueFocus(false);
        host.Engine.QueuePause(true);
        host.RunFrames(3);
        Assert.Contains("a:Blur", Recorder.Journal);
        Assert.Contains("a:Pause", Recorder.Journal);
        Assert.Equal(3, Recorder.Journal.Count(e => e == "a:Frame"));   // the loop goes on unfocused
        Assert.False(App.IsFocused);
    }

    static void QuitEndsLoop()
    {
        var host = World.Fresh();
        App.Quit();
        host.RunFrames(5);
        // Quitting before the first frame means none of the five runs.
        Assert.Equal(0, host.FramesRun);
    }

    static void InvariantNumbers()
    {
        World.Fresh();
        // The invariant culture is read-only, so a clone is changed. Building it by hand avoids
        // relying on culture data installed on the machine.
        var german = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        german.NumberFormat.NumberDecimalSeparator = ",";
        german.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = german;
        // Creating an engine is what puts the invariant culture back. Without that, the checks
        // below would see 1.500 and 3,5.
        _ = Engine.CreateHeadless();
        Assert.Equal("1,500", 1500.ToString("N0"));
        Assert.Equal("00:10:00", string.Format("{0:00}:{1:00}:{2:00}", 0, 10, 0));
        Assert.Equal("3.5", 3.5f.ToString());
    }

    static void HookExceptionLogged()
    {
        var host = World.Fresh();
        var thrower = World.With<Thrower>("Bomb").GetComponent<Thrower>()!;
        // Made after the throwing object, so its frame entries show that the rest of the frame
        // went on past the exception.
        var rec = World.With<Recorder>("after");
        using var log = Log.Capture();
        host.RunFrames(2);
        // Two counts in two frames: throwing does not take the behaviour out of later frames.
        Assert.Equal(2, thrower.frames);
        Assert.True(log.Contains("'Bomb'"));
        Assert.Equal(2, Recorder.Journal.Count(e => e == "after:Frame"));
    }
}

/// <summary>
/// Records what the clock reads inside each hook, because the same property gives physics time
/// during a physics step and frame time elsewhere.
/// </summary>
public class TimeProbe : Behaviour
{
    public int physicsTicks;
    public float lastPhysicsTime;
    /// <summary>
    /// Starts at -1, a delta no frame gives, so a reading of 0 shows that the hook ran with time
    /// stopped.
    /// </summary>
    public float lastFrameDelta = -1f;
    protected internal override void OnPhysicsTick() { physicsTicks++; lastPhysicsTime = GameTime.Time; }
    protected internal override void OnFrame() => lastFrameDelta = GameTime.DeltaTime;
}
