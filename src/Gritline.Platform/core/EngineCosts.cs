using System.Diagnostics;

namespace Gritline.Platform.Core;

// The timed twins of the frame's loops, taken only while a cost sink listens, so the game's own frame pays
// one null test per loop and nothing more.
public sealed partial class Engine
{
    /// <summary>Where a benchmark hears what each hook and module cost; null in the game.</summary>
    internal IFrameCostSink? CostSink { get; set; }

    void TimedTickBehaviours(HookMask hook, IFrameCostSink sink)
    {
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (!Ticks(b, hook)) continue;
            long start = Stopwatch.GetTimestamp();
            try { Invoke(b, hook); }
            catch (Exception e) { ReportHookException(b.SceneObject.Name, $"{b.GetType().Name}.{hook}", e); }
            sink.Hook(b, Stopwatch.GetTimestamp() - start);
        }
    }

    void TimedFrameBegin()
    {
        for (int i = 0; i < modules.Count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            modules[i].OnFrameBegin();
            CostSink?.Module(modules[i], Stopwatch.GetTimestamp() - start);
        }
    }

    void TimedPhysicsStep(float dt)
    {
        for (int i = 0; i < modules.Count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            modules[i].OnPhysicsStep(dt);
            CostSink?.Module(modules[i], Stopwatch.GetTimestamp() - start);
        }
    }

    void TimedLateFrame()
    {
        for (int i = 0; i < modules.Count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            modules[i].OnLateFrame();
            CostSink?.Module(modules[i], Stopwatch.GetTimestamp() - start);
        }
    }

    void TimedBeforeDraw(float alpha)
    {
        for (int i = 0; i < modules.Count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            modules[i].OnBeforeDraw(alpha);
            CostSink?.Module(modules[i], Stopwatch.GetTimestamp() - start);
        }
    }
}
