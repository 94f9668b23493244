/*
 * Checks mixing, source positions, output history and filters through an AudioTestRig, whose
 * stepped device renders only when told, so results are exact to the frame. Most tests add a
 * playing source, capture or advance some frames, then compare the output with the source's state.
 * Ramp clips hold n + 1 in frame n, so an output value tells which clip frame was heard; these
 * values lie far above 1 and must come through unclipped. Constant clips serve where only the
 * level matters.
 */
using Velora.Platform.Audio;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Audio;

public class AudioMixerTests
{
    [Fact]
    public void Positions_advance_only_as_blocks_are_rendered()
    {
        var rig = new AudioTestRig();
        var source = rig.AddSource(AudioTestRig.Ramp(10_000), play: true);
        Assert.Equal(0, source.TimeSamples);

        // 0.05 s * 48000 = 2400 frames. Advancing to the same time again must render nothing, so
        // the position stays.
        rig.Stepped.AdvanceTo(0.05);   // 2400 frames, in blocks of at most 1024
        Assert.Equal(2400, source.TimeSamples);
        Assert.Equal(0.05f, source.Time, 5);
        rig.Stepped.AdvanceTo(0.05);
        Assert.Equal(2400, source.TimeSamples);
        Assert.Equal(2400, rig.Mixer.FramesRendered);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var rig = new AudioTestRig(channels: 1);
        var source = rig.AddSource(AudioTestRig.Ramp(1000), play: true);
        source.Loop = true;

        // 2500 frames are two full rounds and a half: output 999 is the clip's last frame (1000),
        // output 1000 its first (1), and output 2499 is clip frame 499, which holds 500.
        var output = rig.Capture(2500);

        Assert.True(source.IsPlaying);
        Assert.Equal(500, source.TimeSamples);
        Assert.Equal(1000f, output[999]);
        Assert.Equal(1f, output[1000]);
        Assert.Equal(500f, output[2499]);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end_and_goes_silent()
    {
        var rig = new AudioTestRig(channels: 1);
        var source = rig.AddSource(AudioTestRig.Ramp(1000), play: true);

        // The clip ends inside the first block of 1024, so the rest of that block must be filled
        // with silence as well as the block after it. The position goes back to 0 at the end.
        var output = rig.Capture(1500);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
        Assert.Equal(1000f, output[999]);
        Assert.All(output[1000..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_clip_ending_exactly_at_a_block_edge_stops_in_that_block()
    {
        var rig = new AudioTestRig(channels: 1);
        var source = rig.AddSource(AudioTestRig.Ramp(1024), play: true);
        // Exactly one full block. The source must stop as its last frame is rendered, not when a
        // further block finds nothing left.
        rig.Advance(1024);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_keeps_the_position_and_UnPause_resumes_from_it()
    {
        var rig = new AudioTestRig(channels: 1);
        var source = rig.AddSource(AudioTestRig.Ramp(10_000), play: true);
        rig.Advance(1500);

        // Pausing keeps position 1500 while the output goes on in silence. The next frame heard is
        // clip frame 1500, which holds 1501, and ten frames later the position is 1510.
        source.Pause();
        var paused = rig.Capture(1000);
        Assert.False(source.IsPlaying);
        Assert.Equal(1500, source.TimeSamples);
        Assert.All(paused, v => Assert.Equal(0f, v));

        source.UnPause();
        var resumed = rig.Capture(10);
        Assert.Equal(1501f, resumed[0]);
        Assert.Equal(1510, source.TimeSamples);
    }

    [Fact]
    public void UnPause_does_not_start_a_stopped_source_and_Play_starts_over()
    {
        var rig = new AudioTestRig(channels: 1);
        var source = rig.AddSource(AudioTestRig.Ramp(10_000), play: true);
        rig.Advance(700);

        // Stop puts the position back to 0, and UnPause resumes only a paused source, so the 100
        // frames that follow leave it at 0.
        source.Stop();
        source.UnPause();
        rig.Advance(100);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);

        source.Play();
        Assert.Equal(1f, rig.Capture(1)[0]);
    }

    [Fact]
    public void A_failed_clip_does_not_play()
    {
        var rig = new AudioTestRig();
        // Play on a failed clip is ignored rather than thrown.
        var source = rig.AddSource(AudioClip.Failed("broken", AudioTestRig.Rate, "not audio"), play: true);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(1, 2, new[] { 1f }, new[] { 1f, 1f })]               // mono clip fills both sides
    [InlineData(2, 1, new[] { 1f, 3f }, new[] { 2f })]               // stereo clip into mono output: average
    [InlineData(2, 2, new[] { 1f, -1f }, new[] { 1f, -1f })]         // stereo stays apart
    public void Clip_channels_are_laid_out_onto_the_output(int clipChannels, int outputChannels, float[] factors, float[] expectedFirstFrame)
    {
        var rig = new AudioTestRig(outputChannels);
        // The first ramp frame is 1, so it equals the factors themselves. Stereo into mono gives
        // (1 + 3) / 2 = 2.
        rig.AddSource(AudioTestRig.Ramp(100, clipChannels, factors), play: true);

        var output = rig.Capture(1);

        Assert.Equal(expectedFirstFrame, output);
    }

    [Fact]
    public void Sources_add_up_with_their_volume_and_a_muted_source_adds_nothing()
    {
        var rig = new AudioTestRig(channels: 1);
        rig.AddSource(AudioTestRig.Constant(100, 0.5f), play: true).Volume = 0.5f;
        rig.AddSource(AudioTestRig.Constant(100, 0.1f), play: true);
        var muted = rig.AddSource(AudioTestRig.Constant(100, 0.9f), play: true);
        muted.Mute = true;

        var output = rig.Capture(10);

        // 0.5 * 0.5 + 0.1 = 0.35, with nothing from the muted source. That one still moves on 10
        // frames, so unmuting would join the song where it has got to.
        Assert.All(output, v => Assert.Equal(0.35f, v, 6));
        Assert.Equal(10, muted.TimeSamples);
    }

    [Fact]
    public void Output_data_is_the_newest_samples_per_channel_after_volume_oldest_first()
    {
        var rig = new AudioTestRig();
        var source = rig.AddSource(AudioTestRig.Ramp(10_000, 2, 1f, -1f), play: true);
        source.Volume = 0.5f;
        rig.Advance(3000);

        var left = new float[4];
        var right = new float[4];
        source.GetOutputData(left, 0);
        source.GetOutputData(right, 1);

        // The last of 3000 frames holds 3000, halved by the volume to 1500 and placed at the end
        // of the buffer. The right channel has factor -1.
        Assert.Equal(new[] { 1498.5f, 1499f, 1499.5f, 1500f }, left);
        Assert.Equal(new[] { -1498.5f, -1499f, -1499.5f, -1500f }, right);
    }

    [Fact]
    public void Output_data_is_zero_where_there_is_no_history_and_beyond_what_is_kept()
    {
        var rig = new AudioTestRig(channels: 1);
        var source = rig.AddSource(AudioTestRig.Constant(100_000, 1f), play: true);
        var data = new float[8];

        rig.Advance(3);
        source.GetOutputData(data, 0);
        // Only three frames exist, so they fill the end of the buffer and the five places before
        // them are zero.
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 0f, 1f, 1f, 1f }, data);

        rig.Advance(20_000);
        // Asks for five values more than the history keeps; they come first, being the oldest, and
        // read as zero although the source did play then.
        var longer = new float[AudioSource.HistoryLength + 5];
        source.GetOutputData(longer, 0);
        Assert.All(longer[..5], v => Assert.Equal(0f, v));
        Assert.All(longer[5..], v => Assert.Equal(1f, v));
    }

    [Fact]
    public void A_muted_or_stopped_source_has_a_silent_history()
    {
        var rig = new AudioTestRig();
        var muted = rig.AddSource(AudioTestRig.Constant(100_000, 1f), play: true);
        muted.Mute = true;
        var stopped = rig.AddSource(AudioTestRig.Constant(100_000, 1f), play: true);
        rig.Advance(1000);
        stopped.Stop();
        // A stopped source keeps adding silence to its history. It takes a full history length of
        // it to push out the 1000 frames played before Stop.
        rig.Advance(AudioSource.HistoryLength);

        var data = new float[AudioSource.HistoryLength];
        foreach (var source in new[] { muted, stopped })
            for (var channel = 0; channel < 2; channel++)
            {
                source.GetOutputData(data, channel);
                Assert.All(data, v => Assert.Equal(0f, v));
            }
    }

    [Fact]
    public void A_filter_changes_the_mix_but_not_the_history_it_is_taken_from()
    {
        var rig = new AudioTestRig();
        var source = rig.AddSource(AudioTestRig.Constant(10_000, 0.5f), play: true);
        var silencer = new Silencer();
        source.AddFilter(silencer);

        var output = rig.Capture(2000);

        Assert.All(output, v => Assert.Equal(0f, v));
        Assert.Equal(2, silencer.Channels);
        // The level is still 0.5 while the output is silent, because the history is taken before
        // the filters run. Analysis of a source therefore does not depend on its filters.
        Assert.Equal(0.5f, AudioLevels.Rms(source, 1024, 1), 6);

        Assert.True(source.RemoveFilter(silencer));
        Assert.False(source.RemoveFilter(silencer));
        Assert.Equal(0.5f, rig.Capture(1)[0]);
    }

    [Fact]
    public void A_throwing_filter_is_removed_and_logged_and_the_source_goes_on()
    {
        var rig = new AudioTestRig(channels: 1);
        var source = rig.AddSource(AudioTestRig.Constant(10_000, 0.5f), play: true, name: "song");
        source.AddFilter(new Thrower());

        var output = rig.Capture(10);

        // Ten frames make a single block, so this sample comes from the very block in which the
        // filter threw: the sound goes on without a gap.
        Assert.Equal(0.5f, output[^1]);
        Assert.Empty(source.Filters);
        Assert.Contains(rig.Log.Entries, e => e.Text.Contains("'song'") && e.Text.Contains("removed"));
    }

    [Fact]
    public void Rendering_allocates_nothing_once_warmed_up()
    {
        var rig = new AudioTestRig();
        var looping = rig.AddSource(AudioTestRig.Ramp(3000, 2), play: true);
        looping.Loop = true;
        looping.AddFilter(new Silencer());
        rig.AddSource(AudioTestRig.Ramp(100), play: true);   // ends during the run
        rig.AddSource(AudioTestRig.Ramp(100));               // never plays
        var block = new float[512 * 2];
        // Warm up past the looping source's first wrap, so every path of a render has run once.
        for (var i = 0; i < 8; i++)
        {
            // Renders straight from the mixer, without the device. Eight blocks of 512 are 4096
            // frames, which passes the 3000-frame loop once.
            rig.Mixer.Render(block, 512);
            AudioLevels.Rms(looping, 256, 1);
        }

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                rig.Mixer.Render(block, 512);
                AudioLevels.Rms(looping, 256, 1);
            }
        }));
    }

    private sealed class Silencer : IAudioFilter
    {
        public int Channels { get; private set; }

        /// <summary>
        /// Filters change the samples in place. The channel count is that of the output, not the
        /// clip: a mono clip in a stereo rig arrives here with 2.
        /// </summary>
        public void OnAudioFilterRead(Span<float> interleaved, int channels)
        {
            Channels = channels;
            interleaved.Clear();
        }
    }

    private sealed class Thrower : IAudioFilter
    {
        /// <summary>
        /// Throws before touching the samples, so the block is still whole when the mixer goes on
        /// with it.
        /// </summary>
        public void OnAudioFilterRead(Span<float> interleaved, int channels) => throw new InvalidOperationException("broken tap");
    }
}
