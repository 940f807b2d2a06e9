/*
 * Steps particle effects through a headless world with a chosen frame length and checks emission,
 * lifetime, the particle limit, motion and colour. Effect creates the component and applies a
 * test's settings before Play, because a burst is emitted inside Play itself. The tests
 * distinguish IsPlaying, which ends with the duration or Stop, from IsAlive, which stays true
 * while particles remain.
 */
using System.Numerics;
using Broadside.Engine.Effects;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Effects;

public class ParticleEffectTests
{
    [Fact]
    public void A_burst_emits_at_once_and_its_particles_die_after_their_lifetime()
    {
        using var host = new HeadlessHost(0.05);
        var effect = Effect(host.World, e =>
        {
            e.Burst = 20;
            e.Duration = 0.1f;
            e.LifetimeMin = e.LifetimeMax = 0.5f;
        });

        effect.Play();
        Assert.Equal(20, effect.ParticleCount);
        // At 0.4 s the particles are still within their 0.5 s lifetime; at 0.6 s they are past it,
        // and the 0.1 s duration is over too, so the effect is no longer alive.
        host.RunSeconds(0.4);
        Assert.Equal(20, effect.ParticleCount);
        host.RunSeconds(0.2);

        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsAlive);
    }

    [Fact]
    public void A_loop_emits_at_its_rate_until_stopped_and_then_lets_its_particles_finish()
    {
        using var host = new HeadlessHost(0.01);
        var effect = Effect(host.World, e =>
        {
            e.Looping = true;
            e.Rate = 100f;
            // 100 particles per second for 2 s make about 200, with two either way for frame
            // rounding. The 10 s lifetime and the limit of 1000 keep deaths and the cap from
            // affecting that count.
            e.LifetimeMin = e.LifetimeMax = 10f;
            e.MaxParticles = 1000;
        });

        effect.Play();
        host.RunSeconds(2.0);
        Assert.InRange(effect.ParticleCount, 198, 202);

        // Stop without clear only ends emission: a second later the count is unchanged, since the
        // oldest particle is about 3 s old.
        effect.Stop();
        host.RunSeconds(1.0);
        Assert.InRange(effect.ParticleCount, 198, 202);
        Assert.True(effect.IsAlive);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void The_pool_never_grows_past_its_size()
    {
        using var host = new HeadlessHost();
        var effect = Effect(host.World, e =>
        {
            e.MaxParticles = 16;
            e.Burst = 50;
        });

        // The burst of 50 is cut to the 16 that fit, and the further 10 find no room and are
        // dropped without an error.
        effect.Play();
        effect.Emit(10);

        Assert.Equal(16, effect.ParticleCount);
    }

    [Fact]
    public void A_one_shot_stops_playing_after_its_duration()
    {
        using var host = new HeadlessHost(0.05);
        var effect = Effect(host.World, e =>
        {
            e.Duration = 0.3f;
            e.Rate = 10f;
        });

        effect.Play();
        // The samples at 0.25 s and 0.35 s lie on either side of the 0.3 s duration.
        host.RunSeconds(0.25);
        Assert.True(effect.IsPlaying);
        host.RunSeconds(0.1);

        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_fade_toward_the_end_colour()
    {
        using var host = new HeadlessHost(0.02);
        var effect = Effect(host.World, e =>
        {
            e.Burst = 1;
            // Without starting speed, gravity alone moves the particle: after 1 s it has fallen
            // about ½ · 10 · 1² = 5, from height 10 to about 5. The half unit of tolerance covers
            // the error of stepping in frames.
            e.SpeedMin = e.SpeedMax = 0f;
            e.Gravity = new Vector3(0, -10f, 0);
            e.LifetimeMin = e.LifetimeMax = 2f;
            e.StartColor = new Engine.Interface.Color(1, 1, 1, 1);
            e.EndColor = new Engine.Interface.Color(1, 1, 1, 0);
        });
        // The position must be set before Play, because the burst particle starts from it at that
        // moment.
        effect.Transform.Position = new Vector3(0, 10, 0);

        effect.Play();
        host.RunSeconds(1.0);

        var p = effect.Particles[0];
        Assert.InRange(p.Position.Y, 4.5f, 5.5f);
        // Colour is worked out on request from the particle's age: 1 s of a 2 s life is halfway
        // between alpha 1 and 0, so 0.5.
        effect.Evaluate(p, out _, out var color);
        Assert.Equal(0.5f, color.A, 0.02f);
    }

    [Fact]
    public void Stopping_with_clear_removes_every_particle()
    {
        using var host = new HeadlessHost();
        var effect = Effect(host.World, e => e.Burst = 10);
        effect.Play();

        effect.Stop(clear: true);

        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void A_running_loop_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var effect = Effect(host.World, e =>
        {
            e.Looping = true;
            e.Rate = 200f;
            e.MaxParticles = 300;
        });
        effect.Play();
        // Warm-up frames let one-time allocations happen before the measurement begins.
        host.RunFrames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static ParticleEffect Effect(World world, Action<ParticleEffect> configure)
    {
        var effect = new GameObject(world, "Effect").AddComponent<ParticleEffect>();
        configure(effect);
        return effect;
    }
}
