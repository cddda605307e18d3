using System.Numerics;
using Gritline.Content;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Bench;

/// <summary>
/// The replay recorder over a three-minute race of six of the game's own vehicles (quads and bikes), then
/// the playback of it: memory held per racer per physics step against the 104 bytes of a frame record, and
/// the allocation per step outside the chunk growth the recording needs.
/// </summary>
public static class ReplayBench
{
    const int Racers = 6;
    const int Ticks = 3 * 60 * 50;
    const float Step = 0.02f;
    /// <summary>A pose (40 bytes) and four wheel rotations (64 bytes).</summary>
    const int PayloadBytes = 104;

    /// <summary>Drives its vehicle round a circle by writing its pose, turning its wheels and leaning the chassis.</summary>
    sealed class Circler : Behaviour
    {
        public float phase;
        public readonly List<Transform> wheels = new();
        public Transform? chassis;

        protected internal override void OnPhysicsTick()
        {
            float a = GameTime.Time * 0.2f + phase;
            Transform.SetPositionAndRotation(new Vector3(MathF.Cos(a) * 60f, 0.6f, MathF.Sin(a) * 60f),
                EulerMath.FromEuler(0f, -a * 57.3f, 0f));
            for (int i = 0; i < wheels.Count; i++) wheels[i].Rotate(new Vector3(25f, 0f, 0f));
            if (chassis != null) chassis.LocalEulerAngles = new Vector3(0f, 0f, 15f * MathF.Sin(a * 3f));
        }
    }

    public static void Run(Action<string, double, string> report)
    {
        var engine = Engine.CreateHeadless();
        Preferences.Store = PreferenceStore.InMemory();
        GameTime.FixedDeltaTime = Step;
        GameContent.Register();
        var host = new HeadlessHost(engine);

        var replay = new SceneObject("RaceManager").AddComponent<ReplayManager>();
        var vehicles = new List<Transform>();
        for (int i = 0; i < Racers; i++) vehicles.Add(Spawn(i));
        host.RunFrames(2, Step);
        // A few seconds of recording first: the runtime books a few bytes on the thread while it tunes the
        // code it has just compiled. Binding the racers again starts the recording over on the same chunks.
        replay.AddRacers(vehicles);
        replay.record = true;
        host.RunFrames(300, Step);
        replay.AddRacers(vehicles);

        // Ticks that start a new chunk allocate that chunk, the recording itself; every other tick must be free.
        long steadyBytes = 0, chunkTickBytes = 0;
        int chunkTicks = 0;
        for (int i = 0; i < Ticks; i++)
        {
            int chunksBefore = replay.racers[0].racerPosition.ChunkCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(1, Step);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (replay.racers[0].racerPosition.ChunkCount != chunksBefore) { chunkTickBytes += bytes; chunkTicks++; }
            else steadyBytes += bytes;
        }
        replay.record = false;

        long held = 0;
        foreach (var slot in replay.racers) held += slot.racerPosition.BytesHeld + slot.wheelRotations.BytesHeld;
        double perRacerTick = held / (double)(Racers * Ticks);
        report("replay.record6.bytes_per_racer_tick", perRacerTick, "bytes");
        report("replay.record6.payload_ratio", perRacerTick / PayloadBytes, "x");
        report("replay.record6.alloc_bytes_per_tick", steadyBytes / (double)(Ticks - chunkTicks), "bytes");
        report("replay.record6.chunk_bytes_per_tick", chunkTickBytes / (double)Ticks, "bytes");

        replay.maxProgress = replay.GetMaxProgress();
        replay.play = true;
        replay.speed = 2;
        host.RunFrames(50, Step);
        long playBefore = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(Ticks / 2, Step);
        report("replay.play6.alloc_bytes_per_tick", (GC.GetAllocatedBytesForCurrentThread() - playBefore) / (double)(Ticks / 2), "bytes");
    }

    static Transform Spawn(int index)
    {
        var design = VehicleBlueprints.All[index % VehicleBlueprints.All.Length];
        using var deferred = Engine.Current.DeferHooks();
        var vehicle = VehicleFactory.Build(design, player: index == 0);
        // Only the pose matters here: the vehicle's own logic is switched off and its body made kinematic.
        foreach (var component in vehicle.Components)
            if (component is Behaviour b) b.Enabled = false;
        var body = vehicle.GetComponent<RigidBody>();
        if (body != null) { body.IsKinematic = true; body.UseGravity = false; }
        var circler = vehicle.AddComponent<Circler>();
        circler.phase = index * 0.9f;
        foreach (var t in vehicle.Transform.DepthFirst())
        {
            if (t.SceneObject.Tag == Tags.Wheel) circler.wheels.Add(t);
            if (t.Name == Motorbike_Controller.ChassisName) circler.chassis = t;
        }
        return vehicle.Transform;
    }
}
