/*
 * Runs the analyzer on sounds whose results can be worked out by hand: cosines, silence, a
 * two-sample signal and a scripted microphone. The usual path is to build the rig, with any
 * settings applied through its callback, start the world, give the source or the fake capture its
 * samples, run frames and then read the analyzer's fields. Frames have to run in between because
 * the analyzer takes up new audio and refreshes its results as they pass. The microphone tests
 * also follow the way back to the song when there is no device, the device disappears or nothing
 * arrives.
 */
using Velora.Platform.Audio;
using Velora.Platform.Logging;
using Velora.Tests.Support;

namespace Velora.Tests.Visuals;

/// <summary>The analyzer's loudness, frequency estimate and spectrum, from generated clips and captures.</summary>
public sealed class AudioAnalyzerTests
{
    /// <summary>
    /// The expected value is the strongest bin times the rate over 1024, with the fraction dropped:
    /// 10 × 48000 / 1024 = 468.75 gives 468, and the stereo case 5 × 44100 / 1024 = 215.33 gives
    /// 215.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 4096, 430f)]   // bin 10 at 44100 Hz: 430.66 truncated
    [InlineData(48000, 1, 4096, 468f)]
    [InlineData(44100, 1, 100, 430f)]    // too early for a whole window: it starts at sample 0
    [InlineData(44100, 2, 4096, 215f)]   // stereo: 1024 interleaved values are 512 frames, so the tone sits at bin 5
    public void A_tone_at_bin_ten_reports_its_bin_frequency(int rate, int channels, int position, float expected)
    {
        using var rig = new AnalyzerWorld();
        rig.World.Start();
        rig.Hold(AnalyzerWorld.Cosine(8192, rate, cycles: 10, period: 1024, channels: channels), position);

        rig.World.RunFrames(1);

        Assert.Equal(expected, rig.Analyzer.fFreq);
        Assert.Equal(512, rig.Analyzer.fftData.Length);
        Assert.Equal(256, rig.Analyzer.bCount);
        Assert.Equal(rate, rig.Analyzer.samplerate);
        var peak = Array.IndexOf(rig.Analyzer.fftData, rig.Analyzer.fftData.Max());
        Assert.Equal(channels == 1 ? 10 : 5, peak);
    }

