/*
 * Fills a headless engine with objects that each carry one trivial ticking behaviour, runs 200
 * frames unmeasured, then takes time and this thread's allocation over a single block of 2,000
 * frames and reports both as averages.
 */
using System.Diagnostics;
using Gritline.Platform;

namespace Gritline.Bench;

/// <summary>The frame's own cost: 1,000 behaviours ticking every hook a race uses.</summary>
public static class EngineBench
{
    sealed class Ticker : Behaviour
    {
        public float sum;
        protected internal override void OnFrame() => sum += GameTime.DeltaTime;
        protected internal override void OnPhysicsTick() => sum += 1f;
        protected internal override void OnLateFrame() => sum -= 0.5f;
    }

    public static void Run(Action<string, double, string> report)
    {
        var engine = Engine.CreateHeadless();
        for (int i = 0; i < 1000; i++) new SceneObject($"t{i}").AddComponent<Ticker>();
        var host = new HeadlessHost(engine);
        host.RunFrames(200, 0.02f);

        const int frames = 2000;
        var sw = new Stopwatch();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        host.RunFrames(frames, 0.02f);
        sw.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;

        // Milliseconds times 1e6 gives nanoseconds: 40 ms over 2,000 frames is 20,000 ns a frame,
        // or 20 ns per behaviour. The 1000.0 divisor below must match the number of objects
        // created above.
        double perFrameNs = sw.Elapsed.TotalMilliseconds * 1e6 / frames;
        report("engine.tick1000.per_behaviour_ns", perFrameNs / 1000.0, "ns");
        report("engine.tick1000.alloc_bytes_per_frame", alloc / (double)frames, "bytes");
    }
}
