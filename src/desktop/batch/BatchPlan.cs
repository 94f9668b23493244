using System.Globalization;

namespace Velora.Desktop.Batch;

/// <summary>How many exports run at once and how many threads each is given (its renderer's and its encoder's).</summary>
/// <param name="Reason">One line saying how the numbers were chosen, for the terminal and the summary.</param>
public sealed record BatchPlan(int Parallel, int ThreadsPerJob, string Reason)
{
    /// <summary>
    /// One export per core, and each given threads for every core (its renderer's and its encoder's), for the
    /// scheduler to share out. An export's frame loop, software GL and encoder wait on each other, so one export
    /// with all 15 cores here kept about 6 of them busy, and exports side by side fill the gaps. Threads for
    /// only their share of the cores left the batch's end to its slowest export on one thread: the heaviest
    /// effect took 82 s on one thread and 27 s on four, while the others were done in 40 s. Eight one-minute
    /// songs, on an idle machine, against one after another: on 15 cores, 8 at once with 1 thread each 0.95
    /// times, 2 threads 1.41, 4 threads 1.56, 15 threads 1.73; on 8 cores, 1 thread 1.37 times, 8 threads
    /// 1.61. Sixteen songs on 8 cores, 8 at once: 1 thread 172 s, 2 threads 162 s, 8 threads 154 s, so the
    /// spare threads cost nothing while every export is running.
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
        return new BatchPlan(parallel, cores, string.Create(CultureInfo.InvariantCulture,
            $"{cores} cores: {parallel} export{(parallel == 1 ? "" : "s")} at once ({chosen}), each with threads for all {cores}"));
    }
}
