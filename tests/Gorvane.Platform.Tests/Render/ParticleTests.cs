using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Platform.Tests.Render;

public class ParticleTests
{
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var ps = new GameObject("Dust").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Seed = 7;
        setup(ps);
        return ps;
    }

    [Fact]
    public void A_burst_flies_falls_and_dies_at_the_end_of_its_life()
    {
        var ps = Make(p => { p.Loop = false; p.Burst = 30; p.EmissionRate = 0; p.StartLifetime = 1f; p.StartSpeed = 2f; p.Gravity = new Vector3(0, -10, 0); p.ShapeRadius = 0f; });
        ps.Play();
        ps.Simulate(0.1f);
        Assert.Equal(30, ps.ParticleCount);
        // Speed 2 upwards in a 25° cone, slowed by gravity: after 0.1 s each has risen 0.08 to 0.1.
        ps.Simulate(0.1f);
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.Position.Y, 0.08f, 0.1f + 1e-4f);
            Assert.InRange(p.Velocity.Y, 2f * MathF.Cos(25f * MathF.PI / 180f) - 1f - 1e-3f, 1f + 1e-3f);
        }
        ps.Simulate(0.95f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Simulate(0.1f);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Emission_follows_its_rate_stops_on_stop_and_restarts_on_play()
    {
        var ps = Make(p => { p.EmissionRate = 20f; p.StartLifetime = 10f; p.Burst = 5; });
        ps.Play();
        for (var i = 0; i < 10; i++) ps.Simulate(0.1f);
        Assert.Equal(5 + 20, ps.ParticleCount);
        ps.Stop();
        ps.Simulate(1f);
        Assert.Equal(25, ps.ParticleCount); // those in the air stay
        ps.Stop(clear: true);
        ps.Play();
        ps.Simulate(0.1f);
        Assert.Equal(5 + 2, ps.ParticleCount); // the burst again: a fresh start
    }

    [Fact]
    public void The_count_never_passes_its_limit()
    {
        var ps = Make(p => { p.EmissionRate = 10_000f; p.MaxParticles = 100; p.StartLifetime = 5f; });
        ps.Play();
        ps.Simulate(1f);
        Assert.Equal(100, ps.ParticleCount);
    }
}
