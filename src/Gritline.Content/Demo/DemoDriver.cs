using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// Drives the demo rig through its wheel colliders: throttle and steering come from the arrow or WASD keys, or,
/// with no one at the keys, an autopilot that laps the dirt ring. Pushing back brakes, and reverses once the rig
/// has stopped. The wheel models follow their colliders, the dust thickens with speed and the engine's pitch
/// follows it.
/// </summary>
public sealed class DemoDriver : Behaviour
{
    public float motorTorque = 900f;
    public float brakeTorque = 2500f;
    public float maxSteerAngle = 28f;
    public float topSpeed = 24f;
    public bool autopilot = true;

    /// <summary>-1..1 each: from the keys ("Vertical", "Horizontal"), or from the autopilot.</summary>
    public float Throttle;
    public float Steer;

    /// <summary>Forward speed in metres per second (negative when reversing).</summary>
    public float Speed { get; private set; }

    RigidBody? body;
    readonly WheelCollider?[] wheels = new WheelCollider?[4];
    readonly Transform?[] wheelModels = new Transform?[4];
    ParticleEmitter? dust;
    AudioSource? engine;
    Vector3 startPosition;
    Quaternion startRotation;

    protected override void OnStart()
    {
        body = GetComponent<RigidBody>();
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i] = Transform.Find(DemoBuggy.ColliderNames[i])?.SceneObject.GetComponent<WheelCollider>();
            wheelModels[i] = Transform.Find(DemoBuggy.WheelNames[i]);
        }
        dust = GetComponentInChildren<ParticleEmitter>();
        engine = GetComponent<AudioSource>();
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
    }

    protected override void OnFrame()
    {
        float throttle = Input.GetAxis("Vertical"), steering = Input.GetAxis("Horizontal");
        // Touching the keys takes the wheel from the autopilot.
        if (throttle != 0f || steering != 0f) autopilot = false;
        if (autopilot) Autopilot();
        else
        {
            Throttle = throttle;
            Steer = steering;
        }

        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var model = wheelModels[i];
            if (w == null || model == null) continue;
            w.GetWorldPose(out var position, out var rotation);
            model.SetPositionAndRotation(position, rotation);
        }
        if (dust != null) dust.EmissionRate = MathF.Abs(Speed) > 2f && Grounded() ? MathF.Abs(Speed) * 1.6f : 0f;
        if (engine != null)
        {
            float load = Math.Clamp(MathF.Abs(Speed) / topSpeed, 0f, 1f);
            engine.Pitch = 0.7f + 1.3f * load;
            engine.Volume = 0.35f + 0.4f * MathF.Max(load, MathF.Abs(Throttle) * 0.5f);
        }
    }

    protected override void OnPhysicsTick()
    {
        if (body == null) return;
        Speed = Vector3.Dot(body.Velocity, Transform.Forward);
        float motor = 0f, brake = 0f;
        if (Throttle > 0f)
        {
            if (Speed < -0.5f) brake = brakeTorque * Throttle;
            else if (Speed < topSpeed) motor = motorTorque * Throttle;
        }
        else if (Throttle < 0f)
        {
            if (Speed > 0.5f) brake = brakeTorque * -Throttle;
            else if (Speed > -topSpeed * 0.3f) motor = motorTorque * 0.6f * Throttle;
        }
        // Less lock at speed keeps the rig on its wheels.
        float steer = Steer * maxSteerAngle * Math.Clamp(1f - MathF.Abs(Speed) / (topSpeed * 1.6f), 0.35f, 1f);
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w == null) continue;
            bool front = i < 2;
            w.MotorTorque = front ? 0f : motor;
            w.BrakeTorque = brake;
            w.SteerAngle = front ? steer : 0f;
        }
    }

    bool Grounded()
    {
        foreach (var w in wheels) if (w != null && w.IsGrounded) return true;
        return false;
    }

    void Autopilot()
    {
        // Aim at a point a little ahead on the ring; ease off in the bends.
        var p = Transform.Position;
        float angle = MathF.Atan2(p.Z, p.X) + 0.3f;
        float radius = 35f + 6f * MathF.Sin(angle * 3f);
        var aim = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        var to = aim - new Vector3(p.X, 0f, p.Z);
        float want = MathF.Atan2(to.X, to.Z) * EulerMath.Rad2Deg;
        float delta = EulerMath.Wrap180(want - Transform.EulerAngles.Y);
        Steer = Math.Clamp(delta / 20f, -1f, 1f);
        float cruise = 16f - 6f * MathF.Abs(Steer);
        Throttle = Speed < cruise ? 0.8f : 0f;
    }

    /// <summary>Back to the start, standing still, autopilot on.</summary>
    public void ResetToStart()
    {
        autopilot = true;
        Transform.SetPositionAndRotation(startPosition, startRotation);
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Speed = 0f;
    }
}
