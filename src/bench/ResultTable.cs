using System.Globalization;
using Velora.Platform.Recording;

namespace Velora.Bench;

/// <summary>The results as a plain table for a terminal or an issue note.</summary>
public static class ResultTable
{
    private const int LabelWidth = 44;

    public static void Write(TextWriter o, BenchResults r)
    {
        Heading(o, $"Velora bench, {r.Date:yyyy-MM-dd HH:mm} UTC, {r.Cores} cores");

        Heading(o, "Effects: live particles after 10 s with the song");
        foreach (var e in r.Effects)
            Row(o, $"{e.Id,2} {e.Name}{(e == r.Heaviest ? " (heaviest)" : "")}", $"{e.LiveParticles}");

        Heading(o, "1. Beat step (µs per call)                  mean / median / p95");
        Row(o, "SpectrumAnalyzer.FixedTick", Micro(r.BeatStep.FixedTickMicroseconds));
        Row(o, "AudioSource.GetSpectrumData (1024 bins)", Micro(r.BeatStep.SpectrumMicroseconds));

        var a = r.Analyzer;
        Heading(o, "1b. Audio analyzer and behaviours (µs per call)  mean / median / p95");
        Row(o, "AudioAnalyzer.FrameTick (1024-point FFT)", Micro(a.AnalyzerTickMicroseconds));
        Row(o, "AudioSampler band data, first of a frame", Micro(a.BandDataMicroseconds));
        Row(o, "AudioSampler output samples (21 values)", Micro(a.OutputSamplesMicroseconds));
        foreach (var b in a.Behaviours)
            Row(o, $"{b.Effect}: its {b.Components} behaviours, one frame", Micro(b.FrameMicroseconds));

        Words(o, r.Words);

        var f = r.FrameTime;
        Heading(o, $"2. Window frame time, 450×800 window, {f.Width}×{f.Height} target");
        Row(o, "average / p95 (ms)", $"{F(f.Milliseconds.Mean, 2)} / {F(f.Milliseconds.P95, 2)}");
        Row(o, "median / max (ms)", $"{F(f.Milliseconds.Median, 2)} / {F(f.Milliseconds.Max, 2)}");
        Row(o, "frames; quads, batches in the last", $"{f.Milliseconds.Count}; {f.LastFrame.Quads}, {f.LastFrame.Batches}");

        Export(o, "3. Offline export", r.Export, r.ExportProblems);
        var walls = r.ExportWallSeconds.Order().ToList();
        Row(o, $"wall over {walls.Count} runs: min / median / max", $"{F(walls[0], 2)} / {F(walls[walls.Count / 2], 2)} / {F(walls[^1], 2)} s");
        Row(o, "ratio over those runs: best / median / worst",
            $"{F(r.Export.SongSeconds / walls[0], 2)}× / {F(r.Export.SongSeconds / walls[walls.Count / 2], 2)}× / {F(r.Export.SongSeconds / walls[^1], 2)}×");
        Export(o, "3b. Real-time recording", r.Live, r.LiveProblems);

        var c = r.RenderCeiling;
        Heading(o, $"4. Render-only ceiling, {c.Width}×{c.Height} target, window shown every {c.PresentEvery}th frame as offline, no recording");
        Row(o, $"frames per second over {c.Frames} frames", F(c.FramesPerSecond, 1));

        Heading(o, "5. Encode-only ceiling, synthetic 720×1280 frames and sound");
        foreach (var e in r.EncodeCeiling)
            Row(o, $"{e.Preset}: frames per second ({e.Frames} frames)", $"{F(e.FramesPerSecond, 1)}  ({Mib(e.FileBytes)})");

        Heading(o, "Presets on studio frames at 5909760 bit/s, against the lossless frames");
        foreach (var q in r.PresetQuality)
            Row(o, $"{q.Preset}: PSNR / SSIM / encode fps", $"{F(q.Psnr, 2)} dB / {F(q.Ssim, 4)} / {F(q.EncodeFramesPerSecond, 1)}");
        o.WriteLine();
    }

