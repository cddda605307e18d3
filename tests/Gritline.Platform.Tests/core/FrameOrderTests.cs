using System.Collections;
using System.Numerics;

namespace Gritline.Platform.Tests;

using Input = Gritline.Platform.Input.Input;
using Scenes = Gritline.Platform.Scenes.Scenes;

/// <summary>
/// The order of one frame, step by step, as the game relies on it: application events and input, start hooks,
/// physics (tick, world step, events), frame ticks, due tasks and calls, late ticks, deferred destruction,
/// the GUI pass and drawing, then a pending scene switch. Every step leaves a mark in one trace, so two steps
/// run the other way round fail the comparison.
/// </summary>
public class FrameOrderTests
{
    const float FrameTime = 0.025f;   // one physics step in each of the first two frames

    sealed class Probe : Behaviour
    {
        public List<string> trace = null!;
        public SceneObject? doomed;

        protected internal override void OnFocus(bool focused) => trace.Add("focus");

        protected internal override void OnStart()
        {
            trace.Add(Input.GetKeyDown(Key.Space) ? "start, key down" : "start, key not seen");
            CallLater(nameof(Called), 0f);
            StartTask(WaitAFrame());
        }

        IEnumerator WaitAFrame()
        {
            yield return Wait.Frame;
            trace.Add("task");
        }

        void Called() => trace.Add("call");

        protected internal override void OnPhysicsTick() => trace.Add("physics tick");
        protected internal override void OnTriggerEnter(Collider other) => trace.Add("trigger");

        protected internal override void OnFrame()
        {
            trace.Add("frame");
            if (doomed == null) return;
            SceneObject.Destroy(doomed);
            doomed = null;
            Scenes.Load("Next");
        }

        protected internal override void OnLateFrame() => trace.Add("late frame");
        protected internal override void OnGui() => trace.Add("gui");
    }

    sealed class Doomed : Behaviour
    {
        public List<string> trace = null!;
        protected internal override void OnDestroy() => trace.Add("destroy");
    }

    /// <summary>Takes its turn after the engine's own modules, so it marks where the world step happened.</summary>
    sealed class StepMark : EngineModule
    {
        public List<string> trace = null!;
        protected internal override void OnPhysicsStep(float dt) => trace.Add("world step");
    }

    sealed class DrawMark(List<string> trace) : IEngineBackend
    {
        public void Render(Engine engine) => trace.Add("draw");
    }

    [Fact]
    public void A_frame_runs_its_steps_in_the_written_order()
    {
        var trace = new List<string>();
        var host = new HeadlessHost(Engine.CreateHeadless());
        Scenes.SetBuildOrder(new SceneDefinition("First", () => { }), new SceneDefinition("Next", () => trace.Add("scene")));
        Scenes.LoadNow("First");
        host.Engine.AddModule(new StepMark { trace = trace });
        host.Engine.Backend = new DrawMark(trace);

        var gate = new SceneObject("Gate");
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        var probeObject = new SceneObject("Probe");
        probeObject.AddComponent<SphereCollider>();
        probeObject.AddComponent<RigidBody>().UseGravity = false;   // inside the gate from the start
        var doomed = new SceneObject("Doomed");
        doomed.AddComponent<Doomed>().trace = trace;
        var probe = probeObject.AddComponent<Probe>();
        probe.trace = trace;
        probe.doomed = doomed;
        SceneObject.KeepAcrossLoads(probeObject);

        host.Engine.QueueFocus(false);
        Input.Simulate.Press(Key.Space);
        host.RunFrames(1, FrameTime);
        trace.Add("-- next frame");
        host.RunFrames(1, FrameTime);

        Assert.Equal(new[]
        {
            "focus", "start, key down",
            "physics tick", "world step", "trigger",
            "frame", "call", "late frame", "destroy", "gui", "draw", "scene",
            "-- next frame",
            "physics tick", "world step", "frame", "task", "late frame", "gui", "draw",
        }, trace);
    }

    [Fact]
    public void The_engine_makes_its_modules_once_in_a_fixed_order()
    {
        var engine = Engine.CreateHeadless();
        Assert.Equal(new EngineModule[] { engine.Input, engine.UI, engine.Physics, engine.Audio, engine.Graphics }, engine.Modules);
        // Asking for one by type finds that module rather than making a second.
        Assert.Same(engine.Physics, engine.GetOrAddModule<PhysicsWorld>());
        Assert.Same(engine.Input, engine.GetOrAddModule<InputState>());
        Assert.Equal(5, engine.Modules.Count);
    }
}
