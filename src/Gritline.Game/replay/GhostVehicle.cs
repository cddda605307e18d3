using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Both halves of the time-trial ghost. On the player's vehicle it records the lap being driven, one pose per
/// physics step, and keeps a copy of the best lap; on the ghost copy it drives that lap again, step for step,
/// and removes the ghost when the lap is over.
/// </summary>
public sealed class GhostVehicle : Behaviour
{
    /// <summary>One physics step of the vehicle's pose.</summary>
    public struct VehiclePositions
    {
        public Vector3 pos;
        public Quaternion rot;
        /// <summary>Lean of a motorbike's chassis against its parent, Euler degrees; zero without a chassis.</summary>
        public Vector3 chassisRot;

        public VehiclePositions(Vector3 newPos, Quaternion newRot, Vector3 newChassisRot)
        {
            pos = newPos;
            rot = newRot;
            chassisRot = newChassisRot;
        }
    }

    /// <summary>One physics step of the wheels' world rotations; wheels a vehicle lacks stay all zero.</summary>
    public struct WheelRotations
    {
        public Quaternion rot1, rot2, rot3, rot4;

        public WheelRotations(Quaternion q1, Quaternion q2, Quaternion q3, Quaternion q4)
        {
            rot1 = q1;
            rot2 = q2;
            rot3 = q3;
            rot4 = q4;
        }
    }

    public List<VehiclePositions> vehiclePosition = new();
    public List<Transform> vehicleWheels = new();
    public List<VehiclePositions> vehiclePositionCache = new();
    public List<WheelRotations> wheelRotationCache = new();
    public List<WheelRotations> wheelRotations = new();
    public Transform? motorbikeChassis;
    public bool record;
    public bool play;
    public int progress;
    /// <summary>
    /// Keep the best lap on this track with this vehicle across runs: the kept ghost races from the start of
    /// lap 1 until this run has a ghost of its own, and a faster lap replaces it.
    /// </summary>
    public bool keepBestLap;
    /// <summary>The kept lap's time, seconds; 0 while none is kept.</summary>
    public float keptLapTime;

    static readonly Quaternion NoWheel = new(0f, 0f, 0f, 0f);

    RigidBody? body;

    protected override void OnStart()
    {
        var walk = new List<Transform>();
        Transform.CollectDepthFirst(walk);
        foreach (var t in walk)
        {
            // A copy arrives with its wheel list already pointing at its own wheels; never list one twice.
            if (t.SceneObject.Tag == Tags.Wheel && !vehicleWheels.Contains(t)) vehicleWheels.Add(t);
            if (t.Name == "Chassis") motorbikeChassis = t;
        }
        if (vehicleWheels.Count == 0)
            Log.Warning("No wheels found! Please tag your wheel transforms 'Wheel' or reconfigure your vehicle for the ghost to work properly");
        body = GetComponent<RigidBody>();
        if (record && keepBestLap) RaceKeptGhost();
    }

    /// <summary>The model's name, as its templates and kept ghosts are known.</summary>
    string VehicleName => GetComponent<VehicleUpgrades>()?.resourceName ?? SceneObject.Name.Replace("(Clone)", "");

    /// <summary>At the start of lap 1: the ghost of the best lap kept from earlier runs takes the track.</summary>
    void RaceKeptGhost()
    {
        var race = RaceManager.instance;
        var kept = GhostStore.Load(Scenes.ActiveName, VehicleName);
        if (kept == null || !race.Exists()) return;
        keptLapTime = kept.bestLap;
        var lap = kept.racers[0];
        vehiclePosition.Clear();
        wheelRotations.Clear();
        for (int k = 0; k < lap.poses.Count; k++)
        {
            ref readonly var p = ref lap.poses[k];
            vehiclePosition.Add(new VehiclePositions(p.pos, p.rot, p.chassisRot));
            if (vehicleWheels.Count > 0 && lap.wheelCount > 0)
            {
                ref readonly var w = ref lap.wheels[k];
                wheelRotations.Add(new WheelRotations(w.rot1, w.rot2, w.rot3, w.rot4));
            }
        }
        // The copy takes the kept lap with it; this run's own lap is recorded from nothing.
        race!.CreateGhostVehicle(SceneObject);
        ClearValues();
        Log.Info($"Racing the kept ghost of {Scenes.ActiveName} with {VehicleName}: {RaceManager.FormatTime(keptLapTime)}.");
    }

