/*
 * Checks the level meter: how a requested window is rounded to a power of two, and the root mean
 * square it then takes over a source's newest output on one channel. The RMS tests go through a
 * rig whose stepped device renders a chosen number of frames, so the samples in the window are
 * known exactly. A source has to be rendered before it is measured, since the level comes from
 * what it has already put out.
 */
using Velora.Platform.Audio;

namespace Velora.Tests.Platform.Audio;

public class AudioLevelsTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 4)]        // halfway between 2 and 4 goes up
    [InlineData(256, 256)]
    [InlineData(300, 256)]
    [InlineData(383, 256)]
    [InlineData(384, 512)]
    [InlineData(1000, 1024)]
    public void Window_is_the_closest_power_of_two(int requested, int expected)
    {
        Assert.Equal(expected, AudioLevels.ClosestPowerOfTwo(requested));
    }

    [Fact]
    public void Rms_of_a_full_scale_sine_is_one_over_root_two_on_every_channel()
    {
        var rig = new AudioTestRig();
        // With a period of 64, the 256-sample window holds four whole cycles, so the mean square
        // is one half wherever the window falls. The clip is mono, and both output channels must
        // carry it.
        var source = rig.AddSource(AudioTestRig.Sine(48000, period: 64), play: true);
        rig.Advance(5000);

        Assert.Equal(MathF.Sqrt(0.5f), AudioLevels.Rms(source, 256, 0), 4);
        Assert.Equal(MathF.Sqrt(0.5f), AudioLevels.Rms(source, 256, 1), 4);
    }

    [Fact]
    public void Rms_of_silence_and_of_a_source_that_never_played_is_zero()
    {
        var rig = new AudioTestRig();
        var silent = rig.AddSource(AudioTestRig.Constant(48000, 0f), play: true);
        var idle = rig.AddSource(AudioTestRig.Constant(48000, 1f));
        rig.Advance(1000);

        Assert.Equal(0f, AudioLevels.Rms(silent, 256, 0));
        Assert.Equal(0f, AudioLevels.Rms(idle, 256, 0));
    }

    [Theory]
    [InlineData(300, 0.5)]    // 256 samples: all of them the newest, loud ones
    [InlineData(384, 0.3535534)]   // 512 samples: half loud, half silent → 0.5 / √2
    public void Rms_reads_the_rounded_number_of_newest_samples(int requested, double expected)
    {
        var rig = new AudioTestRig(channels: 1);
        var source = rig.AddSource(AudioTestRig.Constant(100_000, 0.5f));
        rig.Advance(2000);   // silence first
        source.Play();
        // These 256 loud frames follow 2000 silent ones. A request for 384 rounds up to 512, so
        // the window also takes in 256 zeros: sqrt(0.25 × 256 / 512) = 0.35355.
        rig.Advance(256);

        Assert.Equal(expected, AudioLevels.Rms(source, requested, 0), 5);
    }

    [Fact]
    public void Rms_of_a_channel_the_output_lacks_throws()
    {
        var rig = new AudioTestRig(channels: 1);
        // The source has neither a clip nor any output, so the exception has to come from the
        // channel number: a mono rig has channel 0 alone.
        var source = rig.AddSource();
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioLevels.Rms(source, 256, 1));
    }
}
