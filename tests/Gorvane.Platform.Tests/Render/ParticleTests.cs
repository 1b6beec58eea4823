/*
 * Steps particle systems by hand with fixed frame times and checks counts, positions, size and
 * colour against values worked out from the settings. Make builds a system that waits for Play,
 * Burst turns it into a single puff, and Run advances it in equal steps. Expected counts depend on
 * the total time simulated since Play, so the order and length of the Run and Simulate calls
 * matter in every test.
 */
using System.Numerics;
using Gorvane.Platform.Core;
using Gorvane.Platform.Render;

namespace Gorvane.Platform.Tests.Render;

public class ParticleTests
{
    /// <summary>
    /// PlayOnAwake is off so that time starts at the test's own Play call, and the fixed seed makes
    /// the random spreads repeat from run to run. The setup runs last and can override both.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup, int seed = 7)
    {
        var ps = new GameObject("Dust").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Seed = seed;
        setup(ps);
        return ps;
    }

    /// <summary>
    /// With no looping and a rate of zero, the burst is the only source of particles, so a test can
    /// expect exactly n.
    /// </summary>
    private static void Burst(ParticleSystem p, int n)
    {
        p.Loop = false; p.Burst = n; p.EmissionRate = 0; p.Duration = 0.1f;
    }

    /// <summary>
    /// Simulates whole frames until the time is covered. The 1e-4 margin keeps rounding in the
    /// summed float from adding a frame: 0.1 s at 1/60 is six steps, not seven.
    /// </summary>
    private static void Run(ParticleSystem ps, float seconds, float frame = 1f / 60f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += frame) ps.Simulate(frame);
    }

    [Fact]
    public void A_burst_flies_falls_and_every_particle_dies_within_its_spread_life()
    {
        var ps = Make(p => { Burst(p, 30); p.StartLifetime = 1f; p.LifetimeSpread = 0.2f; p.StartSpeed = 2f; p.Gravity = new Vector3(0, -10, 0); p.ShapeRadius = 0f; });
        ps.Play();
        Run(ps, 0.1f);
        Assert.Equal(30, ps.ParticleCount);
        // Born in the first frame, speed 2 upwards in a 25° cone, slowed by gravity: five frames on each has risen 0.1 to 0.135.
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.Position.Y, 0.1f, 0.135f);
            Assert.InRange(p.Lifetime, 0.8f, 1.2f);
        }
        // Now at 0.75 s, just under the shortest life of 0.8 s, so all 30 remain. The next run
        // reaches 1.25 s, past the longest life of 1.2 s.
        Run(ps, 0.65f);
        Assert.Equal(30, ps.ParticleCount);
        Run(ps, 0.5f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Simulate(0.1f);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Emission_follows_its_rate_stops_on_stop_and_restarts_on_play()
    {
        var ps = Make(p => { p.EmissionRate = 20f; p.StartLifetime = 10f; p.Burst = 5; p.Duration = 5f; });
        ps.Play();
        Run(ps, 1f, 0.1f);
        // One second at 20 per second gives 20, or 19 if rounding holds the last one back, plus
        // the burst of 5. The 5 s duration keeps a second cycle from adding another burst.
        Assert.InRange(ps.ParticleCount, 5 + 19, 5 + 20);
        ps.Stop();
        Run(ps, 1f);
        var inAir = ps.ParticleCount;
        Assert.True(inAir >= 24, "those in the air stay after a stop");
        // Play again while they fly: a fresh cycle with its burst, the old ones still there.
        ps.Play();
        // At 20 per second, 0.01 s is worth 0.2 of a particle, so only the new burst changes the
        // count.
        ps.Simulate(0.01f);
        Assert.Equal(inAir + 5, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        ps.Simulate(0.01f);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void A_delayed_burst_waits_for_its_delay_after_every_restart()
    {
        // The burst is due at 0.36 s: nothing at 0.3 s, all 12 at 0.4 s, and all gone by 1.0 s,
        // after 0.36 + 0.5 = 0.86 s. The second round shows that Play starts the delay anew.
        var ps = Make(p => { Burst(p, 12); p.StartDelay = 0.36f; p.StartLifetime = 0.5f; });
        for (var round = 0; round < 2; round++)
        {
            ps.Stop(clear: true);
            ps.Play();
            Run(ps, 0.3f);
            Assert.Equal(0, ps.ParticleCount);
            Run(ps, 0.1f);
            Assert.Equal(12, ps.ParticleCount);
            Run(ps, 0.6f);
            Assert.False(ps.IsAlive);
        }
    }

    [Fact]
    public void The_same_seed_and_frames_give_the_same_particles()
    {
        ParticleSystem One(int seed) => Make(p =>
        {
            p.EmissionRate = 50; p.SpeedSpread = 0.4f; p.SizeSpread = 0.3f; p.StartSpin = 4; p.Swirl = 3; p.Drag = 1; p.Shape = ParticleShape.Ring; p.ShapeRadius = 0.5f;
        }, seed);
        var a = One(3);
        var b = One(3);
        var c = One(4);
        foreach (var ps in new[] { a, b, c }) { ps.Play(); Run(ps, 0.5f); }
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(a.Particles.ToArray(), c.Particles.ToArray());
    }

    /// <summary>
    /// The same 3 s are covered in 180 steps, 24 steps or a single one, so the path must not depend
    /// on the frame rate.
    /// </summary>
    public static TheoryData<float> Frames => new() { 1f / 60f, 1f / 8f, 3f };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_whirl_keeps_its_particles_on_a_widening_funnel_round_where_they_were_born(float frame)
    {
        var ps = Make(p =>
        {
            Burst(p, 40); p.StartLifetime = 20f; p.Shape = ParticleShape.Ring; p.ShapeAngle = 90; p.ShapeRadius = 0.2f;
            p.StartSpeed = 1f; p.Swirl = 6f; p.SwirlWiden = 0.5f;
        });
        ps.Transform.Position = new Vector3(3, 0, 1);
        ps.Play();
        // This short step releases the burst while the emitter is still at (3, 0, 1), the axis the
        // distances below are measured from.
        ps.Simulate(0.01f);
        // The emitter moves on; the funnel of the particles already up does not.
        ps.Transform.Position = new Vector3(-5, 0, 0);
        Run(ps, 3f, frame);
        foreach (var p in ps.Particles)
        {
            var flat = new Vector2(p.Position.X - 3, p.Position.Z - 1);
            // The radius starts at the ring's 0.2 and grows by 0.5 per unit of height: at height 3
            // it is 0.2 + 1.5 = 1.7.
            Assert.Equal(0.2f + 0.5f * p.Position.Y, flat.Length(), 3);
            Assert.InRange(p.Position.Y, 2.9f, 3.1f);
        }
    }

    [Fact]
    public void Particles_on_a_floor_bounce_and_never_sink_below_where_they_were_born()
    {
        var ps = Make(p => { Burst(p, 25); p.StartLifetime = 3f; p.StartSpeed = 4f; p.Gravity = new Vector3(0, -12, 0); p.Floor = true; p.Bounciness = 0.3f; p.ShapeRadius = 0.3f; });
        ps.Transform.Position = new Vector3(0, 0.5f, 0);
        ps.Play();
        // Guards against a pass in which nothing ever left the floor. Speed 4 straight up against
        // gravity 12 climbs 16 / 24 ≈ 0.67 above the start at 0.5, which is past 1.
        var rose = false;
        for (var i = 0; i < 150; i++)
        {
            ps.Simulate(1f / 60f);
            foreach (var p in ps.Particles)
            {
                Assert.True(p.Position.Y >= 0.5f - 1e-5f, $"sank to {p.Position.Y}");
                rose |= p.Position.Y > 1f;
            }
        }
        Assert.True(rose);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Position.Y < 0.6f, "after 2.5 s the coins lie on the floor"));
    }

    [Fact]
    public void Size_and_colour_follow_the_life_and_the_count_never_passes_its_limit()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 10_000f; p.MaxParticles = 100; p.StartLifetime = 1f; p.StartSize = 0.4f; p.EndSizeScale = 3f; p.FadeIn = 0.2f;
            p.StartColor = Color.White; p.EndColor = Color.White.WithAlpha(0f);
        });
        ps.Play();
        // 0.05 s at 10,000 per second would be 500 particles; the limit holds it at 100.
        ps.Simulate(0.05f);
        Assert.Equal(100, ps.ParticleCount);
        Run(ps, 0.5f);
        foreach (var p in ps.Particles)
        {
            var t = p.Age / p.Lifetime;
            Assert.Equal(0.4f * (1 + 2 * t), p.Size, 3);
            // Alpha falls as 1 - t and is also scaled by t / 0.2 during the fade-in: at t = 0.1 it
            // is 0.9 · 0.5 = 0.45.
            Assert.Equal(t < 0.2f ? (1 - t) * t / 0.2f : 1 - t, p.Color.A, 2);
        }
    }
}
