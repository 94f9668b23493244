using System.Globalization;

namespace Velora.Bench;

/// <summary>
/// Where a recording's picture reacts to its sound. The song has a loud burst every second after silence, and the
/// picture is red under the blinking theme, grey in silence and red on a loud beat: the video's red chroma shows when
/// the picture reacted, the sound's rise when the burst began.
/// </summary>
public static class AvSync
{
    /// <summary>How far before a sound the picture's reaction to it is looked for.</summary>
    public const double Lead = 0.1;

    /// <summary>The song: silence for half a second, then a 1 kHz burst of a tenth of a second every second.</summary>
    public static string WriteClicks(string path, double seconds)
    {
        const string burst = "if(gte(t,0.5)*lt(mod(t-0.5,1),0.1),0.9*sin(2*PI*1000*t),0)";
        Tool.RunChecked("ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i",
            FormattableString.Invariant($"aevalsrc='{burst}|{burst}':s=48000:d={seconds}"), "-b:a", "192k", path);
        return path;
    }

    /// <summary>For each sound onset of the file, the time from it to the picture's first reaction after <see cref="Lead"/> before it; NaN where none came.</summary>
    public static IReadOnlyList<(double Onset, double Offset)> Offsets(string video)
    {
        var reactions = PictureReactions(FrameStats(video, "VAVG"));
        return SoundOnsets(MonoSamples(video), 48000)
            .Select(onset => (onset, reactions.Where(r => r >= onset - Lead).DefaultIfEmpty(double.NaN).Min() - onset))
            .ToList();
    }

    /// <summary>Times where the sound jumps from a quarter second of silence to loud.</summary>
    public static List<double> SoundOnsets(float[] samples, int rate)
    {
        var onsets = new List<double>();
        var quietFor = rate; // start as if after a long silence
        for (var i = 0; i < samples.Length; i++)
        {
            if (Math.Abs(samples[i]) > 0.2f)
            {
                if (quietFor > rate / 4) onsets.Add(i / (double)rate);
                quietFor = 0;
            }
            else quietFor++;
        }
        return onsets;
    }

    /// <summary>Times of the frames where the picture's red chroma rises clearly above the grey it shows in silence.</summary>
    public static List<double> PictureReactions(List<(double Time, double Value)> frames)
    {
        var grey = frames.Select(f => f.Value).DefaultIfEmpty(0).Min();
        var reactions = new List<double>();
        var wasRed = false;
        foreach (var (time, value) in frames)
        {
            var red = value > grey + 20;
            if (red && !wasRed) reactions.Add(time);
            wasRed = red;
        }
        return reactions;
    }

    /// <summary>The file's sound mixed to one channel at 48 kHz.</summary>
    public static float[] MonoSamples(string path)
    {
        var raw = Tool.RunBytesChecked("ffmpeg", "-v", "error", "-i", path, "-vn", "-ac", "1", "-ar", "48000", "-f", "f32le", "-");
        var samples = new float[raw.Length / 4];
        Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    /// <summary>One signalstats value (YAVG, VAVG, ...) of every video frame, with the frame's time.</summary>
    public static List<(double Time, double Value)> FrameStats(string path, string key)
    {
        var text = Tool.RunChecked("ffmpeg", "-v", "error", "-i", path, "-vf", $"signalstats,metadata=print:key=lavfi.signalstats.{key}:file=-", "-f", "null", "-").Stdout;
        var frames = new List<(double, double)>();
        var time = double.NaN;
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith("frame:", StringComparison.Ordinal))
                time = double.Parse(line[(line.IndexOf("pts_time:", StringComparison.Ordinal) + 9)..].Trim(), CultureInfo.InvariantCulture);
            else if (line.StartsWith("lavfi.signalstats." + key + "=", StringComparison.Ordinal))
                frames.Add((time, double.Parse(line[(line.IndexOf('=') + 1)..], CultureInfo.InvariantCulture)));
        }
        return frames;
    }
}