    /// <summary>A new best lap of this run that beats the kept one replaces it on disk.</summary>
    void KeepIfFastest()
    {
        float lapTime = GetComponent<Statistics>()?.currentBestTime ?? 0f;
        if (lapTime <= 0f || (keptLapTime > 0f && lapTime >= keptLapTime) || vehiclePosition.Count < 2) return;
        bool wheels = vehicleWheels.Count > 0 && wheelRotations.Count == vehiclePosition.Count;
        var lap = new ReplayRecording.Racer
        {
            name = SceneObject.Name,
            vehicle = VehicleName,
            isPlayer = true,
            wheelCount = wheels ? vehicleWheels.Count : 0,
            hasChassis = motorbikeChassis != null,
        };
        lap.poses.Reserve(vehiclePosition.Count);
        for (int k = 0; k < vehiclePosition.Count; k++)
        {
            var p = vehiclePosition[k];
            lap.poses.Add(new ReplayManager.RacerPositions(p.pos, p.rot, p.chassisRot));
            if (!wheels) continue;
            var w = wheelRotations[k];
            lap.wheels.Add(new ReplayManager.WheelRotations(w.rot1, w.rot2, w.rot3, w.rot4));
        }
        if (GhostStore.Save(Scenes.ActiveName, VehicleName, lapTime, lap)) keptLapTime = lapTime;
    }

    /// <summary>
    /// Makes room in the lap's recording and in the best lap's copy for a lap of <paramref name="seconds"/>, at
    /// the start of the time trial: a lap then records and is kept without growing a list.
    /// </summary>
    public void ReserveLap(float seconds)
    {
        int steps = (int)Math.Clamp(seconds / GameTime.FixedDeltaTime, 0f, 30 * 60 * 50);
        vehiclePosition.EnsureCapacity(steps);
        vehiclePositionCache.EnsureCapacity(steps);
        wheelRotations.EnsureCapacity(steps);
        wheelRotationCache.EnsureCapacity(steps);
    }

    protected override void OnPhysicsTick()
    {
        if (record) Record();
        if (play) Playback();
    }

    void Record()
    {
        var chassis = motorbikeChassis != null ? motorbikeChassis.LocalEulerAngles : Vector3.Zero;
        vehiclePosition.Add(new VehiclePositions(Transform.Position, Transform.Rotation, chassis));
        if (vehicleWheels.Count > 0)
            wheelRotations.Add(new WheelRotations(WheelRotation(0), WheelRotation(1), WheelRotation(2), WheelRotation(3)));
    }

    Quaternion WheelRotation(int i) => i < vehicleWheels.Count ? vehicleWheels[i].Rotation : NoWheel;

    public void Playback()
    {
        if (progress >= vehiclePosition.Count - 1)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        progress++;
        var r = vehiclePosition[progress];
        if (body != null && body.Exists) body.MovePosition(r.pos);
        else Transform.Position = r.pos;
        Transform.Rotation = r.rot;

        if (vehicleWheels.Count > 0 && progress < wheelRotations.Count)
        {
            var w = wheelRotations[progress];
            SetWheel(0, w.rot1);
            SetWheel(1, w.rot2);
            SetWheel(2, w.rot3);
            SetWheel(3, w.rot4);
        }
        if (motorbikeChassis != null) motorbikeChassis.LocalEulerAngles = r.chassisRot;
    }

    void SetWheel(int i, Quaternion rotation)
    {
        if (i < vehicleWheels.Count) vehicleWheels[i].Rotation = rotation;
    }

    /// <summary>The lap just driven becomes the best lap.</summary>
    public void CacheValues()
    {
        vehiclePositionCache.Clear();
        vehiclePositionCache.AddRange(vehiclePosition);
        wheelRotationCache.Clear();
        wheelRotationCache.AddRange(wheelRotations);
        if (keepBestLap && record) KeepIfFastest();
    }

    /// <summary>The best lap goes back into the current tracks, to be copied into the next ghost.</summary>
    public void UseCachedValues()
    {
        if (vehiclePositionCache.Count == 0) return;
        vehiclePosition.Clear();
        vehiclePosition.AddRange(vehiclePositionCache);
        wheelRotations.Clear();
        wheelRotations.AddRange(wheelRotationCache);
    }

    public void ClearValues()
    {
        vehiclePosition.Clear();
        wheelRotations.Clear();
    }
}
