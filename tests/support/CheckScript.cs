using System.Diagnostics;
using System.Globalization;

namespace Velora.Tests.Support;

/// <summary>Runs one of the repository's own check scripts and gathers what it said; a script that runs too long is stopped.</summary>
public static class CheckScript
{
    /// <summary>
    /// Runs <paramref name="relativePath"/> (from the repository's root) and returns its exit code and its two outputs.
    /// Past <paramref name="patience"/> it gets SIGTERM, so its own trap cleans up, and the test fails naming <paramref name="what"/>.
    /// </summary>
    public static async Task<(int ExitCode, string Output, string Errors)> Run(string relativePath, TimeSpan patience, string what)
    {
        var repository = Path.GetDirectoryName(StudioProgram.RepositoryAssets())!;
        var info = new ProcessStartInfo(Path.Combine(repository, relativePath))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]);
            process.WaitForExit(TimeSpan.FromSeconds(30));
            Xunit.Assert.Fail($"{what} did not finish in {patience.TotalMinutes:0} minutes.");
        }
        process.WaitForExit();
        return (process.ExitCode, await stdout, await stderr);
    }
}
