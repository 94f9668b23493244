namespace Velora.Bench;

/// <summary>
/// Every number of one bench run, as written to the results file: the offline exports at the medium and the high
/// quality are each a series of runs.
/// </summary>
public sealed record BenchResults(
    DateTimeOffset Date,
    int Cores,
    IReadOnlyList<EffectWeight> Effects,
    EffectWeight Heaviest,
    LookResult? SoftLayerLook,
    BeatStepResult BeatStep,
    AnalyzerResult Analyzer,
    WordsResult Words,
    FrameTimeResult FrameTime,
    RenderCeilingResult RenderCeiling,
    IReadOnlyList<EncodeResult> EncodeCeiling,
    IReadOnlyList<X264AloneResult> X264Alone,
    IReadOnlyList<QualityResult> PresetQuality,
    ExportSeries Medium,
    ExportSeries High,
    ExportResult Live,
    IReadOnlyList<string> LiveProblems,
    LiveSyncResult LiveSync,
    IReadOnlyList<SongMemoryResult> SongMemory,
    PictureMemoryResult PictureMemory);
