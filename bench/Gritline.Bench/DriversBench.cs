using System.Diagnostics;
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Bench;

/// <summary>
/// A hundred computer drivers on open ground, each with its nine sensor rays per frame, its navigation per
/// physics step and its stuck check: the whole frame's cost and what it allocates.
/// </summary>
public static class DriversBench
{
    const int Racers = 100;
    const float Frame = 1f / 60f;

    public static void Run(Action<string, double, string> report)
    {
        var engine = Engine.CreateHeadless();
        Preferences.Store = PreferenceStore.InMemory();
        Rng.SetSeed(7);
        Log.EchoToStandardError = false;
        BuildScene();
        var host = new HeadlessHost(engine);
        host.RunFrames(120, Frame);   // starts, first contacts, JIT

        const int frames = 600;
        var sw = new Stopwatch();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        host.RunFrames(frames, Frame);
        sw.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        Log.EchoToStandardError = true;

        report("drivers.ai100.frame_us", sw.Elapsed.TotalMilliseconds * 1000.0 / frames, "us");
        report("drivers.ai100.alloc_bytes_per_frame", alloc / (double)frames, "bytes");
    }

    static void BuildScene()
    {
        using (Engine.Current.DeferHooks())
        {
            // The race controller only has to exist for the drivers; switched off, it sets nothing up.
            var race = new SceneObject("Race").AddComponent<RaceManager>();
            race.Enabled = false;
            race.raceStarted = true;

            var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
            ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);

            for (int i = 0; i < Racers; i++)
            {
                var start = new Vector3((i % 10) * 6f - 27f, 0.6f, (i / 10) * 9f - 40f);
                var target = new SceneObject("Target" + i);
                target.Transform.Position = start + new Vector3(0f, 0f, 60f);

                var car = new SceneObject("Racer" + i);
                car.Transform.Position = start;
                car.AddComponent<RigidBody>();
                car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 3.6f);
                car.AddComponent<Car_Controller>().controllable = true;
                car.AddComponent<Statistics>().target = target.Transform;
                car.AddComponent<OpponentControl>();
            }
        }
    }
}
