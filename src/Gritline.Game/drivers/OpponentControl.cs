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
    /// <summary>mph per metre per second.</summary>
    const float MphPerMetrePerSecond = 2.237f;
    const float StuckSpeed = 5f;
    const float StuckSeconds = 2.5f;
    const float RespawnWait = 3f;
    const float NitroSeconds = 5f;
    /// <summary>Cosine of the steepest slope (50 degrees) that reads as road rather than as an obstacle.</summary>
    const float MinDrivableNormalY = 0.64f;

    public Car_Controller? car_controller;
    public Motorbike_Controller? bike_controller;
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

    protected override void OnCreate()
    {
        car_controller = GetComponent<Car_Controller>();
        bike_controller = GetComponent<Motorbike_Controller>();
        randomValue = Rng.Shared.Value * 100f;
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
        if (!HasController) return;
        Sensors();
        CheckIfStuck();
    }

    protected override void OnPhysicsTick()
    {
        if (RaceManager.instance == null || !RaceManager.instance.Exists || Stats == null) return;
        if (car_controller != null) NavigateCar();
        if (bike_controller != null) NavigateBike();
    }

    bool HasController => car_controller != null || bike_controller != null;

    Statistics? Stats => statistics != null && statistics.Exists ? statistics : statistics = GetComponent<Statistics>();

    RigidBody? Body => body != null && body.Exists ? body : body = GetComponent<RigidBody>();

    public void NavigateCar()
    {
        var car = car_controller!;
        Navigate(car.topSpeed, car.currentSpeed);
    }

    public void NavigateBike()
    {
        var bike = bike_controller!;
        Navigate(bike.topSpeed, bike.currentSpeed);
    }

    void Navigate(float topSpeed, float currentSpeed)
    {
        target = Stats!.target;
        if (target == null) return;   // the progress tracker has not placed its target yet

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
        if (car_controller != null)
        {
            var car = car_controller;
            bool forcedBrake = shouldBrake || brakezone;
            car.motorInput = forcedBrake ? 0f : Math.Clamp(motor, 0f, 1f);
            car.brakeInput = forcedBrake ? 1f : Math.Clamp(-brake, 0f, 1f);
            // Backing out of a blocked spot, the wheels must point the other way to head where we want to go.
            float s = avoidanceSteer + steer;
            car.steerInput = Math.Clamp(car.reversing ? -s : s, -1f, 1f);
        }
        if (bike_controller != null)
        {
            var bike = bike_controller;
            bike.motorInput = shouldBrake ? 0f : Math.Clamp(motor, 0f, 1f);
            bike.brakeInput = shouldBrake ? 1f : Math.Clamp(-brake, 0f, 1f);
            float s = avoidanceSteer + steer;
            bike.steerInput = Math.Clamp(bike.reversing ? -s : s, -1f, 1f);
        }
    }

    public void Sensors()
    {
        avoidanceSteer = 0f;
        rayOrigin = Transform.Position + new Vector3(0f, rayHeight, 0f);

        // Ground the vehicle could drive up is road ahead, not an obstacle: without this a car braked to a
        // stop at the foot of every rise and rocked there, reversing and driving on, never slow enough long
        // enough to be put back on the track.
        if (!Physics.Raycast(rayOrigin, RayDirection(0f), out var ahead, forward_rayDistance) || IsDrivable(ahead))
            shouldBrake = false;
        else if (Counts(ahead)) shouldBrake = true;

        // An obstacle on the right pushes the steering left, and the reverse.
        Avoid(30f, wideAngle_rayDistance, -avoidanceSensitivity, wideAngle_rayDistance);
        Avoid(-30f, wideAngle_rayDistance, avoidanceSensitivity, wideAngle_rayDistance);
        Avoid(15f, shortAngle_rayDistance, -0.5f * avoidanceSensitivity, forward_rayDistance);
        Avoid(-15f, shortAngle_rayDistance, 0.5f * avoidanceSensitivity, forward_rayDistance);
        Avoid(7f, shortAngle_rayDistance, -0.5f * avoidanceSensitivity, forward_rayDistance);
        Avoid(-7f, shortAngle_rayDistance, 0.5f * avoidanceSensitivity, forward_rayDistance);
        Avoid(90f, sideways_rayDistance, -avoidanceSensitivity, sideways_rayDistance);
        Avoid(-90f, sideways_rayDistance, avoidanceSensitivity, sideways_rayDistance);
    }

    void Avoid(float angle, float length, float towards, float divisor)
    {
        if (!Physics.Raycast(rayOrigin, RayDirection(angle), out var hit, length) || IsDrivable(hit) || !Counts(hit)) return;
        // A far hit moves the term nearly all the way, a very close one hardly at all.
        float factor = divisor > 0f ? Math.Clamp(hit.Distance / divisor, 0f, 1f) : 1f;
        avoidanceSteer += (towards - avoidanceSteer) * factor;
    }

    /// <summary>The vehicle's forward turned about its own up axis; positive angles turn right.</summary>
    Vector3 RayDirection(float degrees)
    {
        float radians = degrees * EulerMath.Deg2Rad;
        return Transform.TransformDirection(new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)));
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
        float mph = rigid != null ? rigid.Velocity.Length() * MphPerMetrePerSecond : 0f;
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
        if (Rng.Shared.Value <= nitroProbability) StartTask(UseNitro(NitroSeconds));
    }

    public IEnumerator UseNitro(float time)
    {
        if (Stats != null && Stats.knockedOut) yield break;
        if (car_controller != null)
        {
            if (car_controller.usingNitro) yield break;
            car_controller.usingNitro = true;
            yield return Wait.Seconds(time);
            car_controller.usingNitro = false;
        }
        if (bike_controller != null)
        {
            if (bike_controller.usingNitro) yield break;
            bike_controller.usingNitro = true;
            yield return Wait.Seconds(time);
            bike_controller.usingNitro = false;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (car_controller == null) return;
        var zone = other.GetComponent<Brakezone>();
        if (zone == null) return;
        if (car_controller.currentSpeed > zone.targetSpeed)
        {
            brakezone = true;
            car_controller.brakeInput = zone.brakeAmount;
        }
        else brakezone = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<Brakezone>() != null) brakezone = false;
    }
}
