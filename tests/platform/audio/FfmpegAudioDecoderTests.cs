/*
 * Runs the decoder against real files generated once by the shared fixture and checks the
 * resulting clips. Two kinds of failure are kept apart: content that cannot be used comes back as
 * a failed clip with a reason, while a missing file, a missing program or a cancellation throws.
 * Both ffmpeg and ffprobe must be installed for the decodes to succeed.
 */
using Velora.Platform.Audio;

namespace Velora.Tests.Platform.Audio;

public class FfmpegAudioDecoderTests(GeneratedMedia media) : IClassFixture<GeneratedMedia>
{
    [Theory]
    [InlineData("mono.wav", 1, 48000)]       // 44.1 kHz source, resampled to the output rate
    [InlineData("stereo.flac", 2, 24000)]
    [InlineData("surround.wav", 2, 24000)]   // six channels mixed down to stereo
    [InlineData("song.mp3", 2, 48000)]
    public void Decodes_to_the_output_rate_keeping_mono_and_stereo(string file, int channels, int frames)
    {
        var clip = new FfmpegAudioDecoder().Decode(media.Path(file));

        Assert.Equal(AudioLoadState.Loaded, clip.LoadState);
        Assert.Equal(System.IO.Path.GetFileNameWithoutExtension(file), clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(48000, clip.SampleRate);
        // The expected counts are duration times output rate: 1 s gives 48000 and 0.5 s gives
        // 24000. The margin of 48 frames is 1 ms, since resampling and lossy formats need not give
        // the exact count.
        Assert.InRange(clip.Samples, frames - 48, frames + 48);
        var data = new float[clip.Samples * channels];
        clip.GetData(data, 0);
        Assert.InRange(data.Max(), 0.05f, 1.5f);   // a sine, not silence nor garbage
    }

    [Fact]
    public void A_loud_surround_song_is_mixed_down_without_passing_full_scale()
    {
        var clip = new FfmpegAudioDecoder().Decode(media.Path("loud-surround.flac"));

        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        Assert.Equal(2, clip.Channels);
        // All six channels carry the same 0.99 sine, so they add up in phase, the worst case for a
        // mix-down. The lower bound also rules out a result turned down far more than needed.
        Assert.InRange(data.Max(v => Math.Abs(v)), 0.9f, 1.0f);   // the standard mix-down peaked at 2.4
    }

    [Fact]
    public void Decodes_at_the_rate_it_is_given()
    {
        var clip = new FfmpegAudioDecoder(outputSampleRate: 22050).Decode(media.Path("mono.wav"));
        Assert.Equal(22050, clip.SampleRate);
        // The file lasts 1 s, so the frame count equals the rate, give or take about 1 ms.
        Assert.InRange(clip.Samples, 22050 - 24, 22050 + 24);
    }

    [Theory]
    [InlineData("notes.txt")]
    [InlineData("garbage.mp3")]
    [InlineData("picture.png")]   // a readable media file without sound
    [InlineData("empty.wav")]
    public void Content_that_is_not_audio_gives_a_failed_clip_with_a_reason(string file)
    {
        var clip = new FfmpegAudioDecoder().Decode(media.Path(file));

        Assert.Equal(AudioLoadState.Failed, clip.LoadState);
        Assert.Equal(0, clip.Samples);
        Assert.False(string.IsNullOrWhiteSpace(clip.Error));
    }

    [Fact]
    public void A_song_over_the_length_limit_gives_a_failed_clip_saying_so()
    {
        // The file lasts 0.5 s, twice the limit set here. The result is a failed clip, not a
        // shortened one.
        var clip = new FfmpegAudioDecoder(maxDuration: TimeSpan.FromSeconds(0.25)).Decode(media.Path("stereo.flac"));

        Assert.Equal(AudioLoadState.Failed, clip.LoadState);
        Assert.Contains("longer than", clip.Error);
    }

    [Fact]
    public void A_missing_file_throws_FileNotFoundException()
    {
        Assert.Throws<FileNotFoundException>(() => new FfmpegAudioDecoder().Decode(media.Path("absent.mp3")));
    }

    [Fact]
    public void A_missing_ffmpeg_throws_IOException_naming_it()
    {
        var decoder = new FfmpegAudioDecoder(ffmpegProgram: "/nonexistent/ffmpeg", ffprobeProgram: "/nonexistent/ffprobe");

        var error = Assert.Throws<IOException>(() => decoder.Decode(media.Path("mono.wav")));

        // Both programs are absent, and the message is expected to name ffprobe, so the probe has
        // to come before the decoding.
        Assert.Contains("/nonexistent/ffprobe", error.Message);
    }

    [Fact]
    public void A_cancelled_decode_throws()
    {
        // The token is cancelled before the call starts. ThrowsAny also accepts derived types such
        // as TaskCanceledException.
        Assert.ThrowsAny<OperationCanceledException>(() => new FfmpegAudioDecoder().Decode(media.Path("mono.wav"), new CancellationToken(canceled: true)));
    }
}
