using System.Text.Json;
using System.Text.Json.Serialization;
using Velora.Desktop;
using Velora.Platform.Logging;
using Velora.Platform.Recording;
using Velora.Platform.Rendering;

namespace Velora.Bench;

/// <summary>Runs every measurement in turn on the demo composition with the heaviest finished effect.</summary>
public static class BenchRun
{
    /// <param name="Cores">The cores the recordings may use; null for all of them.</param>
    /// <param name="SongMemoryOnly">Measure only the memory of long songs (<see cref="SongMemoryBench"/>).</param>
    /// <param name="WordsOnly">Measure only the words layer (<see cref="WordsBench"/>).</param>
    public sealed record Options(string ResultsPath, string Program, bool KeepFiles, int? Cores = null, bool SongMemoryOnly = false, bool WordsOnly = false);

    private const int SettleFrames = 300;       // 10 s of scene time, as the effects were weighed
    private const int BeatStepFrames = 150;
    private const int WordsFrames = 300;
    private const int FrameTimeFrames = 300;
    private const int CeilingWarmUpFrames = 30;
    private const int CeilingFrames = 600;
    private const int CapturedFrames = 90;
    private const int EncodeFrames = 600;
    private const int ExportRuns = 3;   // the machine's speed drifts by 10-20 % over minutes; one run says little
    private static readonly string[] Presets = ["veryfast", "superfast", FfmpegMp4Recorder.DefaultPreset];

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static int Run(Options options, TextWriter stdout, TextWriter stderr, TimeProvider clock)
    {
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
            void Say(string text) => stderr.WriteLine("bench: " + text);

            if (options.SongMemoryOnly)
            {
                var memory = SongMemoryBench.Run(options.Program, assets, Path.Combine(work, "songs"), Say, clock);
                SongMemoryBench.Write(stdout, memory);
                return memory.All(m => m.WithinBudget) ? 0 : 1;
            }

            if (options.WordsOnly)
            {
                using var renderer = new RaylibRenderer(AssetPaths.Font, log, new RaylibWindowOptions { Title = "Velora bench" });
                using var studio = new BenchStudio(renderer, log);
                Say("the words layer with the song...");
                studio.Compose(new Composition(song, picture, Composition.EffectName(studio.Composed.Bridge.effectStart, EffectWeights.Finished[0])));
                studio.RunFrames(SettleFrames);
                var layer = WordsBench.Measure(studio, work, clock, WordsFrames);
                ResultTable.Words(stdout, layer);
                return 0;
            }

            Say($"weighing the finished effects ({string.Join(", ", EffectWeights.Finished)}) over {EffectWeights.SettleSeconds} s each...");
            var weights = EffectWeights.Measure(song, picture, log);
            var heaviest = EffectWeights.Heaviest(weights);
            var composition = new Composition(song, picture, heaviest.Name);

            var reference = new RawFrameFile(Path.Combine(work, "reference.rgba"), 720, 1280);
            BeatStepResult beat;
            AnalyzerResult analyzer;
            WordsResult words;
            FrameTimeResult frameTime;
            RenderCeilingResult ceiling;
            using (var renderer = new RaylibRenderer(AssetPaths.Font, log, new RaylibWindowOptions { Title = "Velora bench"}))
            using (var studio = new BenchStudio(renderer, log))
            {
                Say($"window: {heaviest.Name} with the song, beat step, frame times, render ceiling...");
                studio.Compose(composition);
                studio.RunFrames(SettleFrames);
                beat = BeatStepBench.Measure(studio, clock, BeatStepFrames);
                analyzer = AnalyzerBench.Measure(studio, clock, BeatStepFrames);
                words = WordsBench.Measure(studio, work, clock, WordsFrames);
                frameTime = WindowBench.FrameTimes(studio, renderer, clock, FrameTimeFrames);
                ceiling = WindowBench.RenderCeiling(studio, renderer, clock, CeilingWarmUpFrames, CeilingFrames, StudioApp.OfflinePresentEvery);
                WindowBench.Capture(studio, renderer, reference, CapturedFrames);
            }

            Say("encode-only ceiling and preset quality...");
            var encodes = Presets.Select(preset =>
                EncodeBench.Run(new MovingPattern(720, 1280), EncodeFrames, preset, Path.Combine(work, "encode-" + preset), log, clock)).ToList();
            var quality = new List<QualityResult>();
            foreach (var preset in Presets)
            {
                using var frames = new RawFrameFile(reference.Path, reference.Width, reference.Height);
                var encode = EncodeBench.Run(frames, reference.Frames, preset, Path.Combine(work, "quality-" + preset), log, clock);
                var (psnr, ssim) = EncodeQuality.Compare(encode.OutputPath, reference, 30);
                quality.Add(new QualityResult(preset, psnr, ssim, encode.FileBytes, encode.FramesPerSecond));
            }

            Say($"offline export of the {VideoProbe.Duration(song):0} s demo through {Path.GetFileName(options.Program)}, {ExportRuns} times...");
            var exports = Enumerable.Range(1, ExportRuns)
                .Select(i => ExportBench.Run(options.Program, assets, composition, Path.Combine(work, $"export-{i}"), offline: true, options.Cores, clock))
                .ToList();
            var export = exports.OrderBy(e => e.WallSeconds).ElementAt(ExportRuns / 2);
            Say("the same recording in real time, with the sound device...");
            var live = ExportBench.Run(options.Program, assets, composition, Path.Combine(work, "live"), offline: false, options.Cores, clock);

            var songMemory = SongMemoryBench.Run(options.Program, assets, Path.Combine(work, "songs"), Say, clock);

            var results = new BenchResults(clock.GetUtcNow(), Environment.ProcessorCount, weights, heaviest, beat, analyzer, words, frameTime, ceiling,
                encodes, quality, export, exports.SelectMany(ExportBench.Problems).Distinct().ToList(), exports.Select(e => e.WallSeconds).ToList(), live, ExportBench.Problems(live),
                songMemory);
            ResultTable.Write(stdout, results);
            SongMemoryBench.Write(stdout, songMemory);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.ResultsPath))!);
            File.WriteAllText(options.ResultsPath, JsonSerializer.Serialize(results, Json));
            Say("results written to " + options.ResultsPath);
            return results.ExportProblems.Count + results.LiveProblems.Count == 0 ? 0 : 1;
        }
        finally
        {
            if (options.KeepFiles) stderr.WriteLine("bench: work files kept in " + work);
            else Directory.Delete(work, recursive: true);
        }
    }
}
