/*
 * Builds a terrain and a ring of rigs, then alternates a steering pass with a directly called
 * physics step, measuring only the step. Warm-up steps run the same loop first, unrecorded. The
 * median step time is also set against a baseline run with the same rig and step counts. A rig's
 * array index selects its circle both when it is built and when it is driven, so the array order
 * must not change.
 */
using System.Diagnostics;
using System.Numerics;
using Gritline.Game;

namespace Gritline.Bench;

/// <summary>
/// Twenty four-wheeled rigs driving laps over a hilly 400 m × 400 m terrain: the physics step of a full race.
/// </summary>
public static class PhysicsBench
{
    const int Rigs = 20;
    const int Warmup = 300;
    const int Steps = 1500;
    const float Step = 0.02f;

    sealed class Rig
    {
        public RigidBody Body = null!;
        public WheelCollider[] Wheels = null!;
        public float Angle;
    }

    public static void Run(Action<string, double, string> report)
    {
        var engine = Engine.CreateHeadless();
        var host = new HeadlessHost(engine);
        var world = engine.GetOrAddModule<PhysicsWorld>();
        var terrain = BuildTerrain();
        var rigs = new Rig[Rigs];
        // The terrain must exist already, because each rig samples its height to find its starting
        // position.
        for (int i = 0; i < Rigs; i++) rigs[i] = BuildRig(terrain, i);
        host.RunFrames(1, Step);   // registration and the first step

        for (int i = 0; i < Warmup; i++) { Drive(rigs); StepPhysics(world); }

        var times = new double[Steps];
        long allocated = 0;
        for (int i = 0; i < Steps; i++)
        {
            Drive(rigs);
            // The counter is read after Drive and before the timestamp, so neither the steering
            // work nor this read falls inside the timed span.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            StepPhysics(world);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        // Sorting in place loses the step order; with 1,500 samples, index 750 is the upper of the
        // two middle values.
        Array.Sort(times);
        double median = times[Steps / 2];
        double bare = JitterBaseline.MedianStepMilliseconds(Rigs, Warmup, Steps);

        report("physics.rigs20.step_median_ms", median, "ms");
        report("physics.rigs20.vs_bare_jitter", bare > 0 ? median / bare : 0, "x");
        report("physics.rigs20.alloc_bytes_per_step", allocated / (double)Steps, "bytes");
        double meanSpeed = 0;
        foreach (var r in rigs) meanSpeed += r.Body.Velocity.Length();
        report("physics.rigs20.mean_speed", meanSpeed / Rigs, "m/s");
    }

    static void StepPhysics(PhysicsWorld world)
    {
        world.StepForBenchmark(Step);
    }

    static Terrain BuildTerrain()
    {
        // At one sample per metre the edges need one more sample than cells: 441 for 440 m.
        // Centred on the origin, the ground reaches 220 m each way, 25 m beyond the outermost
        // circle at 195 m.
        const float size = 440, cell = 1;
        int samples = (int)(size / cell) + 1;
        var data = new TerrainData(samples, samples, new Vector3(size, 40, size));
        data.SetHeights((x, z) => 6 * MathF.Sin(x / 45f) * MathF.Cos(z / 55f) + 3 * MathF.Sin((x + z) / 30f) + 0.1f * MathF.Sin(x * 1.3f));
        var o = new SceneObject("Terrain") { Layer = GameLayers.Ground };
        o.Transform.Position = new Vector3(-size / 2, 0, -size / 2);
        var terrain = o.AddComponent<Terrain>();
        terrain.Data = data;
        o.AddComponent<TerrainCollider>();
        return terrain;
    }

    // Each rig laps its own circle around the centre, 100 to 195 m out.
    static Vector3 OnCircle(int index, float angle)
    {
        // Angle 0 lies on +Z and grows towards +X, which is why Drive recovers it with Atan2(X,
        // Z). The radius grows 5 m per rig, so raising the rig count also needs a larger terrain.
        float radius = 100 + 5 * index;
        return new Vector3(radius * MathF.Sin(angle), 0, radius * MathF.Cos(angle));
    }

    static Rig BuildRig(Terrain terrain, int index)
    {
        // The second point, 0.05 rad further round, only gives the heading. Both points have Y =
        // 0, so the rig starts level whatever the slope, 1 m above the sampled ground.
        var at = OnCircle(index, index * 0.3f);
        var ahead = OnCircle(index, index * 0.3f + 0.05f);
        var root = new SceneObject($"Rig{index}");
        root.Transform.SetPositionAndRotation(at with { Y = terrain.SampleHeight(at) + 1 },
            EulerMath.LookRotation(Vector3.Normalize(ahead - at), Vector3.UnitY));
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1000;
        body.CenterOfMass = new Vector3(0, -0.3f, 0);
        var shell = new SceneObject("Shell");
        shell.Transform.SetParent(root.Transform, false);
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        var wheels = new WheelCollider[4];
        // The front pair comes first; Drive relies on this order to steer wheels 0 and 1 and power
        // wheels 2 and 3.
        Vector3[] corners = { new(-0.8f, -0.3f, 1.4f), new(0.8f, -0.3f, 1.4f), new(-0.8f, -0.3f, -1.4f), new(0.8f, -0.3f, -1.4f) };
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject($"Wheel{i}");
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalPosition = corners[i];
            wheels[i] = o.AddComponent<WheelCollider>();
            wheels[i].Radius = 0.35f;
            wheels[i].SuspensionDistance = 0.3f;
        }
        return new Rig { Body = body, Wheels = wheels, Angle = index * 0.3f };
    }

    /// <summary>A simple driver: aim a little ahead on the rig's circle, hold about 15 m/s.</summary>
    static void Drive(Rig[] rigs)
    {
        for (int i = 0; i < rigs.Length; i++)
        {
            var rig = rigs[i];
            var t = rig.Body.Transform;
            var p = t.Position;
            // The angle comes from the current position, so a rig pushed off its line aims back at
            // its own circle. Looking 0.15 rad ahead is 15 m at radius 100 and about 29 m at 195.
            float angle = MathF.Atan2(p.X, p.Z);
            var target = OnCircle(i, angle + 0.15f);
            var to = target - p;
            to.Y = 0;
            var fwd = t.Forward with { Y = 0 };
            float steer = 0;
            // Normalizing a near-zero vector would give NaN or a meaningless direction, so the
            // wheels stay straight in that case.
            if (to.LengthSquared() > 1e-4f && fwd.LengthSquared() > 1e-4f)
                steer = Math.Clamp(EulerMath.SignedAngle(Vector3.Normalize(fwd), Vector3.Normalize(to), Vector3.UnitY), -25, 25);
            // This is signed speed along the nose, so a rig rolling backwards still gets power. At
            // 14 m/s the rear wheels drive, at 16 the rig coasts, and at 19 all four wheels brake.
            float speed = Vector3.Dot(rig.Body.Velocity, t.Forward);
            float motor = speed < 15 ? 600 : 0;
            for (int w = 0; w < 4; w++)
            {
                rig.Wheels[w].SteerAngle = w < 2 ? steer : 0;
                rig.Wheels[w].MotorTorque = w >= 2 ? motor : 0;
                rig.Wheels[w].BrakeTorque = speed > 18 ? 500 : 0;
            }
        }
    }
}
