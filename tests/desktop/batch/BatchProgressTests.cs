using Velora.Desktop.Batch;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop.Batch;

public class BatchProgressTests
{
    [Fact]
    public void The_time_left_follows_the_jobs_exported_so_far_and_stopped_jobs_are_not_counted_as_failed()
    {
        var clock = new ManualClock();
        var progress = new BatchProgress(total: 6, parallel: 2, clock);
        progress.Malformed(1);
        progress.Started(1);
        progress.Started(2);

        Assert.Equal("0 done, 1 failed, 2 running, 3 waiting, time left not known yet", progress.Line());

        clock.Advance(40);
        progress.Ended(1, new JobReport(1, "/v1.mp4", JobStatus.Succeeded, 40, null));
        progress.Started(3);
        clock.Advance(10);
        // Two waiting at 40 s each, job 2 has 0 s to go by the average and job 3 30 s: 110 s over two slots.
        Assert.Equal("1 done, 1 failed, 2 running, 2 waiting, about 0:00:55 left", progress.Line());

        progress.Ended(2, new JobReport(2, "/v2.mp4", JobStatus.Stopped, 50, "stopped during the recording"));
        progress.Ended(3, new JobReport(3, "/v3.mp4", JobStatus.Skipped, 0, null));
        Assert.StartsWith("2 done, 1 failed, 0 running, 2 waiting, 1 stopped", progress.Line());
    }

    [Fact]
    public void With_every_job_running_at_once_the_time_left_follows_their_own_pace()
    {
        var clock = new ManualClock();
        var progress = new BatchProgress(total: 2, parallel: 2, clock);
        progress.Started(1);
        progress.Started(2);
        clock.Advance(2);
        // Their recordings start after the editing starts, at 0 %.
        progress.Advanced(1, 0);
        progress.Advanced(2, 0);
        clock.Advance(1);
        progress.Advanced(1, 0.01);
        Assert.EndsWith("2 running, 0 waiting, time left not known yet", progress.Line());

        clock.Advance(9);
        progress.Advanced(1, 0.25);
        progress.Advanced(2, 0.5);
        // Job 1 has done a quarter in 10 s of recording: 30 s to go, longer than the 10 s job 2 needs.
        Assert.Equal("0 done, 0 failed, 2 running, 0 waiting, about 0:00:30 left", progress.Line());
    }
}
