using System.Globalization;
using Velora.Platform.Recording;

namespace Velora.Bench;

/// <summary>x264 with the recording's own settings, fed from a file: the encoder's ceiling without our writer.</summary>
public sealed record X264AloneResult(int Width, int Height, int Frames, int Threads, double FramesPerSecond);

/// <summary>One run of x264 alone: its wall time and the processor time it took.</summary>
public sealed record X264Run(double Seconds, double CpuSeconds, string OutputPath);

/// <summary>
/// Encodes raw I420 frames from a file with ffmpeg and the recorder's video arguments (preset, threads, bitrate),
/// no sound: what the encoder does alone, against the encode-only ceiling through our frame writer and pipe.
/// </summary>
public static class X264Alone
{
    /// <param name="reference">The frames, converted once to I420 as the writer converts them, then read in a loop.</param>
    /// <param name="cores">Run on this many of the machine's first cores, with the threads a recording there has; null: all.</param>
    public static X264AloneResult Run(RawFrameFile reference, int frames, int bitrate, int? cores, string directory, TimeProvider clock)
    {
        Directory.CreateDirectory(directory);
        var planar = Path.Combine(directory, "frames.yuv");
        EncodeQuality.WritePlanar(reference, planar);
        var parameters = new RecordingParameters(reference.Width, reference.Height, VideoBitrate: bitrate);
        var threads = EncoderArguments.ThreadsFor(cores ?? Environment.ProcessorCount);
        var run = Encode(planar, reference.Frames, frames, parameters, FfmpegMp4Recorder.DefaultPreset, threads, cores,
            Path.Combine(directory, "out.mp4"), clock);
        File.Delete(planar);
        return new X264AloneResult(reference.Width, reference.Height, frames, threads, frames / run.Seconds);
    }

    /// <summary>
    /// Encodes <paramref name="frames"/> frames from the I420 file of <paramref name="fileFrames"/> frames, read in a
    /// loop, with the preset and thread count given, on the first <paramref name="cores"/> cores (null: all).
    /// </summary>
    public static X264Run Encode(string planar, int fileFrames, int frames, RecordingParameters parameters, string preset, int threads, int? cores,
        string output, TimeProvider clock)
    {
        var loops = (frames + fileFrames - 1) / fileFrames;
        string[] pinned = cores is { } n ? ["taskset", "-c", $"0-{n - 1}", "ffmpeg"] : ["ffmpeg"];
        var before = CpuCounters.Read();
        var run = new WallTimer(clock);
        Tool.RunChecked(pinned[0],
        [
            .. pinned[1..],
            "-hide_banner", "-nostats", "-loglevel", "error", "-nostdin", "-y",
            "-stream_loop", loops.ToString(CultureInfo.InvariantCulture),
            "-f", "rawvideo", "-pix_fmt", "yuv420p", "-video_size", $"{parameters.Width}x{parameters.Height}", "-framerate", "30", "-i", planar,
            "-frames:v", frames.ToString(CultureInfo.InvariantCulture),
            .. EncoderArguments.Video(parameters, preset, threads),
            "-an", "-f", "mp4", output,
        ]);
        var seconds = run.Seconds;
        return new X264Run(seconds, CpuCounters.Read().ChildSeconds - before.ChildSeconds, output);
    }
}
