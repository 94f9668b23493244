namespace Velora.Bench;

/// <summary>Every number of one bench run, as written to the results file.</summary>
public sealed record BenchResults(
    DateTimeOffset Date,
    int Cores,
    IReadOnlyList<EffectWeight> Effects,
    EffectWeight Heaviest,
    BeatStepResult BeatStep,
    FrameTimeResult FrameTime,
    RenderCeilingResult RenderCeiling,
    IReadOnlyList<EncodeResult> EncodeCeiling,
    IReadOnlyList<QualityResult> PresetQuality,
    ExportResult Export,
    IReadOnlyList<string> ExportProblems,
    ExportResult Live,
    IReadOnlyList<string> LiveProblems);
