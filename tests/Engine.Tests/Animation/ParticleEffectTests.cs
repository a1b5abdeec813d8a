/*
 * Checks a particle effect on a headless host: how bursts and rates fill its store, how particles
 * move and change, and when the effect counts as finished. Effect sets the component up on an
 * inactive object and then activates it, which starts the emission. The tests step the host, or
 * call Simulate directly to measure allocations, and read the particles back.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Tests.Navigation;

namespace Stackyard.Engine.Tests.Animation;

public sealed class ParticleEffectTests : IDisposable
{
    readonly HeadlessHost _host = new() { FrameTime = 0.02f };

    public void Dispose() => _host.Dispose();

    ParticleEffect Effect(Action<ParticleEffect> setup)
    {
        var obj = new SceneObject(_host.Runtime, "Fx");
        obj.SetActive(false);
        var fx = obj.AddComponent<ParticleEffect>();
        setup(fx);
        // The position is set before activation because the burst is emitted on activation, and
        // its particles must start at this point.
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.SetActive(true);
        return fx;
    }

    [Fact]
    public void A_burst_starts_at_the_object_flies_and_ends_with_its_particles()
    {
        // At 4 units per second a particle is about 0.4 away after 0.1 s, well over the 0.1
        // checked. Emission ends at 0.1 s and the particles at 0.5 s, so by 0.7 s nothing is left
        // and the effect is no longer playing.
        var fx = Effect(f => { f.burst = 12; f.lifetime = 0.5f; f.duration = 0.1f; f.startSpeed = 4f; });
        Assert.True(fx.IsPlaying);
        Assert.Equal(12, fx.ParticleCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(new Vector3(1, 2, 3), p.Position));

        _host.StepSeconds(0.1f);
        Assert.All(fx.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(1, 2, 3)) > 0.1f));
        _host.StepSeconds(0.6f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_looping_effect_emits_at_its_rate_until_stopped_and_its_particles_live_out()
    {
        // A rate of 50 gives about 50 particles in one second, with two either way for frame
        // rounding. The 10 s lifetime and the capacity of 1000 keep deaths and the limit out of
        // the count.
        var fx = Effect(f => { f.loop = true; f.burst = 0; f.rate = 50f; f.lifetime = 10f; f.maxParticles = 1000; });
        _host.StepSeconds(1f);
        Assert.InRange(fx.ParticleCount, 48, 52);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        int left = fx.ParticleCount;
        // Stop ends the emission only: an unchanged count shows that none were added and none
        // removed.
        _host.StepSeconds(0.5f);
        Assert.Equal(left, fx.ParticleCount);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void The_store_never_grows_past_its_capacity_and_a_frame_allocates_nothing()
    {
        // Both sources of particles exceed the store: the burst asks for 500 places of 64, and the
        // rate for 20 more in each 0.02 s step.
        var fx = Effect(f => { f.loop = true; f.burst = 500; f.rate = 1000f; f.maxParticles = 64; f.gravity = 9.81f; });
        Assert.Equal(64, fx.ParticleCount);
        fx.Simulate(0.02f);
        Assert.Equal(0, Allocations.Fewest(() => { for (int i = 0; i < 100; i++) fx.Simulate(0.02f); }));
        Assert.InRange(fx.ParticleCount, 1, 64);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_colour_and_size_move_towards_their_ends()
    {
        // Without a start speed only gravity moves the particles: from Y = 2 they fall about ½ ×
        // 10 × 0.5² = 1.25, well below 1.5. A quarter of the lifetime has passed, so size and
        // colour lie between their ends.
        var fx = Effect(f => { f.burst = 5; f.startSpeed = 0f; f.gravity = 10f; f.lifetime = 2f; f.startSize = 1f; f.endSize = 0f; f.startColor = Color.Red; f.endColor = Color.Blue; });
        _host.StepSeconds(0.5f);
        foreach (var p in fx.Particles)
        {
            Assert.True(p.Position.Y < 1.5f);
            Assert.InRange(p.Size, 0.01f, 0.99f);
            Assert.True(p.Color.B > 0f && p.Color.R < 1f);
        }
    }

    [Fact]
    public void A_one_off_effect_can_remove_its_object_when_done()
    {
        // With no duration and a 0.2 s lifetime the effect is over well before 0.4 s, and its
        // object goes with it.
        var fx = Effect(f => { f.burst = 3; f.lifetime = 0.2f; f.duration = 0f; f.destroyWhenDone = true; });
        _host.StepSeconds(0.4f);
        Assert.True(fx.SceneObject.IsDestroyed);
    }
}
