namespace Velora.Bench;

/// <summary>Mean, median, 95th percentile and extremes of a set of measurements, in the unit they were taken in.</summary>
public sealed record Summary(int Count, double Mean, double Median, double P95, double Min, double Max)
{
    public static Summary Of(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0) throw new ArgumentException("There is nothing to summarise.", nameof(values));
        var sorted = values.Order().ToArray();
        return new Summary(sorted.Length, sorted.Average(), Percentile(sorted, 0.5), Percentile(sorted, 0.95), sorted[0], sorted[^1]);
    }

    // Nearest rank: the smallest value with at least that share of the values at or below it.
    private static double Percentile(double[] sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
}
