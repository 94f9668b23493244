using System.Diagnostics;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>
/// The Debian package, built from the checkout, installed with apt-get and used from the installed copy alone:
/// scripts/check-package.sh does each step and says which one failed.
/// </summary>
public class DebianPackageTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(8);

    [NeedsFact(Need.Root)]
    public async Task The_package_installs_runs_from_its_own_folder_validates_and_removes_without_a_trace()
    {
        var repository = Path.GetDirectoryName(StudioProgram.RepositoryAssets())!;
        var info = new ProcessStartInfo(Path.Combine(repository, "scripts", "check-package.sh"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            // The script's trap removes the package it installed on SIGTERM.
            using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            process.WaitForExit(TimeSpan.FromSeconds(30));
            Assert.Fail("The package check did not finish in eight minutes.");
        }
        process.WaitForExit();
        var (output, errors) = (await stdout, await stderr);

        Assert.True(process.ExitCode == 0, errors + output);
        Assert.Contains("package: ok", errors);
    }
}
