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
        var (exitCode, output, errors) = await CheckScript.Run(Path.Combine("scripts", "check-package.sh"), Patience, "The package check");

        Assert.True(exitCode == 0, errors + output);
        Assert.Contains("package: ok", errors);
    }
}
