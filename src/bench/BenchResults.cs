namespace Velora.Bench;

/// <summary>
/// Every number of one bench run, as written to the results file. <see cref="Export"/> is the offline export of
/// median wall time among several; <see cref="ExportWallSeconds"/> are all their wall times, in the order run.
/// </summary>
public sealed record BenchResults(
    DateTimeOffset Date,
    int Cores,
    IReadOnlyList<EffectWeight> Effects,
    EffectWeight Heaviest,
    BeatStepResult BeatStep,
    AnalyzerResult Analyzer,
    WordsResult Words,
    FrameTimeResult FrameTime,
    RenderCeilingResult RenderCeiling,
    IReadOnlyList<EncodeResult> EncodeCeiling,
    IReadOnlyList<QualityResult> PresetQuality,
    ExportResult Export,
    IReadOnlyList<string> ExportProblems,
    IReadOnlyList<double> ExportWallSeconds,
    ExportResult Live,
    IReadOnlyList<string> LiveProblems,
    IReadOnlyList<SongMemoryResult> SongMemory);
