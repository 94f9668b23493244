using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>The batch's array script on a real one-node Slurm cluster that the script starts and stops itself.</summary>
public class SlurmArrayTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(8);

    [Fact]
    public async Task A_three_job_array_leaves_three_whole_videos_and_a_song_split_across_tasks_joins_into_one()
    {
        var (exitCode, output, errors) = await CheckScript.Run(Path.Combine("deploy", "slurm", "test-cluster.sh"), Patience, "The Slurm check");

        Assert.True(exitCode == 0, errors + output);
        Assert.Contains("slurm: ok", errors);
        Assert.Contains("slurm: split: mix.mp4 joined", errors);
    }
}
