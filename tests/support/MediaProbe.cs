using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Velora.Tests.Support;

/// <summary>Reads a produced video with ffprobe and ffmpeg: its streams, per-frame picture statistics and its sound.</summary>
public static class MediaProbe
{
    public static JsonElement Streams(string path) =>
        JsonDocument.Parse(Run("ffprobe", "-v", "error", "-show_streams", "-show_format", "-of", "json", path)).RootElement;

    /// <summary>One pixel of the video's frame at one second, as 8-bit RGB (a 2×2 block is cut, as 4:2:0 needs).</summary>
    public static (int R, int G, int B) PixelAt(string video, int x, int y)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-ss", "1", "-i", video, "-frames:v", "1", "-vf", $"crop=2:2:{x}:{y}", "-f", "rawvideo", "-pix_fmt", "rgb24", "-" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var pixel = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(pixel);
        p.WaitForExit();
        var rgb = pixel.ToArray();
        Xunit.Assert.True(rgb.Length == 12, p.StandardError.ReadToEnd());
        return (rgb[0], rgb[1], rgb[2]);
    }

    /// <summary>What ffmpeg complains of while it decodes every packet of both streams; empty for a whole file.</summary>
    public static string DecodeProblems(string path)
    {
        using var p = Process.Start(Start("ffmpeg", "-v", "error", "-i", path, "-f", "null", "-"))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        _ = output.Result;
        return p.ExitCode == 0 ? err : $"exit code {p.ExitCode}: {err}";
    }

    /// <summary>The video frame shown at <paramref name="seconds"/> as RGB24, rows top first.</summary>
    public static (int Width, int Height, byte[] Rgb) FrameAt(string path, double seconds)
    {
        var stream = Streams(path).GetProperty("streams").EnumerateArray().First(s => s.GetProperty("codec_type").GetString() == "video");
        int width = stream.GetProperty("width").GetInt32(), height = stream.GetProperty("height").GetInt32();
        var psi = Start("ffmpeg", "-v", "error", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", path, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "-");
        using var p = Process.Start(psi)!;
        using var buffer = new MemoryStream();
        // Stderr is drained while stdout is read; otherwise a full stderr pipe would block ffmpeg
        // and this read would never end.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(buffer);
        p.WaitForExit();
        // A time past the end can yield no frame without an error code, so the size is checked
        // too: a 4 by 2 picture must be 24 bytes, three for each pixel.
        if (p.ExitCode != 0 || buffer.Length != width * height * 3) throw new InvalidOperationException("ffmpeg failed: " + err.Result);
        return (width, height, buffer.ToArray());
    }

    /// <summary>Every frame's rectangle (from the top left, in the video's pixels) as grey bytes, rows top first.</summary>
    public static List<byte[]> GreyRegions(string path, int x, int y, int width, int height)
    {
        var psi = Start("ffmpeg", "-v", "error", "-i", path, "-vf", $"crop={width}:{height}:{x}:{y},format=gray", "-f", "rawvideo", "-");
        using var p = Process.Start(psi)!;
        using var buffer = new MemoryStream();
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(buffer);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg failed: " + err.Result);
        return [.. buffer.ToArray().Chunk(width * height)];
    }

    private static string Run(string program, params string[] args)
    {
        using var p = Process.Start(Start(program, args))!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {err.Result}");
        return output;
    }

    /// <summary>
    /// Only describes the process; the callers start it. ArgumentList passes each argument whole,
    /// so paths with spaces need no quoting.
    /// </summary>
    private static ProcessStartInfo Start(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
