using System.Globalization;

namespace Velora.Desktop.Batch;

/// <summary>How many exports run at once and how many threads each is given (its renderer's and its encoder's).</summary>
/// <param name="Reason">One line saying how the numbers were chosen, for the terminal and the summary.</param>
public sealed record BatchPlan(int Parallel, int ThreadsPerJob, string Reason)
{
    /// <summary>
    /// One export given the whole machine keeps only part of it busy: its frame loop, the software GL and the
    /// encoder wait on each other. Several smaller exports side by side fill the gaps.
    /// </summary>
    public const int CoresPerExport = 4;

    /// <param name="cores">The cores the batch may use.</param>
    /// <param name="requested">The --jobs option, when given.</param>
    /// <param name="jobCount">How many jobs there are: more exports at once than jobs would leave cores unused.</param>
    public static BatchPlan Choose(int cores, int? requested, int jobCount)
    {
        cores = Math.Max(1, cores);
        var parallel = requested ?? Math.Max(1, cores / CoresPerExport);
        var chosen = requested is null ? $"one export per {CoresPerExport} cores" : "--jobs";
        if (jobCount > 0 && parallel > jobCount)
        {
            parallel = jobCount;
            chosen += $", at most one per job ({jobCount})";
        }
        var threads = Math.Max(1, cores / parallel);
        return new BatchPlan(parallel, threads, string.Create(CultureInfo.InvariantCulture,
            $"{cores} cores: {parallel} export{(parallel == 1 ? "" : "s")} at once ({chosen}), {threads} thread{(threads == 1 ? "" : "s")} each"));
    }
}
