/*
 * Supplies the behaviours and helpers that tests attach to scene objects and inspect afterwards.
 * Recorder instances write to one static journal, so hook order can be compared across objects,
 * while the other behaviours keep what they saw in their own public fields. World.Fresh comes
 * first in a test: it empties the journal and makes the headless engine, then World.With builds
 * objects and the returned host drives the frames.
 */
using System.Collections;

namespace Gritline.Platform.Tests;

/// <summary>Records every hook it receives, as "name:Hook", into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string label = "";

    /// <summary>
    /// A non-empty label wins over the object's name, so an unlabelled recorder on "piece0" writes
    /// "piece0:Create".
    /// </summary>
    void Note(string hook) => Journal.Add($"{(label.Length > 0 ? label : SceneObject.Name)}:{hook}");

    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnPhysicsTick() => Note("Physics");
    protected internal override void OnFrame() => Note("Frame");
    protected internal override void OnLateFrame() => Note("Late");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnDestroy() => Note("Destroy");
    protected internal override void OnFocus(bool focused) => Note(focused ? "Focus" : "Blur");
    protected internal override void OnPause(bool paused) => Note(paused ? "Pause" : "Resume");
}

/// <summary>A behaviour whose routine and calls tick a counter, for timing checks.</summary>
public class Timer : Behaviour
{
    public int calls;
    public readonly List<float> callTimes = new();
    public readonly List<string> steps = new();

    public void Ping()
    {
        calls++;
        callTimes.Add(GameTime.Time);
    }

    /// <summary>
    /// The body runs only as the task is advanced, so each entry in steps marks a resume; the
    /// middle one also holds the game time at which the wait ended.
    /// </summary>
    public IEnumerator Sequence(float seconds)
    {
        steps.Add("begin");
        yield return Wait.Seconds(seconds);
        steps.Add($"after {GameTime.Time:0.00}");
        yield return Wait.Frame;
        steps.Add("next frame");
    }
}

public sealed class Tuning
{
    public float grip = 1f;
    public Transform? pivot;
}

public class Holder : Behaviour
{
    public Transform? inside;
    public Transform? outside;
    public SceneObject? insideObject;
    public Holder? sibling;
    public List<Transform> wheels = new();
    public Transform[] axles = Array.Empty<Transform>();
    public float[] samples = Array.Empty<float>();
    public Tuning tuning = new();
    public int count;
    public string text = "";
    public float liveValue;
    public bool sawNamesAtCreate;
    /// <summary>
    /// Starts at -1 so that a hook that did not run differs from one that found an empty list.
    /// </summary>
    public int wheelsAtCreate = -1;

    protected internal override void OnCreate()
    {
        sawNamesAtCreate = SceneObject.Name.EndsWith("(Clone)", StringComparison.Ordinal);
        wheelsAtCreate = wheels.Count;
    }
}

public class Thrower : Behaviour
{
    public int frames;
    protected internal override void OnFrame()
    {
        // Counted before the throw, so calls that end in the exception still show up.
        frames++;
        throw new InvalidOperationException("boom");
    }
}

public class Spawner : Behaviour
{
    public SceneObject? spawned;
    protected internal override void OnPhysicsTick()
    {
        // The physics hook repeats, so this guard limits the behaviour to one object, made in the
        // middle of a physics tick.
        if (spawned != null) return;
        spawned = new SceneObject("spawned");
        spawned.AddComponent<Recorder>();
    }
}

public static class World
{
    public const float Frame = 1f / 50f;

    /// <summary>A fresh headless engine with the journal cleared.</summary>
    public static HeadlessHost Fresh()
    {
        // The journal is static and outlives an engine, so entries from an earlier test would
        // otherwise show up in this one.
        Recorder.Journal.Clear();
        var engine = Engine.CreateHeadless();
        return new HeadlessHost(engine);
    }

    public static SceneObject With<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<T>();
        return o;
    }
}
