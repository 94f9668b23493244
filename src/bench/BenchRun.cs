/*
 * Runs the bench from one entry point, `Run`, which either takes a single measurement and returns
 * or goes through the whole series and writes one results file. Measurements that need a picture
 * share one renderer in this process, while recordings and memory runs are handed the path of the
 * studio program. The order matters: weighing the effects picks the composition, the studio then
 * captures raw frames to disk, and the encoder measurements read those frames after the window has
 * closed. Scratch files go into one temporary directory that is removed at the end unless the
 * options keep it. Tables go to stdout, progress to stderr, and the return value serves as the
 * exit code.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Velora.Desktop;
using Velora.Platform.Logging;
using Velora.Platform.Recording;
using Velora.Platform.Rendering;

namespace Velora.Bench;

/// <summary>Weighs the thirty effects, then runs every measurement in turn on the demo composition with the heaviest.</summary>
public static class BenchRun
{
    /// <param name="Cores">The cores the recordings may use; null for all of them.</param>
    /// <param name="SongMemoryOnly">Measure only the memory of long songs (<see cref="SongMemoryBench"/>).</param>
    /// <param name="ExportsOnly">Measure only the offline exports at both qualities.</param>
    /// <param name="WordsOnly">Measure only the words layer (<see cref="WordsBench"/>).</param>
    /// <param name="Effect">The effect the exports record, by name; none: the heaviest, weighed first.</param>
    /// <param name="PictureMemoryOnly">Measure only the memory of many picture changes (<see cref="PictureMemoryBench"/>).</param>
    /// <param name="SyncOnly">Measure only the real-time recording's sync (<see cref="LiveSyncBench"/>).</param>
    /// <param name="WeightsOnly">Measure only every effect's draw cost (<see cref="EffectWeights"/>).</param>
    /// <param name="Weigh">With <paramref name="WeightsOnly"/>, the effects to weigh by name; none: all thirty.</param>
    /// <param name="EncoderOnly">Weigh only the encoder's presets and thread counts on studio frames (<see cref="EncoderSweep"/>).</param>
    /// <param name="Drawers">How many processes draw an offline export's frames; none: the program's own choice, as a user gets it.</param>
    /// <param name="PassesOnly">Measure only the full-screen passes (<see cref="PassBench"/>), keeping and comparing frames as told.</param>
    public sealed record Options(string ResultsPath, string Program, bool KeepFiles, int? Cores = null, bool SongMemoryOnly = false,
        bool ExportsOnly = false, string? Effect = null, bool PictureMemoryOnly = false, bool WordsOnly = false, bool SyncOnly = false,
        bool WeightsOnly = false, bool EncoderOnly = false, IReadOnlyList<string>? Weigh = null, int? Drawers = null, PassFrames? PassesOnly = null);

    /// <summary>Where the pass bench keeps its frames, and where it finds another run's to compare with.</summary>
    public sealed record PassFrames(string? KeepIn, string? CompareWith);

    private const int SettleFrames = 300;       // 10 s of scene time
    /// <summary>
    /// Frames, not samples: `BeatStepBench` times four calls after each frame, so 150 frames give
    /// 600 timings.
    /// </summary>
    private const int BeatStepFrames = 150;
    private const int WordsFrames = 300;
    private const int FrameTimeFrames = 300;
    private const int CeilingWarmUpFrames = 30;
    private const int CeilingFrames = 600;
    /// <summary>
    /// At four bytes a pixel, 90 frames of 720x1280 are 332 MB, so raising this costs disk space
    /// quickly.
    /// </summary>
    private const int CapturedFrames = 90;
    private const int HighCapturedFrames = 45;   // 373 MB of raw frames
    private const int LookFrames = 8;
    private const int LookApart = 45;
    private const int EncodeFrames = 600;
    private const int ExportRuns = 3;   // the machine's speed drifts by 10-20 % over minutes; one run says little
    private const int LongSongLoops = 4;   // the demo song four times over: the four minutes the export targets are set for
    /// <summary>
    /// Each name also becomes part of a path under the work directory ("encode-veryfast",
    /// "quality-veryfast"), so an entry must be distinct and usable as a file name.
    /// </summary>
    private static readonly string[] Presets = ["veryfast", "superfast", EncoderArguments.TunedUltrafast, FfmpegMp4Recorder.DefaultPreset];

    /// <summary>
    /// By default the serializer throws on NaN and infinity. A ratio can be infinite (the PSNR of
    /// two identical pictures is), and with the named literals it is written as the string
    /// "Infinity" instead of losing the whole results file.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// Returns 0 for a good run, and 1 when the program is missing, a memory budget is exceeded or
    /// an export reports problems; other failures leave as exceptions. The single-measurement
    /// options are tested one after another and the first that matches wins, so with both
    /// `SongMemoryOnly` and `SyncOnly` set, just the song memory is measured.
    /// </summary>
    public static int Run(Options options, TextWriter stdout, TextWriter stderr, TimeProvider clock)
    {
        // Checked before the work directory is created, so this early return leaves nothing behind
        // to delete.
        if (!File.Exists(options.Program))
        {
            stderr.WriteLine($"bench: the studio program {options.Program} is not there; build the bench with ./bench.");
            return 1;
        }
        var log = new WarningsLog(new TextLog(stderr, clock));
        var assets = AssetPaths.Root;
        var song = Path.Combine(assets, "demo", "demo-song.mp3");
        var picture = Path.Combine(assets, "demo", "demo-picture.jpg");
        var work = Directory.CreateTempSubdirectory("velora-bench-").FullName;
        try
        {
            // Progress goes to stderr so that stdout can be redirected and hold the tables alone.
            void Say(string text) => stderr.WriteLine("bench: " + text);

            if (options.SongMemoryOnly)
            {
                var memory = SongMemoryBench.Run(options.Program, assets, Path.Combine(work, "songs"), Say, clock);
                SongMemoryBench.Write(stdout, memory);
                return memory.All(m => m.WithinBudget) ? 0 : 1;
            }
            if (options.PictureMemoryOnly)
            {
                var pictures = PictureMemoryBench.Run(options.Program, assets, Path.Combine(work, "pictures"), Say);
                PictureMemoryBench.Write(stdout, pictures);
                return pictures.WithinBudget ? 0 : 1;
            }

            // This mode prints its numbers and sets no pass mark, so it ends with 0 whatever they
            // are.
            if (options.SyncOnly)
            {
                Say("the clicks song's recording in real time, with the sound device...");
                ResultTable.LiveSync(stdout, LiveSyncBench.Run(options.Program, assets, Path.Combine(work, "sync"), clock));
                return 0;
            }

            if (options.PassesOnly is { } passes)
            {
                // A raylib window can open once per process. Every branch that opens one returns
                // before another could, and a new mode has to keep to that.
                using var renderer = new RaylibRenderer(AssetPaths.Font, log, new RaylibWindowOptions { Title = "Velora bench" });
                Say("each full-screen pass alone...");
                ResultTable.Passes(stdout, PassBench.Measure(renderer, log, picture, passes.KeepIn, passes.CompareWith));
                return 0;
            }

            if (options.WordsOnly)
            {
                using var renderer = new RaylibRenderer(AssetPaths.Font, log, new RaylibWindowOptions { Title = "Velora bench" });
                // Declared after the renderer because using declarations are disposed in reverse
                // order: the studio has to go before the renderer it draws with.
                using var studio = new BenchStudio(renderer, log);
                Say("the words layer with the song...");
                // `Compose` only queues the host commands; they are delivered as frames run. The
                // settling frames therefore have to come before the measurement.
                studio.Compose(new Composition(song, picture, options.Effect ?? "General_0"));
                studio.RunFrames(SettleFrames);
                ResultTable.Words(stdout, WordsBench.Measure(studio, work, clock, WordsFrames));
                return 0;
            }

            // Built after the modes above have returned, so they don't wait for ffmpeg to write
            // it. Only the offline exports play this file; the window measurements and the live
            // recording use the plain demo song.
            var longSong = LongSong(song, Path.Combine(work, "long-song.mp3"));
            // With the effect named there is nothing to weigh, so this path opens no window and
            // passes null for the weights.
            if (options.ExportsOnly && options.Effect is { } named)
            {
                var (medium, high) = Exports(options, assets, new Composition(longSong, picture, named), work, clock, Say);
                ResultTable.Exports(stdout, medium, high);
                return WriteExports(options.ResultsPath, null, medium, high, Say);
            }

            var reference = new RawFrameFile(Path.Combine(work, "reference.rgba"), 720, 1280);
            var highReference = new RawFrameFile(Path.Combine(work, "reference-high.rgba"), 1080, 1920);
            // Declared outside the renderer's block because the results are put together long
            // after it closes. Every path through the block either returns or assigns them all,
            // which the compiler checks.
            int highBitrate;
            LookResult? look;
            IReadOnlyList<EffectWeight> weights;
            EffectWeight heaviest;
            Composition composition;
            BeatStepResult beat;
            AnalyzerResult analyzer;
            WordsResult words;
            FrameTimeResult frameTime;
            RenderCeilingResult ceiling;
            // The block ends the window's life before the encodes, exports and live recordings of
            // a full run start, so those don't share the machine with an open renderer.
            using (var renderer = new RaylibRenderer(AssetPaths.Font, log, new RaylibWindowOptions { Title = "Velora bench"}))
            {
                // The encoder's settings, weighed on the studio frames of one effect at both sizes, with the words
                // layer's texts and lyrics on them as the whole run has them.
                int EncoderSettings(string effect)
                {
                    using var capturing = new BenchStudio(renderer, log);
                    Say($"{effect}'s studio frames at both sizes...");
                    capturing.Compose(new Composition(song, picture, effect));
                    capturing.RunFrames(SettleFrames);
                    // The timings are dropped. The call is here for the texts and lyrics it puts
                    // on the studio, so it has to come before both captures.
                    WordsBench.Measure(capturing, work, clock, WordsFrames);
                    WindowBench.Capture(capturing, renderer, reference, CapturedFrames, capturing.Controller.mediumQuality);
                    WindowBench.Capture(capturing, renderer, highReference, HighCapturedFrames, capturing.Controller.highQuality);
                    return WeighEncoder(options, effect, reference, highReference, capturing.Controller.BitrateOf(capturing.Controller.highQuality),
                        work, stdout, clock, Say);
                }

                // Tested before the weighing, since a named effect makes the weighing needless.
                if (options is { EncoderOnly: true, Effect: { } framesOf }) return EncoderSettings(framesOf);
                Say($"weighing the effects by their draw cost ({EffectWeights.MeasuredFrames} frames each, after {EffectWeights.SettleFrames})...");
                // This studio is disposed before the next one is made on the same renderer. The
                // caller's list of effects counts only in a weights-only run; otherwise null is
                // passed, so that the heaviest is picked from all the effects and not from a
                // selection.
                using (var weighing = new BenchStudio(renderer, log))
                    weights = EffectWeights.Measure(renderer, weighing, new Composition(song, picture, "General_0"), StudioApp.OfflinePresentEvery, clock,
                        options.WeightsOnly ? options.Weigh : null);
                heaviest = EffectWeights.Heaviest(weights);
                if (options.WeightsOnly)
                {
                    ResultTable.Weights(stdout, weights, heaviest);
                    return 0;
                }
                // A named effect wins over the heaviest one, but the weights and the heaviest are
                // still reported.
                composition = new Composition(song, picture, options.Effect ?? heaviest.Name);
                // An encoder-only run with a named effect has already returned, so the effect here
                // is the heaviest.
                if (options.EncoderOnly) return EncoderSettings(composition.Effect);
                if (options.ExportsOnly)
                {
                    var (medium, high) = Exports(options, assets, composition with { Song = longSong }, work, clock, Say);
                    ResultTable.Weights(stdout, weights, heaviest);
                    ResultTable.Exports(stdout, medium, high);
                    return WriteExports(options.ResultsPath, weights, medium, high, Say);
                }
                using var studio = new BenchStudio(renderer, log);
                Say($"window: {composition.Effect} with the song, beat step, frame times, render ceiling...");
                studio.Compose(composition);
                studio.RunFrames(SettleFrames);
                // `BeatStepBench` throws if the song isn't playing, so it needs the composing and
                // settling above. The measurements that follow share this studio and carry on from
                // the scene time the previous one reached.
                beat = BeatStepBench.Measure(studio, clock, BeatStepFrames);
                analyzer = AnalyzerBench.Measure(studio, clock, BeatStepFrames);
                words = WordsBench.Measure(studio, work, clock, WordsFrames);
                frameTime = WindowBench.FrameTimes(studio, renderer, clock, FrameTimeFrames);
                ceiling = WindowBench.RenderCeiling(studio, renderer, clock, CeilingWarmUpFrames, CeilingFrames, StudioApp.OfflinePresentEvery);
                // Captured after the words measurement, so that the frames the encoders are judged
                // on carry its texts, as in an encoder-only run.
                WindowBench.Capture(studio, renderer, reference, CapturedFrames, studio.Controller.mediumQuality);
                WindowBench.Capture(studio, renderer, highReference, HighCapturedFrames, studio.Controller.highQuality);
                // Read now because the encodes that need it run after the studio is disposed.
                highBitrate = studio.Controller.BitrateOf(studio.Controller.highQuality);
                Say($"{composition.Effect}'s soft layers against the same frames drawn straight...");
                look = WindowBench.SoftLayerLook(studio, renderer, LookFrames, LookApart);
            }

            Say("encode-only ceiling and preset quality...");
            // `ToList` makes the encodes run here, once. Left lazy, they would run when the
            // results are first read, and again at each later reading.
            var encodes = Presets.Select(preset =>
                EncodeBench.Run(new MovingPattern(720, 1280), EncodeFrames, preset, Path.Combine(work, "encode-" + preset), log, clock)).ToList();
            var quality = new List<QualityResult>();
            foreach (var preset in Presets)
            {
                // Each preset reads the captured file through an object of its own, so no reading
                // state passes from one encode to the next. The frame count comes from
                // `reference`, which the capture filled.
                using var frames = new RawFrameFile(reference.Path, reference.Width, reference.Height);
                var encode = EncodeBench.Run(frames, reference.Frames, preset, Path.Combine(work, "quality-" + preset), log, clock);
                var (psnr, ssim) = EncodeQuality.Compare(encode.OutputPath, reference, 30);
                quality.Add(new QualityResult(preset, reference.Width, reference.Height, EncodeBench.MediumBitrate, psnr, ssim, encode.FileBytes,
                    encode.FramesPerSecond));
            }
            // The high size is tried with the default preset alone, which makes five quality rows:
            // four presets at 720x1280 and this one.
            using (var frames = new RawFrameFile(highReference.Path, highReference.Width, highReference.Height))
            {
                var preset = FfmpegMp4Recorder.DefaultPreset;
                // The bitrate is passed explicitly here; the medium encodes leave it out and are
                // reported at `EncodeBench.MediumBitrate`.
                var encode = EncodeBench.Run(frames, highReference.Frames, preset, Path.Combine(work, "quality-high"), log, clock, highBitrate);
                var (psnr, ssim) = EncodeQuality.Compare(encode.OutputPath, highReference, 30);
                quality.Add(new QualityResult(preset, highReference.Width, highReference.Height, highBitrate, psnr, ssim, encode.FileBytes,
                    encode.FramesPerSecond));
            }
            Say("x264 alone, from files of the studio frames...");
            var x264 = new List<X264AloneResult>
            {
                X264Alone.Run(reference, EncodeFrames, EncodeBench.MediumBitrate, options.Cores, Path.Combine(work, "x264-medium"), clock),
                X264Alone.Run(highReference, EncodeFrames, highBitrate, options.Cores, Path.Combine(work, "x264-high"), clock),
            };
            // Its last reader is done, so 373 MB are freed before the exports write their files.
            // This happens even when the work files are to be kept.
            File.Delete(highReference.Path);

            var (mediumExports, highExports) = Exports(options, assets, composition with { Song = longSong }, work, clock, Say);
            Say("the demo song's recording in real time, with the sound device...");
            // Recorded in real time, so it plays the demo song once rather than the long one,
            // which would take four times as long.
            var live = ExportBench.Run(options.Program, assets, composition, Path.Combine(work, "live"), offline: false, RecordingQuality.Medium,
                options.Cores, clock);
            Say("the clicks song's recording in real time, for the picture's sync with the sound...");
            var liveSync = LiveSyncBench.Run(options.Program, assets, Path.Combine(work, "sync"), clock);

            var songMemory = SongMemoryBench.Run(options.Program, assets, Path.Combine(work, "songs"), Say, clock);
            var pictureMemory = PictureMemoryBench.Run(options.Program, assets, Path.Combine(work, "pictures"), Say);

            // The core count stored is the one the runtime sees on this machine, not the limit
            // given in `options.Cores`.
            var results = new BenchResults(clock.GetUtcNow(), Environment.ProcessorCount, weights, heaviest, look, beat, analyzer, words, frameTime, ceiling,
                encodes, x264, quality, mediumExports, highExports, live, ExportBench.Problems(live), liveSync,
                songMemory, pictureMemory);
            // Printed before the file is written, so a results path that can't be written doesn't
            // cost the numbers of a long run.
            ResultTable.Write(stdout, results);
            SongMemoryBench.Write(stdout, songMemory);
            PictureMemoryBench.Write(stdout, pictureMemory);
            // The path is made absolute first: a bare "results.json" has an empty directory part,
            // which `CreateDirectory` rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.ResultsPath))!);
            File.WriteAllText(options.ResultsPath, JsonSerializer.Serialize(results, Json));
            Say("results written to " + options.ResultsPath);
            // Only export and live recording problems decide the exit code here. The memory
            // budgets do so in their own modes; in a full run they are just reported.
            return results.Medium.Problems.Count + results.High.Problems.Count + results.LiveProblems.Count == 0 ? 0 : 1;
        }
        finally
        {
            // Reached on early returns and exceptions too. The using declarations inside the try
            // have been disposed by then, so the renderer and studios are finished before the
            // directory goes.
            if (options.KeepFiles) stderr.WriteLine("bench: work files kept in " + work);
            else Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The offline export at the medium and at the high quality, <see cref="ExportRuns"/> times each, taking turns.</summary>
    private static (ExportSeries Medium, ExportSeries High) Exports(Options options, string assets, Composition composition, string work,
        TimeProvider clock, Action<string> say)
    {
        say($"offline exports of a {VideoProbe.Duration(composition.Song):0} s song with {composition.Effect}, medium and high, {ExportRuns} times each...");
        // Every run gets its own directory, from "export-medium-1" to "export-high-3", so six
        // exports never write over each other.
        var runs = new Dictionary<RecordingQuality, List<ExportResult>> { [RecordingQuality.Medium] = [], [RecordingQuality.High] = [] };
        // Taking turns, a slow spell of the shared machine slows both qualities alike.
        for (var i = 1; i <= ExportRuns; i++)
            foreach (var (quality, list) in runs)
                list.Add(ExportBench.Run(options.Program, assets, composition, Path.Combine(work, $"export-{quality}-{i}".ToLowerInvariant()),
                    offline: true, quality, options.Cores, clock, options.Drawers));
        return (ExportSeries.Of(runs[RecordingQuality.Medium]), ExportSeries.Of(runs[RecordingQuality.High]));
    }

    /// <summary>The encoder's settings weighed on the captured frames at both sizes (an encoder-only run).</summary>
    private static int WeighEncoder(Options options, string effect, RawFrameFile medium, RawFrameFile high, int highBitrate, string work,
        TextWriter stdout, TimeProvider clock, Action<string> say)
    {
        // The medium frames are swept at the bench's fixed bitrate and the high ones at the
        // bitrate the studio gave for that quality. Both sets end in one list, medium first.
        var settings = EncoderSweep.Run(medium, EncodeBench.MediumBitrate, options.Cores, Path.Combine(work, "sweep-medium"), clock, say)
            .Concat(EncoderSweep.Run(high, highBitrate, options.Cores, Path.Combine(work, "sweep-high"), clock, say)).ToList();
        ResultTable.EncoderSettings(stdout, effect, options.Cores ?? Environment.ProcessorCount, settings);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.ResultsPath))!);
        // An encoder-only file has just `effect` and `settings` at its top level. It replaces
        // whatever the results path held, so a full run's results need another path to survive.
        File.WriteAllText(options.ResultsPath, JsonSerializer.Serialize(new { Effect = effect, Settings = settings }, Json));
        say("results written to " + options.ResultsPath);
        return 0;
    }

    /// <summary>The numbers of an exports-only run; 0 when every file was as promised.</summary>
    private static int WriteExports(string path, IReadOnlyList<EffectWeight>? weights, ExportSeries medium, ExportSeries high, Action<string> say)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // When the effect was named and nothing weighed, `effects` is written as null rather than
        // left out.
        File.WriteAllText(path, JsonSerializer.Serialize(new { Effects = weights, Medium = medium, High = high }, Json));
        say("results written to " + path);
        return medium.Problems.Count + high.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The song played <see cref="LongSongLoops"/> times over, as one file.</summary>
    private static string LongSong(string song, string path)
    {
        // `-stream_loop` counts the extra plays, so 4 - 1 = 3 gives four in all, and it has to
        // stand before the `-i` it applies to. `-c copy` repeats the encoded audio without
        // encoding it again, and `-y` keeps ffmpeg from asking before it overwrites.
        Tool.RunChecked("ffmpeg", "-v", "error", "-y", "-stream_loop", (LongSongLoops - 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-i", song, "-c", "copy", path);
        return path;
    }
}
