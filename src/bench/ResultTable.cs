/*
 * Prints measured results to a TextWriter as blocks of a heading and aligned rows of label and
 * value. Write goes through a complete BenchResults in a fixed order and leaves the larger blocks
 * to Weights, Words, Exports and LiveSync; these are public, like Passes and EncoderSettings, so a
 * block can also be printed alone. Blocks are built from Heading and Row, and fractions are
 * formatted by F, directly or through Ms, Milli, Micro and Mib. The class keeps no state and
 * judges nothing: targets are printed beside the values for the reader to compare.
 */
using System.Globalization;
using Velora.Platform.Recording;

namespace Velora.Bench;

/// <summary>The results as a plain table for a terminal or an issue note.</summary>
public static class ResultTable
{
    /// <summary>
    /// Row pads labels to this width but does not cut them, so a longer label pushes its value to
    /// the right of the column.
    /// </summary>
    private const int LabelWidth = 56;

    public static void Write(TextWriter o, BenchResults r)
    {
        // The date is printed as it comes with "UTC" behind it, so the caller must supply it in
        // UTC.
        Heading(o, $"Velora bench, {r.Date:yyyy-MM-dd HH:mm} UTC, {r.Cores} cores");

        // The row after this block says "its soft layers", meaning the heaviest effect just
        // marked, so the two must stay together. A null SoftLayerLook is printed as an effect
        // without soft layers.
        Weights(o, r.Effects, r.Heaviest);
        if (r.SoftLayerLook is { } look)
            Row(o, $"its {look.SoftSystems} soft layers against drawn straight", $"PSNR min {F(look.MinPsnr, 1)} / mean {F(look.MeanPsnr, 1)} dB over {look.Frames} frames");
        else Row(o, "its soft layers against drawn straight", "it has none");

        // Micro prints its three numbers in the order this heading names them; the headings of 1b
        // and 1c rely on the same order in Micro and Milli.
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
        // Quads and batches describe the last frame only, while the count before them covers all
        // measured frames.
        Row(o, "frames; quads, batches in the last", $"{f.Milliseconds.Count}; {f.LastFrame.Quads}, {f.LastFrame.Batches}");

        Exports(o, r.Medium, r.High);
        // The real-time recording shares the layout of the offline exports but is a single run, so
        // it has no rows over several runs.
        Export(o, "3b. Real-time recording", r.Live, r.LiveProblems);
        LiveSync(o, r.LiveSync);

        var c = r.RenderCeiling;
        Heading(o, $"4. Render-only ceiling, {c.Width}×{c.Height} target, window shown every {c.PresentEvery}th frame as offline, no recording");
        Row(o, $"frames per second over {c.Frames} frames", F(c.FramesPerSecond, 1));

        // The frame size here is plain text, not taken from the results; it has to be changed by
        // hand if the encode bench uses another.
        Heading(o, "5. Encode-only ceiling, synthetic 720×1280 frames and sound");
        foreach (var e in r.EncodeCeiling)
            Row(o, $"{e.Preset}: frames per second ({e.Frames} frames)", $"{F(e.FramesPerSecond, 1)}  ({Mib(e.FileBytes)})");

        Heading(o, "5b. x264 alone on studio frames from a file, no sound, no writer (the export's own settings)");
        foreach (var x in r.X264Alone)
            Row(o, $"{x.Width}×{x.Height}, {x.Threads} threads: frames per second", F(x.FramesPerSecond, 1));

        // Bitrate is in bits per second, so 8000000 prints as 8.00 Mbit/s.
        Heading(o, "Presets on studio frames, against the lossless frames (target PSNR ≥ 44 dB)");
        foreach (var q in r.PresetQuality)
            Row(o, $"{q.Preset}, {q.Width}×{q.Height} at {F(q.Bitrate / 1e6, 2)} Mbit/s: PSNR / SSIM / encode fps",
                $"{F(q.Psnr, 2)} dB / {F(q.Ssim, 4)} / {F(q.EncodeFramesPerSecond, 1)}");
        o.WriteLine();
    }

