/*
 * Tests when a particle effect emits, how many particles it keeps and when it ends. Time moves
 * only through host.Step, with a fixed frame of 0.05 s, so 20 steps make one second and the counts
 * are exact. Many tests give particles a lifetime of 100 s, so that none die and the live count
 * equals the number emitted. NewEffect makes the common setup, and each test then changes what it
 * needs.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.Tests.Rendering;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly GameHost host = new(seed: 7, frameTime: 0.05f);

    public ParticleEffectTests() => host.NewScene();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Rate_emits_that_many_particles_per_second()
    {
        var fx = NewEffect(rate: 10f, lifetime: 100f);
        host.Step(20); // one second
        Assert.Equal(10, fx.particleCount);
        host.Step(40);
        Assert.Equal(30, fx.particleCount);
    }

    [Theory]
    [InlineData(1000, 150, 150)] // the buffer grows past its first size as particles come
    [InlineData(70, 150, 70)]    // and never past the cap
    [InlineData(20, 25, 20)]
    public void Emitting_keeps_every_particle_up_to_the_cap(int cap, int emitted, int kept)
    {
        var obj = new SceneObject("Fx");
        // The effect is set up while inactive, so its cap and zero rate are in place before it
        // wakes.
        obj.SetActive(false);
        var fx = obj.AddComponent<ParticleEffect>();
        fx.rateOverTime = 0f;
        fx.startLifetime = 100f;
        fx.maxParticles = cap;
        obj.SetActive(true);
        fx.Emit(emitted);
        Assert.Equal(kept, fx.particleCount);
        // A step after emitting shows that the update neither drops nor adds particles.
        host.Step();
        Assert.Equal(kept, fx.particleCount);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle()
    {
        var fx = NewEffect(rate: 0f, lifetime: 100f);
        fx.bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3)];
        fx.duration = 1f;
        fx.Play(); // a burst at time 0 comes at once
        Assert.Equal(5, fx.particleCount);
        host.Step(50); // 2.5 s: cycles start at 0, 1 and 2 s; half-cycle bursts at 0.5, 1.5 and 2.5 s
        // Three bursts of 5 and three of 3 make 15 + 9 = 24, with the one at exactly 2.5 s
        // included.
        Assert.Equal(24, fx.particleCount);
    }

    [Fact]
    public void A_one_shot_effect_stops_emitting_after_its_cycle_and_ends_when_its_particles_die()
    {
        var fx = NewEffect(rate: 20f, lifetime: 0.5f);
        fx.looping = false;
        fx.duration = 1f;
        fx.bursts = [new ParticleBurst(0.2f, 4)];
        // One second is the whole cycle, so emission has ended, but particles born late in it
        // still live and the effect counts as playing.
        host.Step(20);
        Assert.False(fx.isEmitting);
        Assert.True(fx.isPlaying);
        // Twelve steps are 0.6 s, longer than the 0.5 s lifetime, so even the last particle has
        // died.
        host.Step(12);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void Turning_emission_off_keeps_live_particles_and_adds_none()
    {
        var fx = NewEffect(rate: 10f, lifetime: 100f);
        host.Step(10);
        // The number is read before emission is turned off, so the later comparison catches both
        // lost and added particles.
        int live = fx.particleCount;
        fx.emissionEnabled = false;
        host.Step(20);
        Assert.Equal(live, fx.particleCount);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.particleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_world_ones_stay_when_the_object_moves()
    {
        var fx = NewEffect(rate: 0f, lifetime: 100f);
        // Without a start speed, gravity alone moves the particle, so its X has no reason to
        // change.
        fx.startSpeed = 0f;
        fx.gravityModifier = 1f;
        fx.Emit(1);
        var start = fx.WorldPosition(fx.Particles[0]);
        // The object moves after the particle is emitted; a particle that followed it would end 10
        // units further along X.
        fx.transform.position += new Vector3(10f, 0f, 0f);
        host.Step(20);
        var now = fx.WorldPosition(fx.Particles[0]);
        // With gravity near 9.8, a second of falling from rest covers about 4.9 units, so 4 leaves
        // room for the size of the time steps.
        Assert.True(now.Y < start.Y - 4f);
        Assert.Equal(start.X, now.X, 3);
    }

    /// <summary>
    /// The object is active when the component is added, so these settings reach an effect that is
    /// already awake.
    /// </summary>
    private static ParticleEffect NewEffect(float rate, float lifetime)
    {
        var obj = new SceneObject("Fx");
        var fx = obj.AddComponent<ParticleEffect>();
        fx.rateOverTime = rate;
        fx.startLifetime = lifetime;
        fx.duration = 1f;
        return fx;
    }
}
