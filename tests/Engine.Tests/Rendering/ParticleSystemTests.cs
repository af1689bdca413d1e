/*
 * Checks emission, lifetime, capacity, motion and stopping of a ParticleSystem. Make switches off
 * automatic play and the steady rate, so each test turns on just the source of particles it
 * studies. Time moves either through the Runtime, by Advance or Step, or directly through Simulate
 * when only one system matters.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(int capacity = 16)
    {
        // The component is constructed by hand because the capacity is a constructor argument.
        var ps = new GameObject("fx").AddComponent(new ParticleSystem(capacity));
        ps.playOnAwake = false;
        ps.rateOverTime = 0;
        ps.startLifetime = 1f;
        ps.startSpeed = 0f;
        return ps;
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var rt = new Runtime();
        var ps = Make();
        ps.Emit(3);
        // Lifetime is 1 s: after 0.9 s all three live, and after 1.1 s none do. Both checks keep
        // clear of the exact end, where rounding could decide.
        rt.Advance(0.9f, 0.1f);
        Assert.Equal(3, ps.particleCount);
        rt.Advance(0.2f, 0.1f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Pool_never_grows_past_capacity()
    {
        var rt = new Runtime();
        var ps = Make(capacity: 5);
        // Three of the eight find no room and are dropped. The burst below then meets a full pool
        // and must not enlarge it.
        ps.Emit(8);
        Assert.Equal(5, ps.particleCount);
        ps.AddBurst(0f, 10);
        ps.Play();
        rt.Step(1 / 60f);
        Assert.Equal(5, ps.maxParticles);
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void Rate_emits_over_time_and_bursts_fire_once_per_cycle()
    {
        var rt = new Runtime();
        var ps = Make(capacity: 100);
        // Nothing dies during the test, so the particle count equals the total emitted.
        ps.startLifetime = 100f;
        ps.rateOverTime = 10f;
        ps.duration = 1f;
        ps.looping = true;
        ps.AddBurst(0.5f, 4);
        ps.Play();
        rt.Advance(0.4f, 0.1f);
        Assert.Equal(4, ps.particleCount);           // rate only
        rt.Advance(0.2f, 0.1f);
        Assert.Equal(6 + 4, ps.particleCount);       // plus the burst
        rt.Advance(1.0f, 0.1f);
        // After 1.6 s the rate has given 16, and the bursts at 0.5 s and 1.5 s have given 4 each.
        Assert.Equal(16 + 8, ps.particleCount);      // the next cycle burst again
    }

    [Fact]
    public void Gravity_colour_and_size_over_life_apply()
    {
        var rt = new Runtime();
        var ps = Make();
        ps.startLifetime = 2f;
        ps.startSize = 2f;
        ps.startColor = Color.white;
        ps.gravity = new Vector3(0, -10, 0);
        ps.colorOverLifetime = Gradient.FromTo(Color.white, Color.white.WithAlpha(0));
        ps.sizeOverLifetime = Curve.Linear(1f, 0f);
        ps.Emit(1);
        // Ten steps make 1 s, half of the 2 s lifetime, so alpha is 0.5 and size 2 · 0.5 = 1.
        // Velocity is updated before position: the first step already moves 0.1. The other order
        // would end at -4.5.
        for (int i = 0; i < 10; i++) ps.Simulate(0.1f);
        var p = ps.particles[0];
        SpatialAssert.Near(-10f, p.velocity.Y);
        SpatialAssert.Near(-5.5f, p.position.Y, 1e-2f); // explicit Euler: 0.1 × (1 + 2 + … + 10)
        SpatialAssert.Near(0.5f, p.color.a);
        SpatialAssert.Near(1f, p.size);
    }

    [Fact]
    public void Non_looping_system_stops_and_runs_its_stop_action()
    {
        var rt = new Runtime();
        var ps = Make();
        ps.looping = false;
        ps.duration = 0.5f;
        ps.startLifetime = 0.8f;
        ps.AddBurst(0f, 2);
        ps.stopAction = ParticleStopAction.Destroy;
        ps.Play();
        // At 0.6 s the 0.5 s cycle is over but the burst from time 0 lives until 0.8 s. The stop
        // action waits for the last particle, then destroys the whole game object.
        rt.Advance(0.6f, 0.1f);
        Assert.False(ps.isEmitting);   // the cycle is over …
        Assert.False(ps.IsDestroyed);  // … but its particles still live
        rt.Advance(0.3f, 0.1f);
        Assert.True(ps.gameObject.IsDestroyed);
    }

    [Fact]
    public void Simulation_does_not_allocate()
    {
        var rt = new Runtime();
        var ps = Make(capacity: 200);
        ps.rateOverTime = 500;
        ps.colorOverLifetime = Gradient.FromTo(Color.white, Color.clear);
        ps.Play();
        // Warm-up: half a second at 500 per second asks for 250 particles and fills the pool of
        // 200, so the measured steps run at capacity, with particles dying and being replaced.
        for (int i = 0; i < 30; i++) ps.Simulate(1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) ps.Simulate(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200, ps.particleCount);
    }
}
