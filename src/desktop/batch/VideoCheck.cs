using System.Globalization;

namespace Velora.Desktop.Batch;

/// <summary>
/// Decides whether a video already at a job's output is whole: one video and one sound stream whose packets,
/// read to the end without an error, both last as long as the song. The container's own duration is never
/// trusted: the recorder writes its index first, so a file cut short still claims the full length.
/// </summary>
public static class VideoCheck
{
    /// <summary>A frame or an AAC block of slack either way.</summary>
    public const double ToleranceSeconds = 0.1;

    /// <summary>The song's length from its container, or an error text.</summary>
    public static double? SongSeconds(string song, out string? error)
    {
        error = null;
        var probe = Ffprobe.Run("-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", Ffprobe.Input(song));
        if (probe.ExitCode == 0 && double.TryParse(probe.Stdout.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                                && double.IsFinite(seconds) && seconds > 0)
            return seconds;
        error = $"the song {song} is not a readable media file" + (probe.Stderr.Length > 0 ? ": " + LastLine(probe.Stderr) : "");
        return null;
    }

    /// <summary>Null when the video is whole, else what is wrong with it.</summary>
    public static string? Problem(string video, double songSeconds)
    {
        if (!File.Exists(video)) return "there is no file";
        var probe = Ffprobe.Run("-v", "error", "-show_entries", "stream=index,codec_type:packet=stream_index,pts_time,duration_time",
            "-of", "csv", Ffprobe.Input(video));
        if (probe.ExitCode != 0 || probe.Stderr.Length > 0) return "it does not read to the end: " + LastLine(probe.Stderr);

        var kinds = new Dictionary<string, string>(StringComparer.Ordinal);
        var ends = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in probe.Stdout.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split(',');
            if (fields is ["stream", var index, var kind, ..]) kinds[index] = kind;
            else if (fields is ["packet", var stream, var pts, var duration, ..] && Number(pts) is { } start)
                ends[stream] = Math.Max(ends.GetValueOrDefault(stream), start + (Number(duration) ?? 0));
        }
        foreach (var kind in new[] { "video", "audio" })
        {
            var streams = kinds.Where(k => k.Value == kind).Select(k => k.Key).ToList();
            if (streams.Count != 1) return $"it has {streams.Count} {kind} streams, not one";
            var end = ends.GetValueOrDefault(streams[0]);
            if (Math.Abs(end - songSeconds) > ToleranceSeconds)
                return FormattableString.Invariant($"its {kind} lasts {end:0.000} s, the song {songSeconds:0.000} s");
        }
        return null;
    }

    private static double? Number(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;

    private static string LastLine(string text) => text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
}
