/*
 * Runs ParticleEmitter in a headless world at fixed frame lengths and checks birth, ageing,
 * fading, the particle cap and the space particles live in. World.Fresh comes first in each test,
 * then Emitter adds the component to a new scene object, and the host's frames move time on. With
 * a rate of zero, Emit is the only source of particles.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

public class ParticleEmitterTests
{
    static ParticleEmitter Emitter(float rate = 20f, float life = 1f)
    {
        var e = new SceneObject("dust").AddComponent<ParticleEmitter>();
        e.EmissionRate = rate;
        // Equal limits take the chance out of the lifetime, so the steady count is rate times
        // life: 20 × 1 = 20.
        e.MinLifetime = e.MaxLifetime = life;
        e.MaxParticles = 500;
        return e;
    }

    [Theory]
    [InlineData(0.5f, 10)]     // filling up at 20 per second
    [InlineData(1.0f, 20)]     // births and deaths balance once the first particles die
    [InlineData(3.0f, 20)]
    public void Particles_are_born_at_the_emission_rate_and_die_at_their_lifetime(float seconds, int expected)
    {
        var host = World.Fresh();
        var e = Emitter();
        host.RunSeconds(seconds, 1f / 50f);
        // One particle of slack allows for a birth or death falling just beside a frame boundary.
        Assert.InRange(e.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Switching_emission_off_lets_the_live_particles_fade_and_die()
    {
        var host = World.Fresh();
        var e = Emitter();
        host.RunSeconds(0.5f, 1f / 50f);
        e.Emitting = false;
        int live = e.ParticleCount;
        host.RunSeconds(0.2f, 1f / 50f);
        // The oldest particle is about 0.7 s old, under its 1 s life, so none has died yet; 0.9 s
        // more takes even the youngest past it.
        Assert.Equal(live, e.ParticleCount);
        foreach (var p in e.Particles) Assert.True(e.ColorAt(p).A < 1f, "alpha falls over a particle's life");
        host.RunSeconds(0.9f, 1f / 50f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Older_particles_are_fainter_and_larger()
    {
        var host = World.Fresh();
        var e = Emitter();
        e.StartSize = 0.5f;
        e.EndSize = 2f;
        host.RunSeconds(0.6f, 1f / 50f);
        var ps = e.Particles.ToArray().OrderBy(p => p.Age).ToArray();
        Assert.True(e.ColorAt(ps[0]).A > e.ColorAt(ps[^1]).A);
        Assert.True(e.SizeAt(ps[0]) < e.SizeAt(ps[^1]));
    }

    [Fact]
    public void Rate_zero_bursts_and_the_cap_hold_and_paused_time_freezes_particles()
    {
        var host = World.Fresh();
        var e = Emitter(rate: 0f, life: 2f);
        e.MaxParticles = 30;
        e.Emit(50);
        Assert.Equal(30, e.ParticleCount);
        host.RunSeconds(0.5f, 1f / 50f);
        Assert.Equal(30, e.ParticleCount);

        // The time scale is static and outlives the test, so the finally block restores it even
        // when an assertion fails.
        GameTime.TimeScale = 0f;
        try
        {
            var before = e.Particles.ToArray();
            host.RunSeconds(5f, 1f / 50f);
            Assert.Equal(30, e.ParticleCount);
            Assert.Equal(before[0].Age, e.Particles[0].Age);
        }
        finally { GameTime.TimeScale = 1f; }
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter()
    {
        var host = World.Fresh();
        var e = Emitter(rate: 0f, life: 5f);
        e.LocalVelocity = Vector3.Zero;
        e.RandomVelocity = Vector3.Zero;
        e.Emit(1);
        // The particle was born at the origin. It stays there in world space, and the same
        // particle moves with the emitter once WorldSpace is off.
        e.Transform.Position = new Vector3(100, 0, 0);
        host.RunFrames(1);
        Assert.Equal(Vector3.Zero, e.WorldPosition(e.Particles[0]));
        e.WorldSpace = false;
        Assert.Equal(new Vector3(100, 0, 0), e.WorldPosition(e.Particles[0]));
    }

    [Fact]
    public void A_steady_emitter_allocates_nothing_per_frame()
    {
        var host = World.Fresh();
        Emitter(rate: 200f);
        // Two seconds at a 1 s life bring births and deaths into balance before anything is
        // measured.
        host.RunSeconds(2f, 1f / 60f);
        Assert.Equal(0, SteadyAllocation.Bytes(() => host.RunFrames(120, 1f / 60f)));
    }
}
