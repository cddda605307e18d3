using System.Numerics;
using Gritline.Platform.Core;

namespace Gritline.Platform.Graphics;

/// <summary>
/// Camera-facing particles (dust, smoke, nitro flames) born at <see cref="EmissionRate"/> per second while
/// <see cref="Emitting"/>, moving with their velocity and gravity, growing from <see cref="StartSize"/> to
/// <see cref="EndSize"/> and fading from <see cref="StartColor"/> to <see cref="EndColor"/> over their life.
/// The simulation runs in the engine, headless too; the window only draws the result.
/// </summary>
public sealed class ParticleEmitter : Component
{
    Particle[] particles = new Particle[100];
    int count;
    float toEmit;
    uint random = 0x9E3779B9u;
    static uint nextSeed = 1;

    public bool Emitting { get; set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public float MinLifetime { get; set; } = 1f;
    public float MaxLifetime { get; set; } = 1.5f;
    /// <summary>Start velocity in the emitter's local axes.</summary>
    public Vector3 LocalVelocity { get; set; } = new(0f, 1f, 0f);
    /// <summary>Random extra velocity, uniform in ±this on each world axis.</summary>
    public Vector3 RandomVelocity { get; set; } = new(0.3f, 0.3f, 0.3f);
    /// <summary>Acceleration in world space (negative Y falls, positive Y rises like smoke).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Damping { get; set; }
    /// <summary>Particles are born anywhere inside this radius around the emitter.</summary>
    public float EmitterRadius { get; set; }
    public float StartSize { get; set; } = 0.5f;
    public float EndSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Degrees per second a particle turns about the view axis, randomly either way.</summary>
    public float Spin { get; set; }
    /// <summary>True: particles stay where they were born as the emitter moves. False: they move with it.</summary>
    public bool WorldSpace { get; set; } = true;
    /// <summary>Texture and blending; null draws soft round particles blended by alpha.</summary>
    public Material? Material { get; set; }

    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == particles.Length) return;
            Array.Resize(ref particles, n);
            count = Math.Min(count, n);
        }
    }

    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01);
    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * p.Life01;

    /// <summary>World position of a particle (local-space particles follow the emitter).</summary>
    public Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    public void Play() => Emitting = true;
    public void Stop() => Emitting = false;
    public void Clear() { count = 0; toEmit = 0f; }

    /// <summary>Emits <paramref name="n"/> particles at once (a burst), as far as room allows.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < particles.Length; i++) Spawn();
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        float keep = Damping > 0f ? MathF.Max(0f, 1f - Damping * dt) : 1f;
        var gravity = Gravity;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.SpinSpeed * dt;
            i++;
        }
        if (Emitting && EmissionRate > 0f)
        {
            toEmit += EmissionRate * dt;
            while (toEmit >= 1f)
            {
                toEmit -= 1f;
                if (count < particles.Length) Spawn();
            }
        }
        else toEmit = 0f;
    }

    void Spawn()
    {
        ref var p = ref particles[count++];
        var offset = EmitterRadius > 0f ? RandomInUnitSphere() * EmitterRadius : Vector3.Zero;
        var random = new Vector3(Signed() * RandomVelocity.X, Signed() * RandomVelocity.Y, Signed() * RandomVelocity.Z);
        if (WorldSpace)
        {
            p.Position = Transform.Position + offset;
            p.Velocity = Transform.TransformDirection(LocalVelocity) + random;
        }
        else
        {
            p.Position = offset;
            p.Velocity = LocalVelocity + random;
        }
        p.Age = 0f;
        p.Lifetime = MinLifetime + (MaxLifetime - MinLifetime) * Unit();
        if (p.Lifetime <= 0f) p.Lifetime = 0.01f;
        p.Rotation = Unit() * 360f;
        p.SpinSpeed = Spin * (Unit() < 0.5f ? -1f : 1f);
    }

    Vector3 RandomInUnitSphere()
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(Signed(), Signed(), Signed());
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    float Unit()
    {
        // xorshift32: cheap, allocation-free and reproducible per emitter.
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / 16777216f);
    }

    float Signed() => Unit() * 2f - 1f;

    protected internal override void OnCreate() => random = 0x9E3779B9u ^ (nextSeed++ * 2654435761u);

    protected internal override void OnEnable() => GraphicsWorld.Of(this).Add(GraphicsWorld.Of(this).Emitters, this);
    protected internal override void OnDisable()
    {
        GraphicsWorld.Remove(GraphicsWorld.Of(this).Emitters, this);
        Clear();
    }

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        var e = (ParticleEmitter)source;
        Emitting = e.Emitting;
        EmissionRate = e.EmissionRate;
        MinLifetime = e.MinLifetime;
        MaxLifetime = e.MaxLifetime;
        LocalVelocity = e.LocalVelocity;
        RandomVelocity = e.RandomVelocity;
        Gravity = e.Gravity;
        Damping = e.Damping;
        EmitterRadius = e.EmitterRadius;
        StartSize = e.StartSize;
        EndSize = e.EndSize;
        StartColor = e.StartColor;
        EndColor = e.EndColor;
        Spin = e.Spin;
        WorldSpace = e.WorldSpace;
        Material = e.Material;
        MaxParticles = e.MaxParticles;
        Enabled = e.Enabled;
    }
}
