/*
 * Drives the file browser without a window, through the calls the keys and the path field would
 * make, on real files in a temporary media folder. Browse opens it with a made-up environment, and
 * the tests then follow Folder, Entries, Selected and Problem from one call to the next. Activate
 * and UsePathText share a convention: a returned path is a picked file, while null means that a
 * folder was entered or, for typed text, that Problem says what went wrong.
 */
using Velora.Desktop.Studio;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop;

public class FileBrowserTests
{
    /// <summary>
    /// Home is the temporary folder itself and Music its Songs subfolder, which exists only where a
    /// test creates it. XDG_CONFIG_HOME points to a folder the tests never make, so the developer's
    /// own desktop settings cannot change the places.
    /// </summary>
    private static FileBrowser Browse(MediaFiles media, FileKind kind, string start, params string[] recent)
    {
        string? Env(string name) => name switch
        {
            "HOME" => media.Folder,
            "XDG_MUSIC_DIR" => Path.Combine(media.Folder, "Songs"),
            "XDG_CONFIG_HOME" => Path.Combine(media.Folder, "no-config"),
            _ => null,
        };
        return FileBrowser.Open(kind, start, recent, Env);
    }

    [Fact]
    public void A_folder_shows_its_subfolders_then_its_files_of_the_kind_without_hidden_ones()
    {
        using var media = new MediaFiles();
        foreach (var folder in new[] { "Songs", "b-folder", "A-folder", ".hidden" }) Directory.CreateDirectory(Path.Combine(media.Folder, folder));
        foreach (var file in new[] { "z.mp3", "a.FLAC", "cover.jpg", ".secret.mp3", "notes.txt" }) File.WriteAllText(Path.Combine(media.Folder, file), "");

        var browser = Browse(media, FileKind.Song, media.Folder, Path.Combine(media.Folder, "b-folder"), "/nowhere/at/all");

        // Names sort without regard to case: an ordinal sort would put Songs before b-folder. The
        // extension is matched the same way, so a.FLAC is listed.
        Assert.Equal(["A-folder/", "b-folder/", "Songs/", "a.FLAC", "z.mp3"], browser.Entries.Select(e => e.Name + (e.IsFolder ? "/" : "")));
        // The recent folder that does not exist is left out instead of being offered as a dead
        // place.
        Assert.Equal(["Home", "Music", "b-folder"], browser.Places.Select(p => p.Name));
        Assert.Equal(0, browser.Selected);
    }

    [Fact]
    public void Keys_move_within_the_list_enter_goes_into_a_folder_or_picks_a_file_and_up_goes_back()
    {
        using var media = new MediaFiles();
        var sub = Directory.CreateDirectory(Path.Combine(media.Folder, "sub")).FullName;
        var song = Path.Combine(sub, "song.mp3");
        File.WriteAllText(song, "");
        var browser = Browse(media, FileKind.Song, media.Folder);

        // Moves stop at the ends of the list rather than wrapping or failing, so -5 from the first
        // entry stays at 0.
        browser.Move(-5);
        Assert.Equal(0, browser.Selected);
        Assert.Null(browser.Activate());
        Assert.Equal(sub, browser.Folder);
        browser.Move(+5);
        // Picking a file leaves the browser in that file's folder, which is why a single Up below
        // is enough to return to the start.
        Assert.Equal(song, browser.Activate());
        browser.Up();
        Assert.Equal(media.Folder, browser.Folder);
    }

    [Theory]
    [InlineData("sub", null, "sub", null)]
    [InlineData("sub/song.mp3", "sub/song.mp3", "", null)]
    [InlineData("sub/cover.png", null, "", "is not one of")]
    [InlineData("gone", null, "", "There is no folder or file")]
    [InlineData("'sub'", null, "sub", null)]
    public void A_typed_path_goes_into_a_folder_picks_a_file_of_the_kind_or_says_why_not(string typed, string? picked, string folder, string? problem)
    {
        using var media = new MediaFiles();
        var sub = Directory.CreateDirectory(Path.Combine(media.Folder, "sub")).FullName;
        File.WriteAllText(Path.Combine(sub, "song.mp3"), "");
        File.WriteAllText(Path.Combine(sub, "cover.png"), "");
        var browser = Browse(media, FileKind.Song, media.Folder);

        browser.PathText = typed;
        // Relative text is resolved against the folder passed in. Quotes around a path are removed
        // first, so 'sub' enters sub.
        var result = browser.UsePathText(media.Folder);

        Assert.Equal(picked is null ? null : Path.Combine(media.Folder, picked), result);
        // An empty folder column means that the browser stayed where it was, which holds for a
        // picked file as well as for a refused path.
        Assert.Equal(Path.Combine(media.Folder, folder).TrimEnd('/'), browser.Folder);
        if (problem is null) Assert.Null(browser.Problem);
        else Assert.Contains(problem, browser.Problem);
    }

    [Fact]
    public void A_start_that_is_gone_opens_home_and_a_folder_that_cannot_be_read_says_why()
    {
        using var media = new MediaFiles();
        var browser = Browse(media, FileKind.Picture, "/no/such/folder");
        Assert.Equal(media.Folder, browser.Folder);

        // A folder that went away, or a file given as one, cannot be read: the list is empty and says why.
        var notAFolder = media.Bytes("plain.txt", [1]);
        // Go moves to the path even though it cannot be listed. Up therefore leads to its parent,
        // the media folder, where a successful read clears the problem.
        browser.Go(notAFolder);
        Assert.Contains("could not be read", browser.Problem);
        Assert.Empty(browser.Entries);
        // With no entries there is no valid index, so the selection is -1 and not 0.
        Assert.Equal(-1, browser.Selected);
        browser.Up();
        Assert.Equal(media.Folder, browser.Folder);
        Assert.Null(browser.Problem);
    }
}