    /// <summary>
    /// The PSNR appears in brackets only where a pass was compared with kept frames: "1.25 (48.3)"
    /// with one, "1.25" without.
    /// </summary>
    public static void Passes(TextWriter o, IReadOnlyList<PassCost> passes)
    {
        Heading(o, "Full-screen passes alone   CPU ms a frame (PSNR dB against the compared frames)");
        foreach (var p in passes)
            Row(o, $"{p.Size} {p.Pass}", p.Psnr is { } psnr ? $"{F(p.CpuMilliseconds, 2)} ({F(psnr, 1)})" : F(p.CpuMilliseconds, 2));
    }

    /// <summary>
    /// Sorted by CPU time, the dearest first. The mark follows the heaviest effect the caller
    /// passes in and is not worked out from the order here.
    /// </summary>
    public static void Weights(TextWriter o, IReadOnlyList<EffectWeight> effects, EffectWeight heaviest)
    {
        Heading(o, "Effects: draw cost of a 720×1280 frame with the song   CPU ms / wall ms / sprite fill Mpx / live particles");
        foreach (var e in effects.OrderByDescending(e => e.CpuMilliseconds))
            Row(o, $"{e.Id,2} {e.Name}{(e == heaviest ? " (heaviest)" : "")}",
                $"{F(e.CpuMilliseconds, 1)} / {F(e.WallMilliseconds, 1)} / {F(e.SpriteMegapixels, 2)} / {e.LiveParticles}");
    }

