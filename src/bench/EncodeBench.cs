using System.Text.Json.Serialization;
using Velora.Platform.Logging;
using Velora.Platform.Recording;

namespace Velora.Bench;

/// <summary>One recorder run: how long it took from the start to the finished file, and at what frame rate.</summary>
public sealed record EncodeResult(string Preset, int Frames, double Seconds, double FramesPerSecond, long FileBytes, RecordingStats Stats,
    [property: JsonIgnore] string OutputPath);

/// <summary>
/// Feeds the real recorder as fast as it takes them: frames from a source, stamped on the recording's frame grid,
/// each with its share of a steady tone, so both of ffmpeg's inputs keep flowing. The recorder holds the loop back
/// when the encoder is behind, so the rate measured is the encoder's.
/// </summary>
public static class EncodeBench
{
    private const int FrameRate = 30;
    private const int SampleRate = 48000;
    private const int Channels = 2;
    /// <summary>The studio's recording bitrate at the medium quality.</summary>
    public const int MediumBitrate = 5909760;
    private static readonly TimeSpan FinishPatience = TimeSpan.FromMinutes(2);

    public static EncodeResult Run(IFrameSource source, int frames, string preset, string directory, ILog log, TimeProvider clock,
        int bitrate = MediumBitrate)
    {
        var parameters = new RecordingParameters(source.Width, source.Height, FrameRate, SampleRate, Channels, bitrate);
        var renderer = new FrameSourceRenderer(source);
        var outcome = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var tone = new Tone(SampleRate, Channels);
        var block = new float[SampleRate / FrameRate * Channels];

        var run = new WallTimer(clock);
        using (var recorder = FfmpegMp4Recorder.Start(parameters, directory, renderer, path => outcome.TrySetResult(path),
                   reason => outcome.TrySetException(new InvalidOperationException(reason)), log, clock, preset))
        {
            for (var i = 0; i < frames; i++)
            {
                var stamp = i * 1_000_000_000L / FrameRate;
                recorder.CommitFrame(recorder.AcquireFrame(), stamp);
                tone.Fill(block);
                recorder.CommitSamples(block, stamp);
            }
            recorder.Finish();
            if (!outcome.Task.Wait(FinishPatience)) throw new TimeoutException($"The {preset} encode did not finish in {FinishPatience.TotalMinutes} minutes.");
            var seconds = run.Seconds;
            var output = outcome.Task.Result;
            return new EncodeResult(preset, frames, seconds, frames / seconds, new FileInfo(output).Length, recorder.Stats, output);
        }
    }

    /// <summary>A 440 Hz sine at half scale, continuous from block to block.</summary>
    private sealed class Tone(int sampleRate, int channels)
    {
        private long position;

        public void Fill(Span<float> interleaved)
        {
            for (var i = 0; i < interleaved.Length / channels; i++, position++)
            {
                var value = 0.5f * MathF.Sin(2 * MathF.PI * 440 * (position % sampleRate) / sampleRate);
                for (var c = 0; c < channels; c++) interleaved[i * channels + c] = value;
            }
        }
    }
}
