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
    public void AScreenshotThatCannotBeWrittenIsFoundBeforeTheRun(string where, string reason)
    {
        File.WriteAllText(Path.Combine(folder, "file"), "");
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
    public void AWritablePlaceIsFineAndIsLeftAsItWas()
    {
        Assert.Null(ScreenshotFile.Problem(Path.Combine(folder, "shot.png")));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }
}
