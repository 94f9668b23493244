using Velora.Desktop.Batch;

namespace Velora.Tests.Desktop.Batch;

public class BatchPlanTests
{
    [Theory]
    [InlineData(16, null, 100, 4, 4)]
    [InlineData(15, null, 100, 3, 5)]
    [InlineData(8, null, 100, 2, 4)]
    [InlineData(2, null, 100, 1, 2)]
    [InlineData(16, null, 2, 2, 8)]    // no more exports than jobs; each gets the cores left over
    [InlineData(8, 8, 100, 8, 1)]
    [InlineData(8, 3, 100, 3, 2)]
    [InlineData(4, 16, 100, 16, 1)]    // asked for: more exports than cores, one thread each
    [InlineData(12, null, 1, 1, 12)]   // a scheduler's array task: one job with the whole allocation
    public void ExportsAtOnceAndTheirThreadsFollowTheCores(int cores, int? requested, int jobs, int parallel, int threads)
    {
        var plan = BatchPlan.Choose(cores, requested, jobs);

        Assert.Equal((parallel, threads), (plan.Parallel, plan.ThreadsPerJob));
        Assert.StartsWith($"{cores} cores: {parallel} export", plan.Reason);
    }
}