    /// <summary>The encoder's settings on the same studio frames; the one recordings take is marked.</summary>
    public static void EncoderSettings(TextWriter o, string effect, int cores, IReadOnlyList<EncoderSettingResult> settings)
    {
        // One block per frame size, in the order the sizes first appear in the list, with the
        // settings kept in their own order; an empty list prints nothing.
        foreach (var size in settings.GroupBy(s => (s.Width, s.Height)))
        {
            Heading(o, $"Encoder settings, x264 alone on {effect}'s studio frames at {size.Key.Width}×{size.Key.Height}, on {cores} cores   "
                       + "CPU ms a frame / fps / PSNR / SSIM / size");
            foreach (var s in size)
                Row(o, $"{s.Preset}, {s.Threads} threads{(s.Chosen ? " (the recording's)" : "")}",
                    $"{F(s.CpuMillisecondsPerFrame, 2)} / {F(s.FramesPerSecond, 0)} / {F(s.Psnr, 2)} dB / {F(s.Ssim, 4)} / {Mib(s.FileBytes)}");
        }
    }

    /// <summary>The offline exports at both qualities and how they stand against the targets.</summary>
    public static void Exports(TextWriter o, ExportSeries medium, ExportSeries high)
    {
        foreach (var (name, series) in new[] { ("3. Offline export, medium", medium), ("3a. Offline export, high", high) })
        {
            Export(o, name, series.Median, series.Problems);
            // Sorted so that the shortest wall time comes first; a series needs at least one run
            // or the indexing fails. Count / 2 is the middle of an odd count and the upper middle
            // of an even one: index 1 of 3 runs, index 2 of 4.
            var walls = series.WallSeconds.Order().ToList();
            var song = series.Median.SongSeconds;
            Row(o, $"wall over {walls.Count} runs: min / median / max", $"{F(walls[0], 2)} / {F(walls[walls.Count / 2], 2)} / {F(walls[^1], 2)} s");
            // The shortest wall gives the best ratio: a 60 s song with walls of 5, 6 and 8 s
            // prints 12.00× / 10.00× / 7.50×.
            Row(o, "ratio over those runs: best / median / worst",
                $"{F(song / walls[0], 2)}× / {F(song / walls[walls.Count / 2], 2)}× / {F(song / walls[^1], 2)}×");
        }

        Heading(o, "3c. The export targets (median runs; real time also of the best run)");
        var (m, h) = (medium.Median, high.Median);
        Row(o, "medium: real time (target ≥ 10×)", $"{F(m.RealTimeRatio, 2)}×, best {F(medium.BestRatio, 2)}×");
        Row(o, "high: real time (target ≥ 5×)", $"{F(h.RealTimeRatio, 2)}×, best {F(high.BestRatio, 2)}×");
        // Gives the CPU ratio below something to be held against: 1080×1920 over 720×1280 is 2.25
        // times the pixels, so a CPU ratio under 2.25 means the cost grew more slowly than the
        // picture. The cast keeps the division from dropping the fraction.
        var pixels = (double)h.Probe.Width * h.Probe.Height / (m.Probe.Width * m.Probe.Height);
        Row(o, "CPU a frame, high / medium (pixels ×" + F(pixels, 2) + ")", $"{F(h.CpuMillisecondsPerFrame / m.CpuMillisecondsPerFrame, 2)}×");
        // Program and encoder are added before dividing, so memory that moves from one to the
        // other does not change the ratio.
        Row(o, "peak memory with the encoder, high / medium (≤ 1.5×)",
            $"{F((double)(h.PeakBytes + h.EncoderPeakBytes) / (m.PeakBytes + m.EncoderPeakBytes), 2)}×");
        Row(o, "start-up to the first frame: medium / high (≤ 0.5 s)", $"{F(m.StartupSeconds, 2)} / {F(h.StartupSeconds, 2)} s");
    }

    /// <summary>
    /// Prints one run, offline or real-time; x.Offline only adds the note on the median to the
    /// title. The size in the heading follows from the quality asked for, while the "file" row
    /// shows what was probed in the finished file, so a difference between them can be seen.
    /// </summary>
    private static void Export(TextWriter o, string title, ExportResult x, IReadOnlyList<string> problems)
    {
        var (width, height) = ExportBench.SizeOf(x.Quality);
        Heading(o, $"{title}{(x.Offline ? " (the run of median wall time)" : "")}, {x.Effect}, Blinker Zoom, {width}×{height}/30, "
                   + $"preset {FfmpegMp4Recorder.DefaultPreset}, on {x.Cores} cores, drawn by {x.Drawers} process{(x.Drawers == 1 ? "" : "es")}");
        Row(o, "song", $"{F(x.SongSeconds, 2)} s");
        Row(o, "editing start (wall)", $"{F(x.EditingSeconds, 2)} s");
        // The second number is part of the first, not in addition to it.
        Row(o, "recording start (wall), of it start-up", $"{F(x.WallSeconds, 2)} s, {F(x.StartupSeconds, 2)} s");
        Row(o, "ratio (song / wall)", $"{F(x.RealTimeRatio, 2)}× real time");
        Row(o, "frames per second (whole run / recording)", $"{F(x.FramesPerSecond, 1)} / {F(x.RecordingFramesPerSecond, 1)}");
        Row(o, "peak memory: program with its drawing processes / encoder", $"{Mib(x.PeakBytes)} / {Mib(x.EncoderPeakBytes)}");
        var c = x.Cpu;
        Row(o, "CPU s (drawing processes in the groups): main / GL threads / writer / encoder / other",
            $"{F(c.Main, 1)} / {F(c.Renderer, 1)} / {F(c.Writer, 1)} / {F(c.Encoder, 1)} / {F(c.Other, 1)}");
        // MachineBusy is a share of all cores, so 0.85 prints as 85 %.
        Row(o, "CPU a frame, all threads; machine busy", $"{F(x.CpuMillisecondsPerFrame, 1)} ms; {F(x.MachineBusy * 100, 0)} % of all cores");
        var p = x.Probe;
        Row(o, "file", $"{p.VideoCodec} {p.Width}×{p.Height} {F(p.FrameRate, 2)} fps, {p.VideoFrames} frames, "
                       + $"{p.AudioCodec} {p.SampleRate} Hz ×{p.Channels}, {F(p.DurationSeconds, 3)} s");
        // An empty problem list is what counts as a passed file check.
        Row(o, "file check", problems.Count == 0 ? "as promised" : string.Join("; ", problems));
        // Three cases: parsed counts give the three detailed rows, a report without counts is
        // printed as raw text, and with neither the block ends at the file check. For example,
        // 1797 slots filled and 3 repeated print as 99.83 % (1797 of 1800).
        if (x.Counts is { } n)
        {
            Row(o, "grid slots with a frame of their own", $"{F(n.GridFill * 100, 2)} % ({n.SlotsFilled} of {n.SlotsFilled + n.SlotsRepeated})");
            Row(o, "frames replaced / late / dropped", $"{n.FramesReplaced} / {n.FramesLate} / {n.FramesDropped}");
            Row(o, "sound: silence filled / trimmed / dropped", $"{Ms(n.AudioGapFilled, p.SampleRate)} / {Ms(n.AudioTrimmed, p.SampleRate)} / {Ms(n.AudioDropped, p.SampleRate)}");
        }
        else if (x.RecorderReport is { } report) Row(o, "recorder", report);
    }

    /// <summary>
    /// Sample frames to milliseconds: 480 at 48000 Hz are 10.0 ms. The rate comes from probing the
    /// file, and one of zero or less gives "?" instead of a meaningless number.
    /// </summary>
    private static string Ms(long sampleFrames, int rate) => rate <= 0 ? "?" : $"{F(sampleFrames * 1000.0 / rate, 1)} ms";

    private static void Heading(TextWriter o, string text)
    {
        o.WriteLine();
        o.WriteLine(text);
    }

    public static void LiveSync(TextWriter o, LiveSyncResult s)
    {
        Heading(o, "3c. Real-time sync: clicks under Blinker, picture's reaction against the sound");
        // The target comes from LiveSyncResult, so this label follows when the constant changes,
        // unlike the export targets, which are text.
        Row(o, $"worst / mean (target ≤ {F(LiveSyncResult.TargetMilliseconds, 0)} ms)", $"{F(s.WorstMilliseconds, 1)} / {F(s.MeanMilliseconds, 1)} ms");
        Row(o, "sound onsets; without a reaction", $"{s.Onsets}; {s.Missed}");
        Row(o, "machine busy", $"{F(s.MachineBusy * 100, 0)} % of all cores");
    }

    /// <summary>
    /// Frames in which a lyric line changes are shown apart from the steady ones, as the mean over
    /// every frame hides what a change costs. The counts in the labels tell how many frames each
    /// summary rests on.
    /// </summary>
    public static void Words(TextWriter o, WordsResult w)
    {
        Heading(o, $"1c. Words layer, {w.Texts} texts and karaoke lyrics (CPU ms per frame)  mean / median / p95");
        Row(o, "every frame", Milli(w.FrameMilliseconds));
        Row(o, $"a lyric line changes ({w.LineChangeMilliseconds.Count} frames)", Milli(w.LineChangeMilliseconds));
        Row(o, $"between changes ({w.SteadyMilliseconds.Count} frames)", Milli(w.SteadyMilliseconds));
        Row(o, "one text changed (drawn and uploaded)", Milli(w.TextChangeMilliseconds));
    }

    /// <summary>
    /// Three decimals, where Micro has one: these are milliseconds, and 0.042 ms would otherwise
    /// print as 0.0.
    /// </summary>
    private static string Milli(Summary s) => $"{F(s.Mean, 3)} / {F(s.Median, 3)} / {F(s.P95, 3)}";

    private static void Row(TextWriter o, string label, string value) => o.WriteLine($"  {label.PadRight(LabelWidth)} {value}");

    private static string Micro(Summary s) => $"{F(s.Mean, 1)} / {F(s.Median, 1)} / {F(s.P95, 1)}";

    /// <summary>
    /// Divides by a double and rounds to whole MiB, so a file under half a MiB prints as 0 MiB.
    /// </summary>
    private static string Mib(long bytes) => $"{F(bytes / 1048576.0, 0)} MiB";

    /// <summary>
    /// Builds a fixed-point format from the number of decimals: 3.14159 with 2 becomes "F2" and
    /// prints 3.14. The invariant culture keeps the decimal point the same on every machine, so
    /// tables from different ones can be compared.
    /// </summary>
    private static string F(double value, int decimals) => value.ToString("F" + decimals, CultureInfo.InvariantCulture);
}
