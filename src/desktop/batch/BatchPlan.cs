using System.Globalization;

namespace Velora.Desktop.Batch;

/// <summary>How many exports run at once and how many threads each is given (its renderer's and its encoder's).</summary>
/// <param name="Reason">One line saying how the numbers were chosen, for the terminal and the summary.</param>
public sealed record BatchPlan(int Parallel, int ThreadsPerJob, string Reason)
{
    /// <summary>
    /// One export per core, each with one renderer thread (its encoder keeps its minimum of two). An export's
    /// frame loop, software GL and encoder wait on each other, so threads within one export fill the cores
    /// poorly: given all 15 cores here, one export kept about 6 of them busy. Exports side by side fill the
    /// gaps. Eight one-minute songs on 8 cores: 8 at once 1.73 times the throughput of one after another, 4 at
    /// once (2 threads each) 1.38 times; on 15 cores 8 at once 2.27 times, 4 at once (3 threads) 1.34 times, 3
    /// at once (5 threads) 1.30 times (a machine shared with other builds; see the bench's batch table).
    /// </summary>
    public const int CoresPerExport = 1;

    /// <summary>An export's program and encoder took about 400 MB at their peak; this leaves room for long songs.</summary>
    public const long BytesPerExport = 1L << 30;

    /// <param name="cores">The cores the batch may use.</param>
    /// <param name="memoryBytes">The memory the batch may use: no more exports at once than it holds.</param>
    /// <param name="requested">The --jobs option, when given.</param>
    /// <param name="jobCount">How many jobs there are: more exports at once than jobs would leave cores unused.</param>
    public static BatchPlan Choose(int cores, long memoryBytes, int? requested, int jobCount)
    {
        cores = Math.Max(1, cores);
        var parallel = requested ?? Math.Max(1, cores / CoresPerExport);
        var chosen = requested is null ? "one export per core" : "--jobs";
        var memoryCap = (int)Math.Clamp(memoryBytes / BytesPerExport, 1, int.MaxValue);
        if (requested is null && parallel > memoryCap)
        {
            parallel = memoryCap;
            chosen += $", at most one per GiB of memory ({memoryCap})";
        }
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
