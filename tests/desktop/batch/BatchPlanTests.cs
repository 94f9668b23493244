using Velora.Desktop.Batch;

namespace Velora.Tests.Desktop.Batch;

public class BatchPlanTests
{
    private const long GiB = 1L << 30;

    [Theory]
    [InlineData(16, 64, null, 100, 16)]
    [InlineData(8, 64, null, 100, 8)]
    [InlineData(64, 16, null, 100, 16)]    // no more exports than the memory holds
    [InlineData(4, 0, null, 100, 1)]       // however little memory, one export runs
    [InlineData(15, 64, null, 8, 8)]       // no more exports than jobs
    [InlineData(8, 64, 3, 100, 3)]
    [InlineData(4, 2, 16, 100, 16)]        // asked for: more exports than cores or memory
    [InlineData(12, 64, null, 1, 1)]       // a scheduler's array task: one job with the whole allocation
    public void Exports_at_once_follow_the_cores_and_each_has_threads_for_all_of_them(int cores, long memoryGiB, int? requested, int jobs, int parallel)
    {
        var plan = BatchPlan.Choose(cores, memoryGiB * GiB, requested, jobs);

        // Spare threads let the exports still running at the batch's end spread over the cores the others left.
        Assert.Equal((parallel, cores), (plan.Parallel, plan.ThreadsPerJob));
        Assert.StartsWith($"{cores} cores: {parallel} export", plan.Reason);
    }
}
