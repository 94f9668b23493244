/*
 * Tries the repository's build script in throwaway checkouts under one temporary root.
 * MakeCheckout copies the real scripts and installs a fake dotnet, and BuildIn runs the script
 * with that fake first on the PATH and resolves the program path it leaves in
 * .build/velora.program. Each fake build adds a line to builds.txt, so the tests tell a rebuild
 * from a reuse by counting lines.
 */
using System.Diagnostics;
using Velora.Tests.Platform.Rendering;

namespace Velora.Tests.Scripts;

/// <summary>
/// scripts/build-desktop.sh in a checkout of its own, with a stand-in for dotnet that "builds" a program printing
/// where it lies and notes every build, so the stamp's logic is tried in a second rather than a real build's minute.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class BuildStampTests : IDisposable
{
    /// <summary>
    /// The build branch walks its arguments until it finds -o and takes the next word as the output
    /// folder. The msbuild branch answers with the program's name whatever it is asked.
    /// </summary>
    private const string FakeDotnet = """
        #!/bin/sh
        case "$1" in
          build)
            while [ $# -gt 0 ]; do [ "$1" = -o ] && out=$2; shift; done
            mkdir -p "$out"
            printf '#!/bin/sh\necho "$0"\n' >"$out/Program"
            chmod +x "$out/Program"
            echo "$out" >>"$BUILDS" ;;
          msbuild) echo Program ;;
        esac
        """;

    private readonly string root = Directory.CreateTempSubdirectory("velora-stamp-").FullName;

    /// <summary>
    /// Shared by the checkouts of one test, so a count covers builds in all of them.
    /// </summary>
    private string Builds => Path.Combine(root, "builds.txt");

    /// <summary>
    /// The project file can be empty because the fake dotnet never reads it. The bin folder lies
    /// beside the checkouts, and a second call rewrites it with the same content.
    /// </summary>
    private string MakeCheckout(string name)
    {
        var checkout = Path.Combine(root, name);
        Directory.CreateDirectory(Path.Combine(checkout, "scripts"));
        Directory.CreateDirectory(Path.Combine(checkout, "src", "desktop"));
        foreach (var script in new[] { "build-desktop.sh", "dotnet-env.sh" })
            File.Copy(Path.Combine(RepositoryFiles.Root, "scripts", script), Path.Combine(checkout, "scripts", script));
        File.WriteAllText(Path.Combine(checkout, "src", "desktop", "Velora.Desktop.csproj"), "<Project />");
        var bin = Directory.CreateDirectory(Path.Combine(root, "bin")).FullName;
        // Sources checked out with CRLF would put a carriage return after /bin/sh, and the system
        // would then look for an interpreter of that name.
        File.WriteAllText(Path.Combine(bin, "dotnet"), FakeDotnet.Replace("\r", ""));
        // Mode 755. A newly written file is not executable, and the shell would pass over it on
        // the PATH.
        File.SetUnixFileMode(Path.Combine(bin, "dotnet"), (UnixFileMode)0b111_101_101);
        return checkout;
    }

    /// <summary>Runs the checkout's build script and returns the program it names, resolved as ./velora does.</summary>
    private string BuildIn(string checkout)
    {
        var run = Script.Run(Path.Combine(checkout, "scripts", "build-desktop.sh"), [], new Dictionary<string, string?>
        {
            ["PATH"] = Path.Combine(root, "bin") + ":" + Environment.GetEnvironmentVariable("PATH"),
            ["BUILDS"] = Builds,
            ["DOTNET_ROOT"] = null,
        });
        Assert.True(run.ExitCode == 0, run.Stderr);
        // Path.Combine returns its second argument when that is absolute, so a relative name is
        // resolved inside the checkout and an absolute one is taken as it stands.
        var named = File.ReadAllText(Path.Combine(checkout, ".build", "velora.program")).Trim();
        return Path.GetFullPath(Path.Combine(checkout, named));
    }

    /// <summary>
    /// The -a option keeps times and modes, so the copy's files look as old as the originals. The
    /// target must not exist yet, or cp would put the tree inside it.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        using var cp = Process.Start("cp", ["-a", from, to]);
        cp.WaitForExit();
        Assert.Equal(0, cp.ExitCode);
    }

    private string[] BuildsMade() => File.Exists(Builds) ? File.ReadAllLines(Builds) : [];

    /// <summary>
    /// The original is built once. The copy must then name the program in its own folder while the
    /// count stays at one.
    /// </summary>
    [Fact]
    public void A_copied_checkout_runs_its_own_build_without_rebuilding()
    {
        var original = MakeCheckout("original");
        Assert.Equal(Path.Combine(original, ".build", "velora", "Program"), BuildIn(original));
        Assert.Single(BuildsMade());

        var copy = Path.Combine(root, "copy");
        CopyTree(original, copy);

        Assert.Equal(Path.Combine(copy, ".build", "velora", "Program"), BuildIn(copy));
        Assert.Single(BuildsMade());
    }

    /// <summary>
    /// The stamp is pointed at a program that really exists in another checkout, so a missing file
    /// cannot be what triggers the rebuild. The three builds are the two first ones and this
    /// rebuild.
    /// </summary>
    [Fact]
    public void A_stamp_naming_an_absolute_path_is_rebuilt()
    {
        var checkout = MakeCheckout("old");
        BuildIn(checkout);
        var elsewhere = MakeCheckout("elsewhere");
        BuildIn(elsewhere);
        File.WriteAllText(Path.Combine(checkout, ".build", "velora.program"), Path.Combine(elsewhere, ".build", "velora", "Program") + "\n");

        Assert.Equal(Path.Combine(checkout, ".build", "velora", "Program"), BuildIn(checkout));
        Assert.Equal(3, BuildsMade().Length);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
