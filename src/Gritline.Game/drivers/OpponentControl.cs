using System.Collections;
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The computer driver. It chases the racer's progress target with a slowly wandering aim point, slows for
/// corners and spins, steers around what its nine sensor rays see, backs out when blocked, asks to be put back
/// on the track when stuck, and reacts to nitro triggers and brake zones. It feeds the vehicle's controller
/// the same four inputs a player would.
/// </summary>
public sealed class OpponentControl : Behaviour
{
    const float StuckSpeed = 5f;
    const float StuckSeconds = 2.5f;
    const float RespawnWait = 3f;
    const float NitroSeconds = 5f;
    /// <summary>Cosine of the steepest slope (50 degrees) that reads as road rather than as an obstacle.</summary>
    const float MinDrivableNormalY = 0.64f;

    public Car_Controller? car_controller;
    public Motorbike_Controller? bike_controller;
    /// <summary>The vehicle this driver drives, whichever kind it is.</summary>
    public VehicleController? vehicle;
    public Transform? target;
    public bool shouldBrake;
    public bool brakezone;
    public float accelerationSensitivity = 1f;
    public float brakeSensitivity = 1f;
    public float steerSensitivity = 0.01f;
    public float avoidanceSensitivity = 0.1f;
    public float maxWanderDistance = 3f;
    public float wanderRate = 0.1f;
    public float cautionSpeed = 0.3f;
    public float nitroProbability = 0.5f;
    public float cautionAngle = 45f;
    public float cautionAmount = 30f;
    public bool randomMaxWanderDistance;
    public bool randomWanderRate;
    public float forward_rayDistance = 8f;
    public float wideAngle_rayDistance = 8f;
    public float shortAngle_rayDistance = 10f;
    public float sideways_rayDistance = 4f;
    public float rayHeight = 0.5f;
    public float stuckTimer;
    public float newSteer;
    public float avoidanceSteer;
    public float randomValue;
    public float requiredSpeed;
    public float aproachingAngle;
    public float spinningAngle;
    public float cautionRequired;
    public float throttleSensitvity;
    public float throttle;
    public float targetAngle;
    public Vector3 offsetTargetPos;
    public Vector3 steerVector;

    const int IgnoreCollisionLayer = GameLayers.IgnoreCollision;

    Statistics? statistics;
    RigidBody? body;
    Vector3 rayOrigin;
    // What this driver asks of the vehicle; every change is handed over whole.
    DriverInput input;

    protected override void OnCreate()
    {
        vehicle = GetComponent<VehicleController>();
        car_controller = vehicle as Car_Controller;
        bike_controller = vehicle as Motorbike_Controller;
        randomValue = Rng.Shared.Value * 100f;
        for (int i = 0; i < BurstsMadeAtCreation; i++) idleBursts.Push(new NitroBurst(this));
    }

    protected override void OnStart()
    {
        if (randomMaxWanderDistance) maxWanderDistance = Rng.Shared.Range(0f, maxWanderDistance);
        if (randomWanderRate) wanderRate = Rng.Shared.Range(0.01f, 0.2f);
    }

    // A driver switched off inside a brake zone (a respawn, a hand-over to the player) never hears it leave the
    // zone; it must not come back braking for a zone it is no longer in.
    protected override void OnDisable() => brakezone = false;

    protected override void OnFrame()
    {
        if (vehicle == null) return;
        Sensors();
        CheckIfStuck();
    }

    protected override void OnPhysicsTick()
    {
        if (RaceManager.instance == null || !RaceManager.instance.Exists || Stats == null || vehicle == null) return;
        Navigate();
    }

    Statistics? Stats => statistics != null && statistics.Exists ? statistics : statistics = GetComponent<Statistics>();

    RigidBody? Body => body != null && body.Exists ? body : body = GetComponent<RigidBody>();

    // Cars and bikes follow the route alike; both names lead to the same driving.
    public void NavigateCar() => Navigate();

    public void NavigateBike() => Navigate();

