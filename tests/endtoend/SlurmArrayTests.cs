using System.Diagnostics;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>The batch's array script on a real one-node Slurm cluster that the script starts and stops itself.</summary>
public class SlurmArrayTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    [Fact]
    public async Task A_three_job_array_leaves_three_whole_videos_and_a_song_split_across_tasks_joins_into_one()
    {
        var repository = Path.GetDirectoryName(StudioProgram.RepositoryAssets())!;
        var info = new ProcessStartInfo(Path.Combine(repository, "deploy", "slurm", "test-cluster.sh"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            // The script's own trap stops the daemons on SIGTERM.
            using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            process.WaitForExit(TimeSpan.FromSeconds(20));
            Assert.Fail("The Slurm check did not finish in five minutes.");
        }
        process.WaitForExit();
        var (output, errors) = (await stdout, await stderr);

        Assert.True(process.ExitCode == 0, errors + output);
        Assert.Contains("slurm: ok", errors);
        Assert.Contains("slurm: split: mix.mp4 joined", errors);
    }
}
