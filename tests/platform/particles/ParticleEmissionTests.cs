/*
 * Checks how many particles a system holds: births from the rate, bursts, prewarming and Emit, and
 * losses through expiry, the cap and Clear. A test changes the settings inside Add, starts the
 * world, runs a known time and compares ParticleCount. Where births come from a rate, the count
 * may be one short, because rounding can push the last birth into the next frame.
 */
using Velora.Platform.Effects;
using Velora.Platform.Effects.Particles;
using Velora.Platform.Rendering;

namespace Velora.Tests.Platform.Particles;

public sealed class ParticleEmissionTests : IDisposable
{
    private readonly ParticleWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Expects rate × seconds, such as 3 × 4 = 12. This holds while nothing expires, so the default
    /// lifetime has to outlast the longest run of 4 s.
    /// </summary>
    [Theory]
    [InlineData(10f, 2.0, 20)]
    [InlineData(45f, 1.0, 45)]
    [InlineData(3f, 4.0, 12)]
    public void The_rate_emits_its_count_over_a_known_time(float rate, double seconds, int expected)
    {
        var system = world.Add(s => s.rateOverTime = rate);
        world.Start();

        world.World.RunSeconds(seconds);

        Assert.InRange(system.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void The_cap_holds_against_the_rate_and_emitting_by_hand()
    {
        var system = world.Add(s => { s.rateOverTime = 1000; s.maxParticles = 50; });
        world.Start();

        world.World.RunSeconds(1);
        // The rate reached the cap after 50 / 1000 = 0.05 s, so there is no room for these. The
        // frame that follows refreshes the draw list.
        system.Emit(100);
        world.World.RunFrames(1);

        Assert.Equal(50, system.ParticleCount);
        Assert.Equal(50, world.Renderer.SpriteDraws.Count);
    }

    [Fact]
    public void Particles_expire_at_the_end_of_their_lifetime()
    {
        var system = world.Add(s => { s.rateOverTime = 0; s.lifetime = [0.5f, 0.5f]; });
        world.Start();
        system.Emit(5);

        // The two runs end at 0.4 s and 0.6 s, either side of the 0.5 s lifetime and well clear of
        // frame rounding.
        world.World.RunSeconds(0.4);
        Assert.Equal(5, system.ParticleCount);
        world.World.RunSeconds(0.2);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void A_steady_rate_balances_expiry()
    {
        var system = world.Add(s => { s.rateOverTime = 30; s.lifetime = [1, 1]; });
        world.Start();

        world.World.RunSeconds(3);

        // Births and expiries cancel out at rate × lifetime = 30 × 1 = 30 particles.
        Assert.InRange(system.ParticleCount, 29, 31);
    }

    [Theory]
    [InlineData(true, 7 + 7 + 3 * 3, true)]  // the 0.5 s burst in both cycles; the repeating one at 0, 1 and 2 s
    [InlineData(false, 7 + 3 * 2, false)]    // one cycle only: 0.5 s, and 0 and 1 s
    public void Bursts_fire_at_their_times_in_each_cycle(bool looping, int expected, bool stillPlaying)
    {
        var system = world.Add(s =>
        {
            s.rateOverTime = 0;
            s.duration = 2;
            s.looping = looping;
            s.bursts = [new ParticleBurst { time = 0.5f, count = 7 }, new ParticleBurst { time = 0, count = 3, repeatInterval = 1 }];
        });
        world.Start();

        // Ends 0.7 s into the second cycle, past its 0.5 s burst and before the repeat due at 3 s.
        // That makes 14 + 9 = 23 when looping and 7 + 6 = 13 when not.
        world.World.RunSeconds(2.7);

        Assert.Equal(expected, system.ParticleCount);
        // IsPlaying tells of emission, not of live particles: without looping it is false after 2
        // s although 13 are still alive.
        Assert.Equal(stillPlaying, system.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2f, 20)]
    public void Prewarm_fills_the_system_when_it_starts(float prewarm, int expected)
    {
        var system = world.Add(s => { s.rateOverTime = 10; s.startSpeed = [1, 1]; s.prewarmSeconds = prewarm; });

        world.World.Start();

        // No time is run after the start, so these particles come from prewarming alone: 10 × 2 =
        // 20.
        Assert.InRange(system.ParticleCount, Math.Max(0, expected - 1), expected);
    }

    [Fact]
    public void Stop_ends_emission_clear_removes_the_particles_and_play_starts_again()
    {
        var system = world.Add(s => s.rateOverTime = 10);
        world.Start();
        world.World.RunSeconds(1);

        system.Stop();
        // Taken after Stop, so the later comparison shows both that no births follow and that
        // stopping leaves live particles alone.
        var stopped = system.ParticleCount;
        world.World.RunSeconds(1);
        Assert.False(system.IsPlaying);
        Assert.Equal(stopped, system.ParticleCount);

        system.Clear();
        Assert.Equal(0, system.ParticleCount);

        system.Play();
        world.World.RunSeconds(1);
        Assert.True(system.IsPlaying);
        Assert.InRange(system.ParticleCount, 9, 10);
    }

    [Fact]
    public void A_system_that_does_not_play_on_start_emits_only_when_asked()
    {
        // Prewarming is asked for as well, to show that it does nothing when the system does not
        // play on start.
        var system = world.Add(s => { s.playOnStart = false; s.prewarmSeconds = 2; });
        world.Start();
        world.World.RunSeconds(1);
        Assert.Equal(0, system.ParticleCount);

        system.Emit(4);
        Assert.Equal(4, system.ParticleCount);
    }

    [Fact]
    public void An_instantiated_copy_has_its_own_settings_material_and_particles()
    {
        var template = world.Add(s => s.rateOverTime = 10);
        world.Start();
        world.World.RunSeconds(1);

        // Copied while the template has live particles; the copy's final count of 0 shows that it
        // did not take them over. The changes to the copy must not reach the template, which goes
        // on to 10 × 2 = 20.
        var copy = world.World.Scene.Instantiate(template.Object).GetComponent<ParticleSystem>()!;
        copy.settings.rateOverTime = 0;
        copy.Material.Blend = BlendMode.Additive;
        world.World.RunSeconds(1);

        Assert.Equal(10, template.settings.rateOverTime);
        Assert.Equal(BlendMode.Alpha, template.Material.Blend);
        Assert.InRange(template.ParticleCount, 19, 20);
        Assert.Equal(0, copy.ParticleCount);
    }
}
