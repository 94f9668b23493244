/*
 * Reads a media file's streams and length by running ffprobe through Tool.RunChecked and parsing
 * the JSON it prints. Probe needs both a video and a sound stream, while the public Duration asks
 * for the container section alone and so also serves files with sound only, such as the bench's
 * songs. A failing ffprobe or a missing property throws.
 */
using System.Globalization;
using System.Text.Json;

namespace Velora.Bench;

/// <summary>What ffprobe says about a recording's video and sound streams and its length.</summary>
public sealed record ProbeResult(
    string VideoCodec, int Width, int Height, double FrameRate, long VideoFrames,
    string AudioCodec, int SampleRate, int Channels, double DurationSeconds);

public static class VideoProbe
{
    public static ProbeResult Probe(string path)
    {
        // -count_packets makes ffprobe read through the file and report nb_read_packets, which
        // becomes the frame count; without it that property is absent and GetProperty throws.
        var json = Tool.RunChecked("ffprobe", "-v", "error", "-count_packets", "-show_streams", "-show_format", "-of", "json", path).Stdout;
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var streams = root.GetProperty("streams").EnumerateArray().ToList();
        var video = streams.First(s => s.GetProperty("codec_type").GetString() == "video");
        var audio = streams.First(s => s.GetProperty("codec_type").GetString() == "audio");
        // ffprobe writes sample_rate, nb_read_packets and duration as JSON strings, so these are
        // parsed, while width, height and channels are JSON numbers.
        return new ProbeResult(
            video.GetProperty("codec_name").GetString()!,
            video.GetProperty("width").GetInt32(),
            video.GetProperty("height").GetInt32(),
            Rate(video.GetProperty("avg_frame_rate").GetString()!),
            long.Parse(video.GetProperty("nb_read_packets").GetString()!, CultureInfo.InvariantCulture),
            audio.GetProperty("codec_name").GetString()!,
            int.Parse(audio.GetProperty("sample_rate").GetString()!, CultureInfo.InvariantCulture),
            audio.GetProperty("channels").GetInt32(),
            Duration(root));
    }

    /// <summary>The length of any media file in seconds, from its container.</summary>
    public static double Duration(string path)
    {
        var json = Tool.RunChecked("ffprobe", "-v", "error", "-show_format", "-of", "json", path).Stdout;
        using var document = JsonDocument.Parse(json);
        return Duration(document.RootElement);
    }

    private static double Duration(JsonElement root) =>
        double.Parse(root.GetProperty("format").GetProperty("duration").GetString()!, CultureInfo.InvariantCulture);

    // "30/1" or "30000/1001".
    private static double Rate(string fraction)
    {
        // "30000/1001" gives about 29.97; a text without a slash is taken as the rate itself.
        var parts = fraction.Split('/');
        var numerator = double.Parse(parts[0], CultureInfo.InvariantCulture);
        return parts.Length == 2 ? numerator / double.Parse(parts[1], CultureInfo.InvariantCulture) : numerator;
    }
}
