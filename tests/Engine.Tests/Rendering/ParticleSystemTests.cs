/*
 * Checks emission, bursts, life curves, cone direction and collisions by running real particle
 * systems in simulated time. A test opens a TestWorld first, builds its system through Make, then
 * moves the clock with Step or RunSeconds and reads particleCount or the particles themselves.
 * Expected counts come from rate, lifetime and burst times, so the settings in each setup and the
 * seconds run belong together: change one and the numbers below it must be worked out again.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("fx");
        ParticleSystem ps = null!;
        // The setup runs inside the Build callback, right after the component is added, so the
        // settings are in place before Build returns. The null given to ps above lasts only until
        // this callback has run.
        Prefab.Build(() => { ps = go.AddComponent<ParticleSystem>(); setup(ps); return ps; });
        return ps;
    }

    [Fact]
    public void Rate_and_lifetime_give_a_steady_count_and_stop_lets_live_ones_finish()
    {
        using var world = new TestWorld();
        var ps = Make(p => { p.emissionRate = 30f; p.startLifetime = 1f; p.duration = 100f; });
        world.RunSeconds(0.5f);
        // 30 per second for 0.5 s is 15, with one to spare either way for how births fall on the
        // steps.
        Assert.InRange(ps.particleCount, 14, 16);
        // 2.5 s have now passed, well over the 1 s lifetime, so births and deaths balance at about
        // 30.
        world.RunSeconds(2f);
        // Steady state: rate × lifetime.
        Assert.InRange(ps.particleCount, 28, 31);

        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.True(ps.particleCount > 0);
        // Slightly more than one lifetime, so even a particle born just before Stop has died.
        world.RunSeconds(1.05f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_ends_by_itself()
    {
        using var world = new TestWorld();
        var ps = Make(p =>
        {
            // With no steady rate the bursts are the only source. The 0.5 s life is shorter than
            // the 0.6 s between bursts, so the two never overlap in a count.
            p.emissionRate = 0f; p.loop = false; p.duration = 1f; p.startLifetime = 0.5f;
            p.bursts.Add(new ParticleBurst(0f, 10));
            p.bursts.Add(new ParticleBurst(0.6f, 5));
        });
        world.Step(1);
        Assert.Equal(10, ps.particleCount);
        world.RunSeconds(0.55f);
        Assert.Equal(0, ps.particleCount);     // first burst died at 0.5 s
        world.RunSeconds(0.1f);
        Assert.Equal(5, ps.particleCount);      // second burst at 0.6 s
        // The clock passes 1.6 s: the second burst died at about 1.1 s and the single cycle ended
        // at 1 s, which clears isPlaying without a call to Stop.
        world.RunSeconds(1f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        world.Step(1);
        Assert.Equal(10, ps.particleCount);     // Play starts a new cycle
    }

    [Fact]
    public void Looping_bursts_repeat_and_max_particles_caps_the_count()
    {
        using var world = new TestWorld();
        var ps = Make(p =>
        {
            // A 10 s life outlasts the test, so the count only grows. Bursts at 0, 0.5, 1 and 1.5
            // s would make 40; the cap cuts the third one from 30 to 25.
            p.emissionRate = 0f; p.duration = 0.5f; p.startLifetime = 10f; p.maxParticles = 25;
            p.bursts.Add(new ParticleBurst(0f, 10));
        });
        world.RunSeconds(0.1f);
        Assert.Equal(10, ps.particleCount);
        world.RunSeconds(0.5f);
        Assert.Equal(20, ps.particleCount);
        world.RunSeconds(1f);
        Assert.Equal(25, ps.particleCount);
    }

    [Fact]
    public void Size_colour_and_gravity_follow_the_life()
    {
        using var world = new TestWorld();
        var ps = Make(p =>
        {
            // Without play on awake, the one particle emitted by hand is sure to be particles[0].
            p.playOnAwake = false;
            p.shape = ParticleShape.Point;
            p.startSpeed = 0f; p.startSize = 2f; p.startLifetime = 1f; p.gravityModifier = 1f;
            p.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
            p.startColor = new Color(1, 1, 1, 1);
            p.colorOverLifetime = [new Color(1, 0, 0, 1), new Color(0, 0, 1, 0)];
        });
        ps.Emit(1);
        world.RunSeconds(0.5f);
        var p = ps.particles[0];
        // Halfway through its life the curve gives 0.5, so size is 2 × 0.5 = 1. The last argument
        // is the number of decimals compared.
        Assert.Equal(1f, p.size, 1);
        Assert.Equal(0.5f, p.color.r, 1);
        Assert.Equal(0.5f, p.color.a, 1);
        // Half a second at about 9.8 m/s² gives a speed near 4.9 and a fall near 1.2, which the
        // next check relies on.
        Assert.True(p.velocity.Y < -4.5f && p.velocity.Y > -5.5f, $"falls under gravity: {p.velocity}");
        Assert.True(p.position.Y < -1f);
    }

    [Fact]
    public void Emission_leaves_along_the_objects_forward_within_the_cone()
    {
        using var world = new TestWorld();
        var ps = Make(p => { p.playOnAwake = false; p.shapeAngle = 10f; p.shapeRadius = 0f; p.startSpeed = 5f; });
        ps.transform.eulerAngles = new Vector3(-90, 0, 0); // pointing up
        ps.Emit(50);
        foreach (var p in ps.particles)
        {
            var d = Vector3.Normalize(p.velocity);
            // The extra half degree over the 10 degree cone absorbs rounding in the normalised
            // vectors.
            Assert.True(Vec3.Angle(d, Vector3.UnitY) <= 10.5f, $"{d} leaves the cone");
        }
    }

    [Fact]
    public void Particles_touching_a_collider_call_back_bounce_and_can_die_on_touch()
    {
        using var world = new TestWorld();
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(50, 1, 50);
        // The box is 1 high, so a centre at -0.5 puts its top at y = 0, the height the bounce
        // check uses.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var hits = new List<ParticleCollisionEvent>();
        var ps = Make(p =>
        {
            p.playOnAwake = false; p.shape = ParticleShape.Point; p.startSpeed = 10f; p.startLifetime = 5f;
            p.collisionEnabled = true; p.bounce = 0.5f;
        });
        ps.onParticleCollision += hits.Add;
        ps.transform.position = new Vector3(0, 2, 0);
        ps.transform.eulerAngles = new Vector3(90, 0, 0); // straight down
        world.Step(1);
        ps.Emit(3);
        // At 10 m/s the 2 m drop takes about 0.2 s, so 0.3 s covers the first touch.
        world.RunSeconds(0.3f);

        Assert.Equal(3, hits.Count);
        Assert.All(hits, h => Assert.Same(ground, h.gameObject));
        // The event carries the velocity from before the bounce: it still points down while the
        // surface normal points up.
        Assert.All(hits, h => Assert.True(h.velocity.Y < 0 && h.normal.Y > 0.9f));
        foreach (var p in ps.particles) Assert.True(p.position.Y >= 0f && p.velocity.Y > 0f, $"bounced up: {p.position} {p.velocity}");

        // Changed only after the first three have bounced. They are on their way up with most of
        // their 5 s left, so they are the three still counted at the end.
        ps.lifetimeLoss = 1f;
        ps.Emit(2);
        world.RunSeconds(0.3f);
        Assert.Equal(3, ps.particleCount); // the two new ones died where they touched
    }
}
