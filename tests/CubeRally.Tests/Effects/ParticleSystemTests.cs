/*
 * Checks the particle system's emission, pool limit, motion and allocations on a bare host.
 * Emitter builds a one-object scene and hands back both the host, which the test must dispose, and
 * the system. Tests then either run host frames, when timing matters, or call Emit and Simulate
 * directly, when exact numbers do.
 */
using System.Numerics;
using CubeRally.Platform.Rendering;
using Xunit;

namespace CubeRally.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// The setup runs before the component is added, so the system enters the scene already
    /// configured. Opening the host runs one frame, but nothing is emitted until a test calls Play
    /// or Emit.
    /// </summary>
    private static (Platform.Host.GameHost Host, ParticleSystem System) Emitter(Action<ParticleSystem> setup)
    {
        ParticleSystem? ps = null;
        var host = EffectsHost.Open(w =>
        {
            ps = new ParticleSystem();
            setup(ps);
            w.Create("Emitter", new Vector3(0f, 1f, 0f)).AddComponent(ps);
        });
        return (host, ps!);
    }

    [Fact]
    public void It_emits_at_its_rate_while_playing_and_lets_the_live_ones_finish_after_a_stop()
    {
        var (host, ps) = Emitter(p => { p.EmissionRate = 30f; p.Lifetime = 0.5f; p.LifetimeJitter = 0f; p.MaxParticles = 100; });
        using var _ = host;
        Assert.False(ps.IsPlaying);
        host.RunFrames(10);
        Assert.Equal(0, ps.AliveCount);
        ps.Play();
        host.RunSeconds(0.4);
        // 30 a second for 0.4 s makes 12, with one fewer allowed for frame rounding. Lives last
        // 0.5 s, so none has ended yet.
        Assert.InRange(ps.AliveCount, 11, 12);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        host.RunSeconds(0.2);
        Assert.InRange(ps.AliveCount, 1, 11);
        host.RunSeconds(0.4);
        // 0.6 s after the stop, even the youngest particle has outlived its 0.5 s.
        Assert.Equal(0, ps.AliveCount);
    }

    [Fact]
    public void A_burst_with_a_duration_stops_by_itself_and_the_pool_never_grows()
    {
        var (host, ps) = Emitter(p => { p.Burst = 50; p.Duration = 0.1f; p.EmissionRate = 100f; p.MaxParticles = 20; p.Lifetime = 2f; });
        using var _ = host;
        ps.Play();
        // The burst of 50 is cut to the pool's 20 within Play itself, before a frame runs. Lives
        // of 2 s keep all 20 alive through the later check.
        Assert.Equal(20, ps.AliveCount);
        host.RunSeconds(0.2);
        Assert.False(ps.IsPlaying);
        Assert.Equal(20, ps.AliveCount);
    }

    [Fact]
    public void Particles_move_with_their_velocity_and_take_their_look_from_their_age()
    {
        var (host, ps) = Emitter(p => { p.Velocity = new Vector3(0f, 0f, 2f); p.Spread = 0f; p.Radius = 0f; p.Damping = 0f; p.LifetimeJitter = 0f; p.Lifetime = 1f;
            p.StartSize = 1f; p.EndSize = 3f; p.StartColor = new Color(1f, 0f, 0f, 1f); p.EndColor = new Color(0f, 0f, 1f, 0f); });
        using var _ = host;
        ps.Emit(1);
        ps.Simulate(0.5f);
        var particle = ps.Particles[0];
        // Half a second at 2 units a second gives z = 1, while y stays at the emitter's height of
        // 1.
        Assert.Equal(1f, particle.Position.Z, 3);
        Assert.Equal(1f, particle.Position.Y, 3);
        ps.Look(particle.Age / particle.Life, out float size, out var color);
        // At half its life, size is midway from 1 to 3, so 2, and both alpha (1 to 0) and blue (0
        // to 1) reach 0.5.
        Assert.Equal(2f, size, 3);
        Assert.Equal(0.5f, color.A, 3);
        Assert.Equal(0.5f, color.B, 3);
    }

    [Fact]
    public void Steady_emission_allocates_nothing()
    {
        var (host, ps) = Emitter(p => { p.EmissionRate = 60f; p.MaxParticles = 64; });
        using var _ = host;
        ps.Play();
        // The warm-up lets one-time allocations happen before counting starts. The loop then calls
        // Simulate directly, which keeps the host's own frame work out of the count.
        host.RunSeconds(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) ps.Simulate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