    void Navigate()
    {
        target = Stats!.target;
        if (target == null) return;   // the progress tracker has not placed its target yet
        float topSpeed = vehicle!.topSpeed;
        float currentSpeed = vehicle.currentSpeed;

        float t = GameTime.Time;
        aproachingAngle = EulerMath.Angle(target.Forward, Transform.Forward);
        var rigid = Body;
        spinningAngle = (rigid != null ? rigid.AngularVelocity.Length() : 0f) * cautionAmount;
        cautionRequired = GameMath.InverseLerp(0f, cautionAngle, MathF.Max(spinningAngle, aproachingAngle));
        requiredSpeed = topSpeed + (topSpeed * cautionSpeed - topSpeed) * cautionRequired;

        float wander = 2f * Rng.Perlin(t * wanderRate, randomValue) - 1f;
        offsetTargetPos = target.Position + target.Right * (wander * maxWanderDistance);

        throttleSensitvity = requiredSpeed < currentSpeed ? brakeSensitivity : accelerationSensitivity;
        throttle = Math.Clamp((requiredSpeed - currentSpeed) * throttleSensitvity, -1f, 1f) * (Rng.Perlin(t, randomValue) + 1f);

        steerVector = Transform.InverseTransformPoint(offsetTargetPos);
        targetAngle = MathF.Atan2(steerVector.X, steerVector.Z) * EulerMath.Rad2Deg;
        newSteer = Math.Clamp(targetAngle * steerSensitivity, -1f, 1f) * (currentSpeed < 0f ? -1f : 1f);

        FeedInput(throttle, throttle, newSteer);
    }

    public void FeedInput(float motor, float brake, float steer)
    {
        var v = vehicle;
        if (v == null) return;
        bool forcedBrake = shouldBrake || (brakezone && v.SlowsForBrakeZones);
        input.motor = forcedBrake ? 0f : Math.Clamp(motor, 0f, 1f);
        input.brake = forcedBrake ? 1f : Math.Clamp(-brake, 0f, 1f);
        // Backing out of a blocked spot, the wheels must point the other way to head where we want to go.
        float s = avoidanceSteer + steer;
        input.steer = Math.Clamp(v.reversing ? -s : s, -1f, 1f);
        v.SetInputs(input);
    }

    public void Sensors()
    {
        avoidanceSteer = 0f;
        rayOrigin = Transform.Position + new Vector3(0f, rayHeight, 0f);

        // Ground the vehicle could drive up is road ahead, not an obstacle: without this a car braked to a
        // stop at the foot of every rise and rocked there, reversing and driving on, never slow enough long
        // enough to be put back on the track.
        if (!Physics.Raycast(rayOrigin, Transform.TransformDirection(Ahead), out var ahead, forward_rayDistance) || IsDrivable(ahead))
            shouldBrake = false;
        else if (Counts(ahead)) shouldBrake = true;

        // An obstacle on the right pushes the steering left, and the reverse.
        Avoid(Right30, wideAngle_rayDistance, -avoidanceSensitivity, wideAngle_rayDistance);
        Avoid(Left30, wideAngle_rayDistance, avoidanceSensitivity, wideAngle_rayDistance);
        Avoid(Right15, shortAngle_rayDistance, -0.5f * avoidanceSensitivity, forward_rayDistance);
        Avoid(Left15, shortAngle_rayDistance, 0.5f * avoidanceSensitivity, forward_rayDistance);
        Avoid(Right7, shortAngle_rayDistance, -0.5f * avoidanceSensitivity, forward_rayDistance);
        Avoid(Left7, shortAngle_rayDistance, 0.5f * avoidanceSensitivity, forward_rayDistance);
        Avoid(Right90, sideways_rayDistance, -avoidanceSensitivity, sideways_rayDistance);
        Avoid(Left90, sideways_rayDistance, avoidanceSensitivity, sideways_rayDistance);
    }

    void Avoid(in Vector3 turned, float length, float towards, float divisor)
    {
        if (!Physics.Raycast(rayOrigin, Transform.TransformDirection(turned), out var hit, length) || IsDrivable(hit) || !Counts(hit)) return;
        // A far hit moves the term nearly all the way, a very close one hardly at all.
        float factor = divisor > 0f ? Math.Clamp(hit.Distance / divisor, 0f, 1f) : 1f;
        avoidanceSteer += (towards - avoidanceSteer) * factor;
    }

    // The sensor rays in the vehicle's own frame, worked out once: nine sines and cosines per driver every frame
    // were a measurable part of the drivers' share of a tick.
    static readonly Vector3 Ahead = Turned(0f), Right30 = Turned(30f), Left30 = Turned(-30f), Right15 = Turned(15f),
        Left15 = Turned(-15f), Right7 = Turned(7f), Left7 = Turned(-7f), Right90 = Turned(90f), Left90 = Turned(-90f);

