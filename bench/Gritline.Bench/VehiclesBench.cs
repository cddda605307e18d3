using System.Diagnostics;
using System.Numerics;
using Gritline.Content;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Bench;

/// <summary>
/// Twenty of the game's own vehicles (quads and bikes) weaving at speed on a flat dirt terrain: controllers,
/// wheels, dust, skid sounds and skid marks, one physics tick per frame.
/// </summary>
public static class VehiclesBench
{
    const int Vehicles = 20;
    const float Step = 0.02f;

    /// <summary>Full throttle and a slow slalom, so the wheels slide and mark the ground.</summary>
    sealed class Weaver : Behaviour
    {
        public VehicleController? vehicle;
        public float phase;

        protected internal override void OnPhysicsTick()
        {
            if (vehicle == null) return;
            vehicle.controllable = true;
            vehicle.SetInputs(new DriverInput(1f, 0f, MathF.Sin(GameTime.Time * 1.3f + phase), false));
        }
    }

    public static void Run(Action<string, double, string> report)
    {
        var engine = Engine.CreateHeadless();
        Preferences.Store = PreferenceStore.InMemory();
        Rng.SetSeed(11);
        GameTime.FixedDeltaTime = Step;
        GameContent.Register();
        var host = new HeadlessHost(engine);

        FlatDirt(TrackArt.Shared.PackedDirt);
        new SceneObject("Skidmarks").AddComponent<Skidmark>();
        for (int i = 0; i < Vehicles; i++) Spawn(i);

        host.RunSeconds(8, Step); // up to speed and skidding
        const int ticks = 1500;
        var times = new double[ticks];
        var sw = new Stopwatch();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ticks; i++)
        {
            sw.Restart();
            host.RunFrames(1, Step);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        Array.Sort(times);

        report("vehicles.drive20.tick_median_ms", times[ticks / 2], "ms");
        report("vehicles.drive20.alloc_bytes_per_tick", alloc / (double)ticks, "bytes");
        var marks = SceneObject.FindObjectOfType<Skidmark>();
        report("vehicles.drive20.skid_sections", marks?.markIndex ?? 0, "sections");
    }

    static void Spawn(int index)
    {
        var design = VehicleBlueprints.All[index % VehicleBlueprints.All.Length];
        using var deferred = Engine.Current.DeferHooks();
        var vehicle = VehicleFactory.Build(design, player: false);
        vehicle.Transform.Position = new Vector3((index % 5) * 12f - 24f, 0.6f, (index / 5) * 15f - 300f);
        // The computer driver needs a route; a plain weave exercises the same vehicle code.
        var driver = vehicle.GetComponent<OpponentControl>();
        if (driver != null) driver.Enabled = false;
        var weaver = vehicle.AddComponent<Weaver>();
        weaver.vehicle = vehicle.GetComponent<VehicleController>();
        weaver.phase = index * 0.7f;
    }

    static void FlatDirt(Texture dirt)
    {
        const float size = 1600f;
        var data = new TerrainData(129, 129, new Vector3(size, 50f, size));
        data.SetLayers(new[] { new TerrainLayer(dirt, new Vector2(8f, 8f)) }, 4, 4, Enumerable.Repeat(1f, 16).ToArray());
        var ground = new SceneObject("Terrain") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(-size / 2, 0f, -size / 2);
        ground.AddComponent<Terrain>().Data = data;
        ground.AddComponent<TerrainCollider>();
    }
}