    [Fact]
    public void A_full_scale_sine_is_about_63_7_loud_and_silence_reads_zero_everywhere()
    {
        using var rig = new AnalyzerWorld();
        rig.World.Start();
        // 64 samples a cycle: the 128 averaged values hold two whole cycles.
        rig.Hold(AnalyzerWorld.Cosine(8192, 48000, cycles: 1, period: 64), 4096);
        rig.World.RunFrames(1);
        // The mean absolute value of a full-scale sine is 2 / π = 0.6366, so loudness on a scale
        // of 100 is about 63.7. The tolerance takes up the error of averaging only 64 points a
        // cycle.
        Assert.Equal(100 * 2 / MathF.PI, rig.Analyzer.loudness, 0.3f);
        Assert.Equal(0f, rig.Analyzer.fundamentalFrequencyLoudness);

        // The tone's results are still in the analyzer here, so the zeros below show that silence
        // overwrites the last reading instead of leaving it standing.
        rig.Hold(new AudioClip("silence", new float[8192], 1, 48000), 4096);
        rig.World.RunFrames(1);
        Assert.Equal(0f, rig.Analyzer.fLoud);
        Assert.Equal(0f, rig.Analyzer.fFreq);
        Assert.All(rig.Analyzer.fftData, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Equal_maxima_go_to_the_lowest_bin()
    {
        using var rig = new AnalyzerWorld();
        rig.World.Start();
        // ProcessData is called directly and no clip supplies a rate, so the test sets the one
        // that turns a bin into hertz.
        rig.Analyzer.samplerate = 44100;
        // x[0] = 1, x[512] = −1: every odd bin's real part is exactly 2, every even one 0.
        var data = new float[1024];
        data[0] = 1;
        data[512] = -1;

        // A search that replaced its maximum on equality would end at the highest odd bin. Keeping
        // the first gives bin 1, 44100 / 1024 = 43.07, cut to 43. The spectrum stores the
        // magnitude divided by 20000.
        Assert.Equal(43f, rig.Analyzer.ProcessData(data));
        Assert.Equal(2 / 20000f, rig.Analyzer.fftData[1]);
    }

    [Theory]
    [InlineData("loudness", "Parameter loudness is read-only!")]
    [InlineData("fundamentalFrequency", "Parameter fundamentalFrequency is read-only!")]
    [InlineData("fundamentalFrequencyLoudness", "Parameter fundamentalFrequencyLoudness is read-only!")]
    [InlineData("frequencyData", "Parameter frequencyData is read-only!")]
    public void Setting_a_result_logs_that_it_is_read_only_and_changes_nothing(string property, string message)
    {
        using var rig = new AnalyzerWorld();
        rig.World.Start();
        rig.Analyzer.fLoud = 5;
        var data = rig.Analyzer.fftData;
        var info = typeof(AudioAnalyzer).GetProperty(property)!;

        // Reflection lets one body cover the float properties and the array. The value must match
        // the property's type, or SetValue throws before the setter runs. The 9 differs from the 5
        // set above, so a write that went through would show.
        info.SetValue(rig.Analyzer, info.PropertyType == typeof(float) ? 9f : new float[3]);

        Assert.Contains((LogLevel.Info, message), rig.World.Log.Entries);
        Assert.Equal(5f, rig.Analyzer.loudness);
        Assert.Same(data, rig.Analyzer.frequencyData);
    }

    [Fact]
    public void A_length_that_is_not_a_power_of_two_keeps_the_loudness_going_and_the_spectrum_as_it_was()
    {
        using var rig = new AnalyzerWorld(a => a.FFTBins = 1000);
        rig.World.Start();
        rig.Hold(AnalyzerWorld.Cosine(8192, 48000, cycles: 1, period: 64), 4096);

        rig.World.RunFrames(3);

        Assert.True(rig.Analyzer.fLoud > 60);
        Assert.Equal(0f, rig.Analyzer.fFreq);
        Assert.All(rig.Analyzer.fftData, v => Assert.Equal(0f, v));
        // Three frames ran with the bad length, yet one error is allowed: the message must not
        // repeat with each frame.
        Assert.Single(rig.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("power-of-two"));
    }

    [Fact]
    public void A_song_loaded_after_creation_is_followed_with_its_rate()
    {
        using var rig = new AnalyzerWorld();
        rig.World.Start();
        Assert.Equal(11025, rig.Analyzer.samplerate);
        rig.World.RunFrames(1);   // no clip: nothing changes
        Assert.Equal(0f, rig.Analyzer.fLoud);

        rig.Hold(AnalyzerWorld.Cosine(8192, 44100, cycles: 10, period: 1024), 4096);
        rig.World.RunFrames(1);

        Assert.Equal(44100, rig.Analyzer.samplerate);
        Assert.Equal(430f, rig.Analyzer.fFreq);
    }

    [Fact]
    public void Without_a_capture_device_the_analyzer_says_so_and_plays_the_source_clip()
    {
        using var rig = new AnalyzerWorld(a => a.usesMicrophone = true, new FakeMicrophone());
        var clip = AnalyzerWorld.Cosine(48000, 48000, cycles: 1, period: 64);
        rig.Source.Clip = clip;
        rig.World.Start();

        // No frame has run yet, so the fallback has to be complete once the world has started,
        // including playback, which the test itself never requests.
        Assert.False(rig.Analyzer.usesMicrophone);
        Assert.Same(clip, rig.Analyzer.micClip);
        Assert.True(rig.Source.IsPlaying);
        var info = rig.World.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text).ToList();
        Assert.Equal(
            ["No microphone or other audio input device present. Please add one in order to use analysis with live audio.", "Reverting to use the audio clip provided..."],
            info.TakeLast(2));
    }

    [Fact]
    public void A_capture_is_analysed_up_to_its_position_and_the_song_plays_on_unmuted()
    {
        var microphone = new FakeMicrophone("built-in", "usb");
        using var rig = new AnalyzerWorld(a => { a.usesMicrophone = true; a.inputDeviceNumber = 1; }, microphone);
        var song = AnalyzerWorld.Cosine(48000, 48000, cycles: 1, period: 64);
        rig.Source.Clip = song;
        rig.Source.Play();
        rig.World.Start();
        Assert.Equal("usb", microphone.StartedOn);

        // 10 cycles a window at the capture's 11025 Hz: 107 Hz.
        AnalyzerWorld.Cosine(4096, 11025, cycles: 10, period: 1024).GetData(microphone.Clip!.Writable, 0);
        // The fake clip holds 4096 written samples. Reporting 3072 leaves a full window of 1024
        // behind the position, all of it tone: 10 × 11025 / 1024 = 107.67, cut to 107.
        microphone.Position = 3072;
        rig.World.RunFrames(2);

        Assert.True(rig.Analyzer.usesMicrophone);
        Assert.Equal(107f, rig.Analyzer.fFreq);
        Assert.Same(microphone.Clip, rig.Analyzer.AnalysedClip);
        Assert.Same(song, rig.Source.Clip);
        Assert.False(rig.Source.Mute);

        // Unplugged: the song takes over, and it goes on playing where it was.
        microphone.Plugged = false;
        // Unplugging makes IsRecording false while the position stays at 3072, so the loss has to
        // be noticed from the recording state and not from a missing position.
        rig.World.RunFrames(1);
        Assert.False(rig.Analyzer.usesMicrophone);
        Assert.Same(song, rig.Analyzer.AnalysedClip);
        Assert.Contains(rig.World.Log.Entries, e => e.Text == "The microphone 'usb' stopped recording.");
        Assert.True(rig.Source.IsPlaying);
    }

    [Fact]
    public void A_capture_that_never_starts_is_given_up_for_the_song_after_a_bounded_wait()
    {
        var microphone = new FakeMicrophone("silent");
        // The wait is driven by this hand-moved clock, so the test decides when patience runs out
        // without sleeping.
        var wall = new ManualClock();
        using var rig = new AnalyzerWorld(a => { a.usesMicrophone = true; a.microphonePatience = 0.2f; }, microphone, wall);
        rig.World.Start();
        rig.World.RunFrames(2);
        // 0.19 s is just inside the 0.2 s of patience, and the later 0.02 s brings the total to
        // 0.21. Frames follow each step because the analyzer only gets to check the wait when a
        // frame runs.
        wall.Advance(0.19);
        rig.World.RunFrames(2);
        Assert.False(microphone.Ended);

        wall.Advance(0.02);
        rig.World.RunFrames(2);

        Assert.True(microphone.Ended);
        Assert.False(rig.Analyzer.usesMicrophone);
        Assert.Contains(rig.World.Log.Entries, e => e.Text == "The microphone 'silent' sent nothing within 0.2 s.");
        Assert.Contains(rig.World.Log.Entries, e => e.Text == "Reverting to use the audio clip provided...");
        // Giving up on the capture must leave the analyzer working: a song supplied afterwards is
        // still measured.
        rig.Hold(AnalyzerWorld.Cosine(8192, 44100, cycles: 10, period: 1024), 4096);
        rig.World.RunFrames(1);
        Assert.Equal(430f, rig.Analyzer.fFreq);
    }
}
