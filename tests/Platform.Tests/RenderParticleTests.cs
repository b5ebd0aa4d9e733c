/*
 * Checks the life of a ParticleEffect: when it emits, how its particles move and fade, and what
 * stopping, deactivating and the particle cap do to them. The tests build effects through one
 * helper, advance the TestWorld by hand and read ParticleCount, Particles and the two state flags.
 * IsPlaying tells whether emission goes on, while IsAlive stays true until the last particle is
 * gone.
 */
using System.Numerics;

namespace Tunara.Platform.Tests;

public class RenderParticleTests
{
    /// <summary>
    /// Builds an effect on an inactive object, so that activating it at the end plays it with the
    /// final values. The setUp action runs after the defaults and can replace them, such as the
    /// lifetime of 0.5 s.
    /// </summary>
    private static ParticleEffect Effect(bool loop = false, float duration = 2f, float rate = 10f, int burst = 0, Action<ParticleEffect>? setUp = null)
    {
        var o = new SceneObject("fx");
        o.SetActive(false); // set up before the first enable plays it
        var e = o.AddComponent<ParticleEffect>();
        e.loop = loop;
        e.duration = duration;
        e.emissionRate = rate;
        e.burst = burst;
        e.startLifetime = 0.5f;
        setUp?.Invoke(e);
        o.SetActive(true);
        return e;
    }

    [Fact]
    public void A_non_looping_effect_emits_for_its_duration_and_its_particles_then_run_out()
    {
        using var w = new TestWorld();
        var e = Effect(rate: 16, burst: 3);
        Assert.True(e.IsPlaying);
        Assert.Equal(3, e.ParticleCount);

        // A step of 1/16 s is exact in binary, so sixteen of them make exactly 1 s. The burst of 3
        // has passed its 0.5 s by then and no longer counts.
        w.Run(1f, 1f / 16);
        Assert.True(e.IsPlaying);
        Assert.Equal(8, e.ParticleCount); // half a second of emission at 16 per second

        w.Run(1f, 1f / 16);
        Assert.False(e.IsPlaying);
        Assert.Equal(2f, e.Elapsed, 5);
        Assert.True(e.IsAlive);

        // The last particles are released near 2 s and live 0.5 s, so this run outlasts them.
        w.Run(0.5f, 1f / 16);
        Assert.False(e.IsAlive);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void A_looping_effect_bursts_every_cycle_until_stopped()
    {
        using var w = new TestWorld();
        var e = Effect(loop: true, duration: 1f, rate: 0, burst: 4, setUp: e => e.startLifetime = 10);

        // Bursts fall at 0, 1 and 2 s, which gives 3 * 4 = 12. The lifetime of 10 s keeps them
        // alive to be counted.
        w.Run(2.5f, 1f / 16);
        Assert.Equal(12, e.ParticleCount);
        Assert.True(e.IsPlaying);

        e.Stop();
        w.Run(1f, 1f / 16);
        Assert.False(e.IsPlaying);
        Assert.Equal(12, e.ParticleCount); // stopping ends emission, not the particles alive

        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Particles_move_with_scaled_time_fall_with_gravity_and_fade()
    {
        using var w = new TestWorld();
        var e = Effect(rate: 0, burst: 1, setUp: e =>
        {
            e.Transform.Position = new Vector3(1, 1, 0);
            e.spread = 0;
            e.startSpeed = 2;
            e.gravity = 4;
            e.startColor = Color.White;
            e.endColor = new Color(1, 1, 1, 0);
            e.startLifetime = 1;
        });

        Time.Scale = 0;
        w.Step(10);
        Assert.Equal(new Vector2(1, 1), e.Particles[0].position);

        Time.Scale = 1;
        w.Step(1, 0.25f / 4);
        w.Step(3, 0.25f / 4);
        var p = e.Particles[0];
        Assert.Equal(0.25f, p.age, 5);
        Assert.Equal(1f, p.position.X, 4);
        // The exact height after 0.25 s is 1 + 2 * 0.25 - 4 * 0.25² / 2 = 1.375. The range leaves
        // room for the error of stepping in four parts.
        Assert.True(p.position.Y > 1.3f && p.position.Y < 1.5f, $"rose to {p.position.Y}"); // 2 up, slowed by 4 down
        Assert.Equal(0.75f, p.color.a, 4);
    }

    [Fact]
    public void The_same_seed_releases_the_same_particles_within_the_cone()
    {
        using var w = new TestWorld();
        var a = Effect(rate: 0, burst: 20);
        var b = Effect(rate: 0, burst: 20, setUp: e => e.seed = 7);
        var c = Effect(rate: 0, burst: 20);

        w.Step(4);

        Assert.Equal(a.Particles.ToArray().Select(p => p.position), c.Particles.ToArray().Select(p => p.position));
        Assert.NotEqual(a.Particles.ToArray().Select(p => p.position), b.Particles.ToArray().Select(p => p.position));
        // The spread is the full angle of the cone in degrees, so a particle may lean half of it
        // to either side. Atan2 takes X before Y here to measure the angle from straight up.
        float half = a.spread / 2 * MathF.PI / 180;
        Assert.All(a.Particles.ToArray(), p => Assert.True(MathF.Abs(MathF.Atan2(p.velocity.X, p.velocity.Y)) <= half + 1e-4f));
    }

    [Fact]
    public void Play_on_awake_starts_on_enable_and_deactivation_clears_the_effect()
    {
        using var w = new TestWorld();
        var quiet = new SceneObject("quiet");
        quiet.SetActive(false);
        var q = quiet.AddComponent<ParticleEffect>();
        q.playOnAwake = false;
        quiet.SetActive(true);
        Assert.False(q.IsPlaying);

        var e = Effect(burst: 5);
        w.Step(2);
        e.Object.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        // Enabling again starts afresh: the count is the new burst of 5, with nothing left from
        // before.
        e.Object.SetActive(true);
        Assert.True(e.IsPlaying);
        Assert.Equal(5, e.ParticleCount);
    }

    [Fact]
    public void The_particle_cap_holds()
    {
        using var w = new TestWorld();
        var e = Effect(rate: 10000, burst: 500, setUp: e => e.maxParticles = 300);
        Assert.Equal(300, e.ParticleCount);
        w.Step(5);
        Assert.Equal(300, e.ParticleCount);
    }
}
