/*
 * Feeds PathInput.Normalise the forms in which a path is pasted or typed, with /home/ann as the
 * home folder, and compares the plain path it returns.
 */
using Velora.Desktop.Studio;

namespace Velora.Tests.Desktop;

/// <summary>Paths as people paste or type them into the Song and Picture fields.</summary>
public class PathInputTests
{
    /// <summary>
    /// The last two rows come back unchanged: ~other is not the given home, and an opening quote
    /// without its partner is kept.
    /// </summary>
    [Theory]
    [InlineData("/music/my song.mp3", "/music/my song.mp3")]
    [InlineData("  \"/music/my song.mp3\"  ", "/music/my song.mp3")]
    [InlineData("'/music/my song.mp3'", "/music/my song.mp3")]
    [InlineData("file:///music/my%20song.mp3", "/music/my song.mp3")]
    [InlineData("\"file:///music/%E6%9D%B1%E4%BA%AC.mp3\"", "/music/東京.mp3")]
    [InlineData("~/Music/a b.mp3", "/home/ann/Music/a b.mp3")]
    [InlineData("~", "/home/ann")]
    [InlineData("~other/a.mp3", "~other/a.mp3")]
    [InlineData("\"half quoted.mp3", "\"half quoted.mp3")]
    public void A_typed_path_is_read_as_the_file_it_names(string typed, string path) =>
        Assert.Equal(path, PathInput.Normalise(typed, "/home/ann"));
}
