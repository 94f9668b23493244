using Velora.Desktop.Batch;

namespace Velora.Tests.Desktop.Batch;

public class BatchPlanTests
{
    private const long GiB = 1L << 30;

    [Theory]
    [InlineData(16, 64, null, 100, 16, 1)]
    [InlineData(8, 64, null, 100, 8, 1)]
    [InlineData(64, 16, null, 100, 16, 4)]    // no more exports than the memory holds
    [InlineData(4, 0, null, 100, 1, 4)]       // however little memory, one export runs
    [InlineData(16, 64, null, 2, 2, 8)]       // no more exports than jobs; each gets the cores left over
    [InlineData(8, 64, 3, 100, 3, 2)]
    [InlineData(4, 2, 16, 100, 16, 1)]        // asked for: more exports than cores or memory, one thread each
    [InlineData(12, 64, null, 1, 1, 12)]      // a scheduler's array task: one job with the whole allocation
    public void Exports_at_once_and_their_threads_follow_the_cores(int cores, long memoryGiB, int? requested, int jobs, int parallel, int threads)
    {
        var plan = BatchPlan.Choose(cores, memoryGiB * GiB, requested, jobs);

        Assert.Equal((parallel, threads), (plan.Parallel, plan.ThreadsPerJob));
        Assert.StartsWith($"{cores} cores: {parallel} export", plan.Reason);
    }
}
