/*
 * Checks the test made before a run of whether a screenshot can be written to a path: Problem
 * returns a reason in words, or null if the place is fine. Each test case works in its own
 * temporary folder, which Dispose removes.
 */
using Velora.Desktop;

namespace Velora.Tests.Desktop;

public sealed class ScreenshotFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velora-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("a folder", "is a folder")]
    [InlineData("a missing folder", "does not exist")]
    [InlineData("under a file", "does not exist")]
    [InlineData("a folder that takes no files", "cannot be written")]
    public void A_screenshot_that_cannot_be_written_is_found_before_the_run(string where, string reason)
    {
        File.WriteAllText(Path.Combine(folder, "file"), "");
        // The default case uses /proc, a folder that exists but takes no new files even from root,
        // which a permission change on a temporary folder would not ensure.
        var path = where switch
        {
            "a folder" => Directory.CreateDirectory(Path.Combine(folder, "shot.png")).FullName,
            "a missing folder" => Path.Combine(folder, "absent", "shot.png"),
            "under a file" => Path.Combine(folder, "file", "shot.png"),
            _ => "/proc/shot.png",
        };

        Assert.Contains(reason, ScreenshotFile.Problem(path));
    }

    [Fact]
    public void A_writable_place_is_fine_and_is_left_as_it_was()
    {
        Assert.Null(ScreenshotFile.Problem(Path.Combine(folder, "shot.png")));
        // Checking must leave no trial file behind.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }
}
