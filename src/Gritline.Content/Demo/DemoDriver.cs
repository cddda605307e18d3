using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// Drives the demo buggy as a kinematic body over the terrain: throttle and steering come from the arrow or
/// WASD keys, or, with no one at the keys, an autopilot that laps the dirt ring. The body follows the ground's
/// height and tilt, the wheels spin and the engine's pitch follows the speed.
/// </summary>
public sealed class DemoDriver : Behaviour
{
    public float maxSpeed = 22f;
    public float acceleration = 9f;
    public float turnRate = 70f;
    public bool autopilot = true;

    /// <summary>-1..1 each: from the keys ("Vertical", "Horizontal"), or from the autopilot.</summary>
    public float Throttle;
    public float Steer;

    public float Speed { get; private set; }

    float heading;
    readonly Transform?[] wheels = new Transform?[4];
    ParticleEmitter? dust;
    AudioSource? engine;
    Vector3 startPosition;
    Quaternion startRotation;
    float wheelAngle;

    protected override void OnStart()
    {
        for (int i = 0; i < wheels.Length; i++) wheels[i] = Transform.Find(DemoBuggy.WheelNames[i]);
        dust = GetComponentInChildren<ParticleEmitter>();
        engine = GetComponent<AudioSource>();
        heading = Transform.EulerAngles.Y;
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
    }

    protected override void OnFrame()
    {
        float dt = GameTime.DeltaTime;
        if (dt <= 0f) return;
        float throttle = Input.GetAxis("Vertical"), steering = Input.GetAxis("Horizontal");
        // Touching the keys takes the wheel from the autopilot.
        if (throttle != 0f || steering != 0f) autopilot = false;
        if (autopilot) Autopilot();
        else
        {
            Throttle = throttle;
            Steer = steering;
        }

        float target = Throttle * maxSpeed;
        Speed = Approach(Speed, target, acceleration * dt);
        heading += Steer * turnRate * dt * Math.Clamp(MathF.Abs(Speed) / 6f, 0f, 1f) * MathF.Sign(Speed == 0 ? 1 : Speed);

        var forward = new Vector3(MathF.Sin(heading * EulerMath.Deg2Rad), 0f, MathF.Cos(heading * EulerMath.Deg2Rad));
        var p = Transform.Position + forward * Speed * dt;
        p.Y = DemoTerrain.HeightAt(p.X, p.Z);
        var up = GroundNormal(p.X, p.Z);
        var level = EulerMath.LookRotation(forward - up * Vector3.Dot(forward, up), up);
        Transform.SetPositionAndRotation(p, Quaternion.Slerp(Transform.Rotation, level, Math.Clamp(dt * 8f, 0f, 1f)));

        wheelAngle = EulerMath.Wrap360(wheelAngle + Speed * dt / DemoBuggy.WheelRadius * EulerMath.Rad2Deg);
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w == null) continue;
            float steer = i < 2 ? Steer * 25f : 0f;
            w.LocalRotation = EulerMath.FromEuler(wheelAngle, steer, 0f);
        }
        if (dust != null) dust.EmissionRate = MathF.Abs(Speed) > 2f ? MathF.Abs(Speed) * 3f : 0f;
        if (engine != null)
        {
            float load = MathF.Abs(Speed) / maxSpeed;
            engine.Pitch = 0.7f + 1.3f * load;
            engine.Volume = 0.35f + 0.4f * MathF.Max(load, MathF.Abs(Throttle) * 0.5f);
        }
    }

    /// <summary>Back to the start, standing still, autopilot on.</summary>
    public void ResetToStart()
    {
        Speed = 0f;
        autopilot = true;
        Transform.SetPositionAndRotation(startPosition, startRotation);
        heading = EulerMath.ToEuler(startRotation).Y;
    }

    void Autopilot()
    {
        // Aim at a point a little ahead on the ring.
        var p = Transform.Position;
        float angle = MathF.Atan2(p.Z, p.X) + 0.35f;
        float radius = 35f + 6f * MathF.Sin(angle * 3f);
        var aim = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        var to = aim - new Vector3(p.X, 0f, p.Z);
        float want = MathF.Atan2(to.X, to.Z) * EulerMath.Rad2Deg;
        float delta = EulerMath.Wrap180(want - heading);
        Steer = Math.Clamp(delta / 25f, -1f, 1f);
        Throttle = 0.75f;
    }

    static Vector3 GroundNormal(float x, float z)
    {
        const float d = 1.2f;
        float dx = DemoTerrain.HeightAt(x + d, z) - DemoTerrain.HeightAt(x - d, z);
        float dz = DemoTerrain.HeightAt(x, z + d) - DemoTerrain.HeightAt(x, z - d);
        return Vector3.Normalize(new Vector3(-dx, 2f * d, -dz));
    }

    static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);
}
