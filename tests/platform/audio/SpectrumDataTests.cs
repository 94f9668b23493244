using Velora.Platform.Audio;
using Velora.Platform.Dsp;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Audio;

public class SpectrumDataTests
{
    // A tone of exactly ten periods per 2048 samples sits on the centre of bin 10. Through the window it reads
    // a0 there and a1/2, a2/2, a3/2 one, two and three bins away; nothing further out.
    [Theory]
    [InlineData(10, 0.35875)]
    [InlineData(9, 0.244145)]
    [InlineData(11, 0.244145)]
    [InlineData(8, 0.07064)]
    [InlineData(12, 0.07064)]
    [InlineData(7, 0.00584)]
    [InlineData(13, 0.00584)]
    public void A_full_scale_tone_on_bin_ten_reads_the_window_shape_around_it(int bin, double expected)
    {
        var rig = new AudioTestRig();
        var source = rig.AddSource(Tone(48000, 10, 2048), play: true);
        rig.Advance(5000);
        var spectrum = new float[AudioSource.SpectrumLength];

        for (var channel = 0; channel < 2; channel++)
        {
            source.GetSpectrumData(spectrum, channel);
            Assert.Equal(expected, spectrum[bin], 1e-5);
            for (var k = 0; k < spectrum.Length; k++)
                if (Math.Abs(k - 10) > 3) Assert.True(spectrum[k] < 1e-4, $"bin {k} reads {spectrum[k]}");
        }
    }

    [Fact]
    public void The_scale_is_one_over_the_usual_bin_count()
    {
        Assert.Equal(1024, AudioSource.SpectrumLength);
        Assert.Equal(1f / 1024, AudioSource.SpectrumScale);
    }

    [Fact]
    public void Silence_a_source_that_never_played_and_a_muted_source_read_zero()
    {
        var rig = new AudioTestRig();
        var silent = rig.AddSource(AudioTestRig.Constant(48000, 0f), play: true);
        var idle = rig.AddSource(Tone(48000, 10, 2048));
        var muted = rig.AddSource(Tone(48000, 10, 2048), play: true);
        muted.Mute = true;
        rig.Advance(4096);
        var spectrum = new float[AudioSource.SpectrumLength];

        foreach (var source in new[] { silent, idle, muted })
        {
            spectrum.AsSpan().Fill(-1);
            source.GetSpectrumData(spectrum, 0);
            Assert.All(spectrum, v => Assert.Equal(0f, v));
        }
    }

    [Fact]
    public void Volume_scales_the_reading()
    {
        var rig = new AudioTestRig();
        var source = rig.AddSource(Tone(48000, 10, 2048), play: true);
        source.Volume = 0.5f;
        rig.Advance(4096);
        var spectrum = new float[AudioSource.SpectrumLength];

        source.GetSpectrumData(spectrum, 1);

        Assert.Equal(0.35875 / 2, spectrum[10], 1e-5);
    }

    [Fact]
    public void The_spectrum_is_taken_before_a_filter_silences_the_block()
    {
        var rig = new AudioTestRig();
        var source = rig.AddSource(Tone(48000, 10, 2048), play: true);
        source.AddFilter(new Silencer());

        var output = rig.Capture(4096);
        var spectrum = new float[AudioSource.SpectrumLength];
        source.GetSpectrumData(spectrum, 0);

        Assert.All(output, v => Assert.Equal(0f, v));
        Assert.Equal(0.35875, spectrum[10], 1e-5);
    }

    [Theory]
    [InlineData(64, 8)]   // far enough from its mirror image below bin 0
    [InlineData(512, 5)]
    [InlineData(4096, 40)]
    public void Other_power_of_two_sizes_use_twice_as_many_samples_and_read_a_tone_the_same(int bins, int bin)
    {
        var rig = new AudioTestRig(channels: 1);
        var source = rig.AddSource(Tone(48000, bin, 2 * bins), play: true);
        rig.Advance(9000);
        var spectrum = new float[bins];

        source.GetSpectrumData(spectrum, 0);

        Assert.Equal(0.35875, spectrum[bin], 1e-5);
        Assert.Equal(0.244145, spectrum[bin + 1], 1e-5);
    }

    [Theory]
    [InlineData(1000, 0)]   // not a power of two
    [InlineData(8192, 0)]   // would need more samples than the history keeps
    [InlineData(1024, 2)]   // a stereo output has no third channel
    [InlineData(1024, -1)]
    public void Bad_sizes_and_channels_throw(int bins, int channel)
    {
        var rig = new AudioTestRig();
        var source = rig.AddSource();
        Assert.ThrowsAny<ArgumentException>(() => source.GetSpectrumData(new float[bins], channel));
    }

    [Fact]
    public void A_source_with_less_history_than_the_window_reads_it_as_silence_before()
    {
        var rig = new AudioTestRig(channels: 1);
        var source = rig.AddSource(AudioTestRig.Constant(48000, 1f), play: true);
        rig.Advance(1024);   // the newer half of the window holds ones, the older half nothing
        var spectrum = new float[AudioSource.SpectrumLength];

        source.GetSpectrumData(spectrum, 0);

        // DC: the window's sum over its newer half, over 1024; a full window of ones would read twice a0.
        var newerHalf = BlackmanHarrisWindow.Create(2048)[1024..].Sum() / 1024;
        Assert.Equal(newerHalf, spectrum[0], 1e-5);
    }

    [Fact]
    public void Reading_the_spectrum_allocates_nothing_once_warmed_up()
    {
        var rig = new AudioTestRig();
        var source = rig.AddSource(Tone(48000, 10, 2048), play: true);
        rig.Advance(4096);
        var spectrum = new float[AudioSource.SpectrumLength];
        // Both channels, a few times: the runtime's own first-call work (tiering) may allocate on this thread.
        for (var i = 0; i < 8; i++) source.GetSpectrumData(spectrum, i % 2);

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < 20; i++) source.GetSpectrumData(spectrum, i % 2);
        }));
    }

    /// <summary>A full-scale mono sine of <paramref name="periods"/> whole periods per <paramref name="window"/> samples.</summary>
    internal static AudioClip Tone(int frames, int periods, int window)
    {
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = (float)Math.Sin(2 * Math.PI * periods * (i % window) / window);
        return new AudioClip("tone", data, 1, AudioTestRig.Rate);
    }

    private sealed class Silencer : IAudioFilter
    {
        public void OnAudioFilterRead(Span<float> interleaved, int channels) => interleaved.Clear();
    }
}
