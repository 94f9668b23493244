using Velora.Platform.Recording;

namespace Velora.Bench;

/// <summary>One encoder setting on the studio frames: what it cost and how close it stayed to them.</summary>
public sealed record EncoderSettingResult(int Width, int Height, string Preset, int Threads, bool Chosen, int Frames, double CpuSeconds,
    double FramesPerSecond, double Psnr, double Ssim, long FileBytes)
{
    /// <summary>Processor milliseconds a frame.</summary>
    public double CpuMillisecondsPerFrame => CpuSeconds * 1000 / Frames;
}

/// <summary>
/// Weighs presets and thread counts against each other on the same studio frames at the recording's bitrate: x264
/// alone from a file of the frames converted as the writer converts them, on the cores given, looped to
/// <see cref="Loops"/> times the captured run so the processor time is large against the clock's tick. The
/// quality is that of the first run through the frames, which x264 (no look-ahead in these presets) encodes as it
/// would encode them alone: the bench's measure of a preset.
/// </summary>
public static class EncoderSweep
{
    public const int Loops = 7;
    private const int FrameRate = 30;

    public static readonly string[] Presets = [EncoderArguments.TunedUltrafast, EncoderArguments.LightUltrafast, "ultrafast"];

    /// <summary>The thread counts weighed on <paramref name="cores"/> cores: from 2 to all of them.</summary>
    public static IReadOnlyList<int> ThreadCounts(int cores) =>
        new[] { 2, 3, 4, 6, 8 }.Where(t => t <= cores).Append(EncoderArguments.ThreadsFor(cores)).Distinct().Order().ToList();

    public static IReadOnlyList<EncoderSettingResult> Run(RawFrameFile reference, int bitrate, int? cores, string directory, TimeProvider clock,
        Action<string> say)
    {
        Directory.CreateDirectory(directory);
        var planar = Path.Combine(directory, "frames.yuv");
        EncodeQuality.WritePlanar(reference, planar);
        var parameters = new RecordingParameters(reference.Width, reference.Height, VideoBitrate: bitrate);
        var chosen = (Preset: FfmpegMp4Recorder.DefaultPreset, Threads: EncoderArguments.ThreadsFor(cores ?? Environment.ProcessorCount));
        var frames = reference.Frames * Loops;
        var results = new List<EncoderSettingResult>();
        try
        {
            foreach (var preset in Presets)
                foreach (var threads in ThreadCounts(cores ?? Environment.ProcessorCount))
                {
                    say($"{reference.Width}×{reference.Height}, {preset}, {threads} threads...");
                    var output = Path.Combine(directory, $"{preset}-{threads}.mp4");
                    var run = X264Alone.Encode(planar, reference.Frames, frames, parameters, preset, threads, cores, output, clock);
                    var (psnr, ssim) = EncodeQuality.Compare(output, planar, reference.Width, reference.Height, FrameRate);
                    results.Add(new EncoderSettingResult(reference.Width, reference.Height, preset, threads, (preset, threads) == chosen, frames,
                        run.CpuSeconds, frames / run.Seconds, psnr, ssim, new FileInfo(output).Length));
                    File.Delete(output);
                }
        }
        finally { File.Delete(planar); }
        return results;
    }
}