    /// <summary>The vehicle's forward turned about its own up axis; positive angles turn right.</summary>
    static Vector3 Turned(float degrees)
    {
        float radians = degrees * EulerMath.Deg2Rad;
        return new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
    }

    /// <summary>A surface no steeper than a slope a vehicle climbs: the ground, a ramp, a banked bend.</summary>
    static bool IsDrivable(in RaycastHit hit) => hit.Normal.Y >= MinDrivableNormalY;

    /// <summary>Knocked-out racers and ghosts do not count, and neither does any part of this vehicle.</summary>
    bool Counts(in RaycastHit hit)
    {
        var collider = hit.Collider;
        if (collider == null || collider.SceneObject.Layer == IgnoreCollisionLayer) return false;
        // Not only the first collider of the vehicle: a rider or a roll cage must not read as a wall ahead either.
        return !collider.Transform.IsChildOf(Transform);
    }

    public void CheckIfStuck()
    {
        var race = RaceManager.instance;
        if (race == null || !race.Exists) return;
        if (!race.raceStarted)
        {
            stuckTimer = 0f;
            return;
        }
        var rigid = Body;
        float mph = rigid != null ? rigid.Velocity.Length() * VehicleController.MphPerMetrePerSecond : 0f;
        if (mph > StuckSpeed)
        {
            stuckTimer = 0f;
            return;
        }
        stuckTimer += GameTime.DeltaTime;
        if (stuckTimer < StuckSeconds) return;
        stuckTimer = 0f;
        var node = Stats?.lastPassedNode;
        if (node != null) race.RespawnRacer(Transform, node, RespawnWait);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.NitroTrigger) return;
        if (Rng.Shared.Value <= nitroProbability) RunTask(UseNitro(NitroSeconds));
    }

    /// <summary>
    /// The nitro burst: on for <paramref name="time"/> seconds of game time, then off. Every racer meets nitro
    /// triggers every lap, often one while a burst is on: the driver keeps ended bursts and starts them again.
    /// </summary>
    public IEnumerator UseNitro(float time)
    {
        var burst = idleBursts.Count > 0 ? idleBursts.Pop() : new NitroBurst(this);
        return burst.For(time);
    }

    const int BurstsMadeAtCreation = 2;
    readonly Stack<NitroBurst> idleBursts = new(BurstsMadeAtCreation);

    /// <summary>UseNitro's steps, written out so one burst can be started again and again.</summary>
    sealed class NitroBurst : IEnumerator
    {
        readonly OpponentControl driver;
        float seconds;
        double until;
        int step;

        public NitroBurst(OpponentControl driver) { this.driver = driver; }

        public NitroBurst For(float time)
        {
            seconds = time;
            step = 0;
            return this;
        }

        public object? Current => Wait.Frame;

        public bool MoveNext()
        {
            var clock = Engine.Current.Clock;
            if (step == 0)
            {
                var stats = driver.Stats;
                if (stats != null && stats.knockedOut) return End();
                var v = driver.vehicle;
                // A burst already running (another trigger, or the player's own) is not started again.
                if (v == null || v.usingNitro) return End();
                driver.input.nitro = true;
                v.SetInputs(driver.input);
                until = clock.FrameTime + (float.IsFinite(seconds) ? seconds : 0f);
                step = 1;
                return true;
            }
            if (step != 1) return false;
            // Seconds of game time, as a wait on them would count: frozen while the game is paused.
            if (clock.FrameTime < until - GameClock.Tolerance) return true;
            driver.input.nitro = false;
            driver.vehicle?.SetInputs(driver.input);
            return End();
        }

        bool End()
        {
            step = 2;
            driver.idleBursts.Push(this);
            return false;
        }

        public void Reset() => step = 0;
    }

    protected override void OnTriggerStay(Collider other)
    {
        var v = vehicle;
        if (v == null || !v.SlowsForBrakeZones) return;
        var zone = other.GetComponent<Brakezone>();
        if (zone == null) return;
        if (v.currentSpeed > zone.targetSpeed)
        {
            brakezone = true;
            input.brake = zone.brakeAmount;
            v.SetInputs(input);
        }
        else brakezone = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<Brakezone>() != null) brakezone = false;
    }
}