    private static void Export(TextWriter o, string title, ExportResult x, IReadOnlyList<string> problems)
    {
        Heading(o, $"{title}{(x.Offline ? " (the run of median wall time)" : "")}, {x.Effect}, Blinker Zoom, 720×1280/30, "
                   + $"preset {FfmpegMp4Recorder.DefaultPreset}, on {x.Cores} cores");
        Row(o, "song", $"{F(x.SongSeconds, 2)} s");
        Row(o, "editing start (wall)", $"{F(x.EditingSeconds, 2)} s");
        Row(o, "recording start (wall), of it start-up", $"{F(x.WallSeconds, 2)} s, {F(x.StartupSeconds, 2)} s");
        Row(o, "ratio (song / wall)", $"{F(x.RealTimeRatio, 2)}× real time");
        Row(o, "frames per second (whole run / recording)", $"{F(x.FramesPerSecond, 1)} / {F(x.RecordingFramesPerSecond, 1)}");
        Row(o, "peak memory: program / encoder", $"{Mib(x.PeakBytes)} / {Mib(x.EncoderPeakBytes)}");
        var p = x.Probe;
        Row(o, "file", $"{p.VideoCodec} {p.Width}×{p.Height} {F(p.FrameRate, 2)} fps, {p.VideoFrames} frames, "
                       + $"{p.AudioCodec} {p.SampleRate} Hz ×{p.Channels}, {F(p.DurationSeconds, 3)} s");
        Row(o, "file check", problems.Count == 0 ? "as promised" : string.Join("; ", problems));
        if (x.Counts is { } n)
        {
            Row(o, "grid slots with a frame of their own", $"{F(n.GridFill * 100, 2)} % ({n.SlotsFilled} of {n.SlotsFilled + n.SlotsRepeated})");
            Row(o, "frames replaced / late / dropped", $"{n.FramesReplaced} / {n.FramesLate} / {n.FramesDropped}");
            Row(o, "sound: silence filled / trimmed / dropped", $"{Ms(n.AudioGapFilled, p.SampleRate)} / {Ms(n.AudioTrimmed, p.SampleRate)} / {Ms(n.AudioDropped, p.SampleRate)}");
        }
        else if (x.RecorderReport is { } report) Row(o, "recorder", report);
    }

    private static string Ms(long sampleFrames, int rate) => rate <= 0 ? "?" : $"{F(sampleFrames * 1000.0 / rate, 1)} ms";

    private static void Heading(TextWriter o, string text)
    {
        o.WriteLine();
        o.WriteLine(text);
    }

    public static void Words(TextWriter o, WordsResult w)
    {
        Heading(o, $"1c. Words layer, {w.Texts} texts and karaoke lyrics (CPU ms per frame)  mean / median / p95");
        Row(o, "every frame", Milli(w.FrameMilliseconds));
        Row(o, $"a lyric line changes ({w.LineChangeMilliseconds.Count} frames)", Milli(w.LineChangeMilliseconds));
        Row(o, $"between changes ({w.SteadyMilliseconds.Count} frames)", Milli(w.SteadyMilliseconds));
        Row(o, "one text changed (drawn and uploaded)", Milli(w.TextChangeMilliseconds));
    }

    private static string Milli(Summary s) => $"{F(s.Mean, 3)} / {F(s.Median, 3)} / {F(s.P95, 3)}";

    private static void Row(TextWriter o, string label, string value) => o.WriteLine($"  {label.PadRight(LabelWidth)} {value}");

    private static string Micro(Summary s) => $"{F(s.Mean, 1)} / {F(s.Median, 1)} / {F(s.P95, 1)}";

    private static string Mib(long bytes) => $"{F(bytes / 1048576.0, 0)} MiB";

    private static string F(double value, int decimals) => value.ToString("F" + decimals, CultureInfo.InvariantCulture);
}
