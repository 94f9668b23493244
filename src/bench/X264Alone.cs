using System.Globalization;
using Velora.Platform.Recording;

namespace Velora.Bench;

/// <summary>x264 with the recording's own settings, fed from a file: the encoder's ceiling without our writer.</summary>
public sealed record X264AloneResult(int Width, int Height, int Frames, int Threads, double FramesPerSecond);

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
        var converter = new I420Converter(reference.Width, reference.Height);
        var rgba = new byte[converter.InputBytes];
        var i420 = new byte[converter.OutputBytes];
        using (var output = File.Create(planar))
        using (var input = new RawFrameFile(reference.Path, reference.Width, reference.Height))
            for (var i = 0; i < reference.Frames; i++)
            {
                input.Next(rgba);
                converter.Convert(rgba, i420);
                output.Write(i420);
            }
        var parameters = new RecordingParameters(reference.Width, reference.Height, VideoBitrate: bitrate);
        var loops = (frames + reference.Frames - 1) / reference.Frames;
        var threads = EncoderArguments.ThreadsFor(cores ?? Environment.ProcessorCount);
        string[] pinned = cores is { } n ? ["taskset", "-c", $"0-{n - 1}", "ffmpeg"] : ["ffmpeg"];
        var run = new WallTimer(clock);
        Tool.RunChecked(pinned[0],
        [
            .. pinned[1..],
            "-hide_banner", "-nostats", "-loglevel", "error", "-nostdin", "-y",
            "-stream_loop", loops.ToString(CultureInfo.InvariantCulture),
            "-f", "rawvideo", "-pix_fmt", "yuv420p", "-video_size", $"{reference.Width}x{reference.Height}", "-framerate", "30", "-i", planar,
            "-frames:v", frames.ToString(CultureInfo.InvariantCulture),
            .. EncoderArguments.Video(parameters, EncoderArguments.PresetFor(parameters), threads),
            "-an", "-f", "mp4", Path.Combine(directory, "out.mp4"),
        ]);
        var seconds = run.Seconds;
        File.Delete(planar);
        return new X264AloneResult(reference.Width, reference.Height, frames, threads, frames / seconds);
    }
}
