/*
 * Runs ffprobe and ffmpeg on a finished recording and turns their output into values that tests
 * can compare. The decoding methods have the tool write to standard output and go through
 * RunBytes, directly or by way of Run where the output is text. TopLevelBoxes alone starts no
 * program and walks the file's bytes itself. A tool that exits with an error raises an exception
 * carrying its error text.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Velora.Tests.Platform.Recording;

/// <summary>What ffprobe and ffmpeg say about a recorded file.</summary>
internal static class RecordedFile
{
    /// <summary>Each stream's fields, by ffprobe's names, with the packets counted.</summary>
    public static List<Dictionary<string, string>> Streams(string path)
    {
        var json = Run("ffprobe", "-v", "error", "-count_packets",
            "-show_entries", "stream=codec_type,codec_name,pix_fmt,r_frame_rate,nb_read_packets,channels,duration,width,height,color_space,color_range",
            "-of", "json", path);
        using var document = JsonDocument.Parse(json);
        // Numbers become text as well, so callers compare strings, and a field that ffprobe leaves
        // out of a stream is a missing key.
        return document.RootElement.GetProperty("streams").EnumerateArray()
            .Select(s => s.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString()))
            .ToList();
    }

    /// <summary>The first frame as RGB24, rows top first.</summary>
    public static byte[] FirstFrame(string path) =>
        RunBytes("ffmpeg", "-v", "error", "-i", path, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1");

    /// <summary>Every frame as RGB24, rows top first.</summary>
    public static List<byte[]> Frames(string path, int width, int height)
    {
        var bytes = RunBytes("ffmpeg", "-v", "error", "-i", path, "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1");
        var size = width * height * 3;
        // The division drops an incomplete last frame. At 64 by 64 a frame is 12,288 bytes, so
        // 294,912 bytes give 24 frames.
        return Enumerable.Range(0, bytes.Length / size).Select(i => bytes.AsSpan(i * size, size).ToArray()).ToList();
    }

    /// <summary>Each decoded frame's MD5, in order: frames compared without holding them.</summary>
    public static List<string> FrameDigests(string path) =>
        [.. Run("ffmpeg", "-v", "error", "-i", path, "-map", "0:v:0", "-f", "framemd5", "pipe:1").Split('\n')
            .Where(line => line.Length > 0 && line[0] != '#').Select(line => line[(line.LastIndexOf(',') + 1)..].Trim())];

    /// <summary>The MD5 of the whole decoded sound.</summary>
    public static string SoundDigest(string path) =>
        Run("ffmpeg", "-v", "error", "-i", path, "-map", "0:a:0", "-f", "md5", "pipe:1").Trim();

    /// <summary>The sound as interleaved floats.</summary>
    public static float[] Samples(string path)
    {
        var bytes = RunBytes("ffmpeg", "-v", "error", "-i", path, "-map", "0:a:0", "-f", "f32le", "pipe:1");
        var samples = new float[bytes.Length / 4];
        // BlockCopy counts in bytes and reinterprets them unchanged, which matches f32le on a
        // little-endian machine.
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    /// <summary>The four-letter names of the file's top-level boxes, in order.</summary>
    public static List<string> TopLevelBoxes(string path)
    {
        var data = File.ReadAllBytes(path);
        var boxes = new List<string>();
        long at = 0;
        while (at + 8 <= data.Length)
        {
            // Sizes are big-endian. The shifts yield an int that turns negative from 2 GB up; the
            // cast to uint restores the value.
            long size = (uint)(data[at] << 24 | data[at + 1] << 16 | data[at + 2] << 8 | data[at + 3]);
            boxes.Add(System.Text.Encoding.ASCII.GetString(data, (int)at + 4, 4));
            // A size of 1 means that the real size follows the name as 64 bits, big-endian, hence
            // the reversal for BitConverter.
            if (size == 1) size = (long)BitConverter.ToUInt64(data.AsSpan((int)at + 8, 8).ToArray().Reverse().ToArray());
            // A size of 0 marks a box that runs to the end of the file. Stopping below 8, the
            // header's own length, also keeps the loop from standing still.
            if (size < 8) break;
            at += size;
        }
        return boxes;
    }

    private static string Run(string program, params string[] arguments) => System.Text.Encoding.UTF8.GetString(RunBytes(program, arguments));

    private static byte[] RunBytes(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Errors are read alongside the output: if that pipe filled up unread, the child would
        // block and the copy below would never end.
        var error = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        // The base stream gives the raw bytes; the reader on top of it would decode them as text
        // and spoil binary output.
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {error.Result}");
        return output.ToArray();
    }
}
