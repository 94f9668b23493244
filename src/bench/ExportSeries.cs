namespace Velora.Bench;

/// <summary>
/// Several offline exports of one composition at one quality: the run of median wall time stands for them, the
/// wall times (in the order run) give the spread, and the problems are those any of the files had.
/// </summary>
public sealed record ExportSeries(ExportResult Median, IReadOnlyList<double> WallSeconds, IReadOnlyList<string> Problems)
{
    public static ExportSeries Of(IReadOnlyList<ExportResult> runs) =>
        new(runs.OrderBy(e => e.WallSeconds).ElementAt(runs.Count / 2), runs.Select(e => e.WallSeconds).ToList(),
            runs.SelectMany(ExportBench.Problems).Distinct().ToList());

    /// <summary>The real-time ratio of the fastest run: on a shared machine the others were slowed by other work.</summary>
    public double BestRatio => Median.SongSeconds / WallSeconds.Min();
}
