using System.Globalization;
using System.Runtime.InteropServices;
using Velora.Platform.Files;

namespace Velora.Platform.Audio;

/// <summary>
/// Decodes a song with the ffmpeg program into float samples at the output rate. Mono stays mono, stereo stays
/// stereo, more channels are mixed down to stereo with the mix scaled so that no sum of channels can pass full
/// scale. Songs longer than <see cref="MaxDuration"/> (90 minutes unless told otherwise, about as long as one clip's
/// buffer can be) give a failed clip instead of filling memory: at 48 kHz stereo, an hour is about 1.3 GiB.
/// A failed clip's <see cref="AudioClip.Error"/> says why, in words fit for the log.
/// </summary>
public sealed class FfmpegAudioDecoder : IAudioDecoder
{
    private const int ReadChunkBytes = 1 << 16;

    private readonly string ffmpeg;
    private readonly string ffprobe;

    public FfmpegAudioDecoder(int outputSampleRate = 48000, TimeSpan? maxDuration = null, string ffmpegProgram = "ffmpeg", string ffprobeProgram = "ffprobe")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outputSampleRate, 1);
        OutputSampleRate = outputSampleRate;
        MaxDuration = maxDuration ?? TimeSpan.FromMinutes(90);
        ffmpeg = ffmpegProgram;
        ffprobe = ffprobeProgram;
    }

    public int OutputSampleRate { get; }
    public TimeSpan MaxDuration { get; }

    public AudioClip Decode(string path, CancellationToken cancel = default)
    {
        CheckReadable(path);
        var name = Path.GetFileNameWithoutExtension(path);
        // The file: prefix keeps a name with a colon or a leading dash from reading as a protocol or an option.
        var input = "file:" + Path.GetFullPath(path);
        var probe = Probe(input, path, cancel);
        if (probe.Error is { } probeError) return AudioClip.Failed(name, OutputSampleRate, probeError);
        var channels = Math.Min(probe.Channels, 2);
        if (probe.Duration > MaxDuration) return TooLong(name, probe.Duration);
        return ReadSamples(input, path, name, channels, probe.Duration, cancel);
    }

    private static void CheckReadable(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) throw new FileNotFoundException($"The song file '{path}' does not exist.", path);
        MediaFile.CheckRegular(path, "song file");
        try
        {
            using var _ = File.OpenRead(path);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"The song file '{path}' cannot be read: {e.Message}", e);
        }
    }

    private readonly record struct ProbeResult(int Channels, TimeSpan? Duration, string? Error);

    /// <summary>Asks ffprobe for the first audio stream's channel count and the file's duration.</summary>
    private ProbeResult Probe(string input, string path, CancellationToken cancel)
    {
        string[] arguments =
        [
            "-v", "error", "-select_streams", "a:0",
            "-show_entries", "stream=channels:format=duration",
            "-of", "default=noprint_wrappers=1", input,
        ];
        using var tool = ToolProcess.Start(ffprobe, arguments, cancel);
        var text = new StreamReader(tool.Output).ReadToEnd();
        var exit = tool.WaitForExit();
        cancel.ThrowIfCancellationRequested();
        if (exit != 0) return new ProbeResult(0, null, $"'{path}' is not a readable media file: {Reason(tool.ErrorText)}");
        int channels = 0;
        TimeSpan? duration = null;
        foreach (var line in text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = line.IndexOf('=') is var at and > 0 ? (line[..at], line[(at + 1)..]) : (line, "");
            if (key == "channels" && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c)) channels = c;
            if (key == "duration" && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 0)
                duration = TimeSpan.FromSeconds(d);
        }
        return channels > 0 ? new ProbeResult(channels, duration, null) : new ProbeResult(0, null, $"'{path}' has no audio stream.");
    }

    private AudioClip ReadSamples(string input, string path, string name, int channels, TimeSpan? duration, CancellationToken cancel)
    {
        string[] arguments =
        [
            "-nostdin", "-hide_banner", "-loglevel", "error",
            "-i", input, "-map", "0:a:0", "-vn", "-sn", "-dn",
            "-ac", channels.ToString(CultureInfo.InvariantCulture),
            // The standard down-mix adds the centre and surround channels at up to 0.7 each, so a loud 5.1 song
            // would peak at 2.4 times full scale; this scales each output channel's coefficients to sum to 1.
            "-rematrix_maxval", "1",
            "-ar", OutputSampleRate.ToString(CultureInfo.InvariantCulture),
            "-f", "f32le", "-acodec", "pcm_f32le", "pipe:1",
        ];
        // The byte view of the buffer is indexed by int, which bounds a clip at about 90 minutes of stereo.
        var limit = Math.Min(SampleCount(MaxDuration, channels), int.MaxValue / sizeof(float) - 1);
        // Sized from the probed duration (plus a second for rounding) so most songs never regrow.
        var samples = new float[Math.Min(limit + 1, SampleCount(duration ?? TimeSpan.FromMinutes(4), channels) + OutputSampleRate * channels)];
        long bytes = 0;
        using var tool = ToolProcess.Start(ffmpeg, arguments, cancel);
        while (true)
        {
            if (bytes == samples.LongLength * sizeof(float))
            {
                // A full buffer one sample over the limit means the song is too long.
                if (samples.LongLength > limit)
                {
                    tool.Kill();
                    return TooLong(name, null);
                }
                // The probe's duration was short: grow by a quarter (at least a minute), not twice over, so a
                // long song does not briefly need three times its size.
                var grown = samples.LongLength + Math.Max(samples.LongLength / 4, SampleCount(TimeSpan.FromMinutes(1), channels));
                Array.Resize(ref samples, (int)Math.Min(limit + 1, grown));
            }
            var free = MemoryMarshal.AsBytes(samples.AsSpan())[(int)bytes..];
            var read = tool.Output.Read(free[..Math.Min(free.Length, ReadChunkBytes)]);
            if (read == 0) break;
            bytes += read;
        }
        var exit = tool.WaitForExit();
        cancel.ThrowIfCancellationRequested();
        if (exit != 0) return AudioClip.Failed(name, OutputSampleRate, $"ffmpeg could not decode '{path}': {Reason(tool.ErrorText)}");
        var frames = bytes / (sizeof(float) * channels);
        if (frames == 0) return AudioClip.Failed(name, OutputSampleRate, $"'{path}' holds no audio samples.");
        // The buffer is handed over with its unused end: trimming it would copy the whole song.
        return new AudioClip(name, samples, (int)(frames * channels), channels, OutputSampleRate);
    }

    private long SampleCount(TimeSpan length, int channels) => (long)Math.Ceiling(length.TotalSeconds * OutputSampleRate) * channels;

    private AudioClip TooLong(string name, TimeSpan? length)
    {
        var how = length is { } l ? $"is {Minutes(l)} long" : "runs on";
        return AudioClip.Failed(name, OutputSampleRate, $"The song '{name}' {how}; songs longer than {Minutes(MaxDuration)} are refused to keep memory in bounds.");
    }

    private static string Minutes(TimeSpan t) => $"{(int)t.TotalMinutes}:{t.Seconds:00}";

    private static string Reason(string errorText) => errorText.Length > 0 ? errorText : "no reason given";
}
