using System.Numerics;
using Velora.Platform.Audio;
using Velora.Platform.Effects;
using Velora.Platform.Effects.Particles;
using Velora.Platform.Rendering;

namespace Velora.Tests.Visuals;

/// <summary>The kick punch: what counts as a kick, and how its burst, flash and swell come and go.</summary>
public sealed class KickPunchTests
{
    private const int Rate = 48000;
    private const int Burst = 5;

    public static TheoryData<string, int> Songs => new()
    {
        { "a bass kick every half second", 4 },
        { "a steady loud bass tone", 1 },
        { "kicks of 1 kHz, no bass", 0 },
        { "silence", 0 },
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void Each_bass_onset_bursts_once_and_a_loud_stretch_or_a_high_kick_does_not(string song, int kicks)
    {
        using var rig = new AnalyzerWorld();
        var (punch, particles) = Punch(rig);
        Play(rig, Song(song));

        // Kicks fall at 0, 0.5, 1 and 1.5 s; the run ends before the fifth.
        rig.World.RunSeconds(1.9);

        Assert.Equal(kicks * Burst, particles.ParticleCount);
    }

    [Fact]
    public void A_flash_and_a_swell_peak_on_the_kick_ease_out_and_leave_the_object_as_it_was_however_many_kicks()
    {
        using var rig = new AnalyzerWorld();
        var (punch, _) = Punch(rig);
        var sprite = punch.Object.AddComponent<SpriteRenderer>();
        var color = new Color(1, 0.4f, 0.6f, 0.4f);
        sprite.Color = color;
        var scale = new Vector3(2, 3, 1);
        punch.Transform.LocalScale = scale;
        (punch.flash, punch.swell, punch.decay) = (1, 0.2f, 0.2f);
        Play(rig, Song("a bass kick every half second"));

        float largest = 0, mostOpaque = 0;
        for (var frame = 0; frame < 60 * 3; frame++)
        {
            rig.World.RunFrames(1);
            largest = Math.Max(largest, punch.Transform.LocalScale.X / scale.X);
            mostOpaque = Math.Max(mostOpaque, sprite.Color.A);
            // At most the swell and the flash asked for, and never smaller or fainter than the object's own.
            Assert.InRange(punch.Transform.LocalScale.X / scale.X, 1, 1.2f + 1e-4f);
            Assert.InRange(sprite.Color.A, color.A - 1e-6f, 0.8f + 1e-4f);
        }
        Assert.InRange(largest, 1.1f, 1.2f + 1e-4f);
        Assert.InRange(mostOpaque, 0.6f, 0.8f + 1e-4f);

        // Past the last kick's decay, the object is exactly as it was: nothing has crept.
        rig.Source.Stop();
        rig.World.RunSeconds(0.5);
        Assert.Equal(scale, punch.Transform.LocalScale);
        Assert.Equal(color, sprite.Color);
    }

    private static (KickPunch Punch, ParticleSystem Particles) Punch(AnalyzerWorld rig)
    {
        var holder = rig.Scene.CreateObject("Punch");
        var particles = holder.AddComponent<ParticleSystem>();
        particles.settings = new ParticleSettings { rateOverTime = 0, maxParticles = 1000, lifetime = [60, 60], playOnStart = false };
        var punch = holder.AddComponent<KickPunch>();
        punch.burst = Burst;
        return (punch, particles);
    }

    private static void Play(AnalyzerWorld rig, AudioClip clip)
    {
        rig.Source.Clip = clip;
        rig.Source.Loop = true;
        rig.Source.Play();
        rig.World.Start();
    }

    /// <summary>Four seconds of <paramref name="name"/>, at a level a song's kick reaches.</summary>
    private static AudioClip Song(string name)
    {
        var data = new float[4 * Rate];
        for (var n = 0; n < data.Length; n++)
        {
            var t = n / (double)Rate;
            var since = t % 0.5;
            data[n] = (float)(name switch
            {
                "a bass kick every half second" => 0.9 * Math.Exp(-since * 9) * Math.Sin(2 * Math.PI * 60 * since),
                "a steady loud bass tone" => 0.9 * Math.Sin(2 * Math.PI * 60 * t),
                "kicks of 1 kHz, no bass" => 0.9 * Math.Exp(-since * 9) * Math.Sin(2 * Math.PI * 1000 * since),
                _ => 0,
            });
        }
        return new AudioClip(name, data, 1, Rate);
    }
}
