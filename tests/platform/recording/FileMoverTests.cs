/*
 * Checks that FileMover.Move either puts the whole file at a free destination and returns its full
 * path, or throws and leaves the source as it was. Each test writes its source file, calls Move
 * and then looks at both ends of the move. Most work inside a temporary folder owned by the test
 * instance; the others clean up what they put elsewhere. The attribute at the end decides, when it
 * is constructed, whether the move between file systems can be tested on this machine.
 */
using System.Diagnostics;
using Velora.Platform.Files;

namespace Velora.Tests.Platform.Recording;

public sealed class FileMoverTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the cases never see each other's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("velora-move-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("moved.mp4", null)]
    [InlineData("taken.mp4", typeof(IOException))]               // never over another file
    [InlineData("sub", typeof(IOException))]                     // nor over a folder
    [InlineData("", typeof(ArgumentException))]
    [InlineData("   ", typeof(ArgumentException))]
    [InlineData("sub/", typeof(ArgumentException))]              // a folder, not a file name
    [InlineData("bad\0name.mp4", typeof(ArgumentException))]
    [InlineData("missing/moved.mp4", typeof(DirectoryNotFoundException))]
    public void Moves_only_to_a_free_file_name_in_an_existing_folder(string destination, Type? failure)
    {
        var source = Write("recording.mp4", "picture and sound");
        Write("taken.mp4", "someone else's");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        // Blank destinations are passed on as they are: Path.Combine with an empty name would give
        // the folder itself and the case would test something else.
        var target = destination.Length > 0 && !string.IsNullOrWhiteSpace(destination) ? Path.Combine(folder, destination) : destination;

        if (failure is null)
        {
            Assert.Equal(target, FileMover.Move(source, target));
            Assert.Equal("picture and sound", File.ReadAllText(target));
            Assert.False(File.Exists(source));
        }
        else
        {
            // Record.Exception gives null when nothing is thrown, which fails here too.
            // IsAssignableFrom also accepts types derived from the expected one, unlike
            // Assert.Throws.
            Assert.IsAssignableFrom(failure, Record.Exception(() => FileMover.Move(source, target)));
            Assert.Equal("picture and sound", File.ReadAllText(source));
            Assert.Equal("someone else's", File.ReadAllText(Path.Combine(folder, "taken.mp4")));
        }
    }

    /// <summary>The runtime blames the source when the destination cannot be made; the error says what is wrong there.</summary>
    [Theory]
    [InlineData("/proc/velora-moved.mp4", "The folder /proc does not take new files.")]
    [InlineData("/sys/velora-moved.mp4", "Writing in the folder /sys is not permitted.")]
    public void A_destination_that_cannot_be_written_is_blamed_and_the_source_kept(string destination, string reason)
    {
        var source = Write("recording.mp4", "picture and sound");

        // .NET commonly reports denied access as UnauthorizedAccessException, which is not an
        // IOException, so the type matters here as well as the message.
        var failure = Assert.IsAssignableFrom<IOException>(Record.Exception(() => FileMover.Move(source, destination)));

        Assert.Equal(reason, failure.Message);
        Assert.Equal("picture and sound", File.ReadAllText(source));
    }

    [Fact]
    public void A_missing_source_fails()
    {
        Assert.Throws<FileNotFoundException>(() => FileMover.Move(Path.Combine(folder, "nothing.mp4"), Path.Combine(folder, "moved.mp4")));
        // A failed move must not leave an empty file behind at the destination.
        Assert.False(File.Exists(Path.Combine(folder, "moved.mp4")));
    }

    [Fact]
    public void A_relative_destination_is_resolved_against_the_current_directory()
    {
        var source = Write("recording.mp4", "x");
        var before = Environment.CurrentDirectory;
        // The file lands in the process's real current directory, so a GUID keeps the name from
        // meeting an existing file.
        var name = $"velora-moved-{Guid.NewGuid():N}.mp4";
        try
        {
            var moved = FileMover.Move(source, name);
            Assert.Equal(Path.Combine(before, name), moved);
            Assert.True(Path.IsPathFullyQualified(moved));
            Assert.True(File.Exists(moved));
        }
        finally
        {
            File.Delete(Path.Combine(before, name));
        }
    }

    [CrossFileSystemFact]
    public void Moves_across_file_systems()
    {
        var temp = Directory.CreateTempSubdirectory("velora-move-").FullName;
        // A rename cannot cross file systems, so the content has to be copied and the source
        // deleted afterwards.
        var source = Path.Combine("/dev/shm", $"velora-move-{Guid.NewGuid():N}.mp4");
        // The byte values count from 0 to 255 over and over, so lost or altered content shows in
        // the comparison below.
        File.WriteAllBytes(source, Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray());
        try
        {
            var moved = FileMover.Move(source, Path.Combine(temp, "moved.mp4"));
            Assert.False(File.Exists(source));
            Assert.Equal(Enumerable.Range(0, 300_000).Select(i => (byte)i), File.ReadAllBytes(moved));
        }
        finally
        {
            // After a successful move the source is gone already; File.Delete does not throw for a
            // missing file.
            File.Delete(source);
            Directory.Delete(temp, recursive: true);
        }
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}

/// <summary>Runs only where /dev/shm and the temporary folder are different file systems.</summary>
public sealed class CrossFileSystemFactAttribute : FactAttribute
{
    public CrossFileSystemFactAttribute()
    {
        var shm = DeviceOf("/dev/shm");
        // A null means that /dev/shm does not exist or stat failed on it. Setting Skip makes xUnit
        // report the test as skipped with this reason.
        if (shm is null || shm == DeviceOf(Path.GetTempPath())) Skip = "/dev/shm and the temporary folder are one file system here.";
    }

    private static string? DeviceOf(string path)
    {
        if (!Directory.Exists(path)) return null;
        var info = new ProcessStartInfo("stat") { RedirectStandardOutput = true, UseShellExecute = false };
        // With these arguments stat prints the number of the device holding the path; equal
        // numbers mean one file system.
        foreach (var a in (string[])["-c", "%d", path]) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // The output is read to its end before the wait, since a child blocked on a full pipe
        // would never exit.
        var device = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        return process.ExitCode == 0 ? device : null;
    }
}
