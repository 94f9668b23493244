/*
 * Holds the Debian packaging files in the checkout against the program's own constants, so that
 * the two cannot drift apart unnoticed. Entry turns velora.desktop into a table of keys and
 * values, the MIME definition is loaded as XML, and the tests compare both with FileKind,
 * OpenedFile and RaylibWindowOptions. Nothing has to be installed for them to run.
 */
using System.Xml.Linq;
using Velora.Desktop;
using Velora.Desktop.Studio;
using Velora.Platform.Rendering;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop;

/// <summary>The package's menu entry offers Velora for exactly the files the program opens, and declares its project files.</summary>
public sealed class DesktopEntryTests
{
    /// <summary>
    /// The packaging folder is found as a sibling of the assets folder, so moving either one breaks
    /// these tests.
    /// </summary>
    private static readonly string Debian = Path.Combine(Path.GetDirectoryName(StudioProgram.RepositoryAssets())!, "deploy", "debian");

    /// <summary>The desktop's file types (shared-mime-info's names) for each extension the program opens.</summary>
    private static readonly Dictionary<string, string[]> TypesByExtension = new()
    {
        ["mp3"] = ["audio/mpeg"],
        ["wav"] = ["audio/x-wav"],
        ["ogg"] = ["audio/ogg", "audio/x-vorbis+ogg"],
        ["flac"] = ["audio/flac"],
        ["m4a"] = ["audio/mp4"],
        ["aac"] = ["audio/aac"],
        ["jpg"] = ["image/jpeg"],
        ["jpeg"] = ["image/jpeg"],
        ["png"] = ["image/png"],
        ["webp"] = ["image/webp"],
        ["bmp"] = ["image/bmp"],
    };

    /// <summary>
    /// Group headers and blank lines drop out because they have no '='. The limit of 2 keeps any
    /// later '=' inside the value. A key that occurs twice, even in different groups, makes
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Entry() =>
        File.ReadLines(Path.Combine(Debian, "velora.desktop")).Where(l => l.Contains('=') && !l.StartsWith('#'))
            .Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

    [Fact]
    public void Every_song_and_picture_the_program_opens_has_its_type_in_the_entry_and_the_entry_has_no_other()
    {
        // Guards the table itself: an extension added to either kind fails here until its types
        // are listed.
        Assert.Equal(FileKind.Song.Extensions.Concat(FileKind.Picture.Extensions).Order(), TypesByExtension.Keys.Order());

        var declared = Entry()["MimeType"].Split(';', StringSplitOptions.RemoveEmptyEntries);
        // Distinct is needed because jpg and jpeg share image/jpeg. The declared side is not
        // reduced, so a type repeated in the entry fails; its order there is free.
        Assert.Equal(TypesByExtension.Values.SelectMany(t => t).Append("application/x-velora-project").Distinct().Order(), declared.Order());
    }

    [Fact]
    public void The_entry_opens_the_file_it_is_given_with_the_installed_program_under_our_icon()
    {
        var entry = Entry();

        Assert.Equal("velora %f", entry["Exec"]);
        Assert.Equal("velora", entry["Icon"]);
        Assert.Equal("Music video maker", entry["GenericName"]);
        Assert.Equal("AudioVideo;Video;", entry["Categories"]);
        // A window is matched to its entry by its X class, which raylib's window takes from its title.
        Assert.Equal(new RaylibWindowOptions().Title, entry["StartupWMClass"]);
    }

    [Fact]
    public void Run_from_the_checkout_the_window_shows_the_packaged_64_px_icon()
    {
        Assert.Equal(Path.Combine(Debian, "icons", "hicolor", "64x64", "apps", "velora.png"), AssetPaths.WindowIcon);
    }

    [Fact]
    public void The_project_type_is_a_json_file_named_by_the_project_extension()
    {
        // Element names in this file are namespace-qualified; without the prefix the lookups below
        // would return null.
        XNamespace ns = "http://www.freedesktop.org/standards/shared-mime-info";
        var type = XDocument.Load(Path.Combine(Debian, "velora-mime.xml")).Root!.Element(ns + "mime-type")!;

        Assert.Equal("application/x-velora-project", (string?)type.Attribute("type"));
        Assert.Equal("*" + OpenedFile.ProjectExtension, (string?)type.Element(ns + "glob")!.Attribute("pattern"));
        Assert.Equal("application/json", (string?)type.Element(ns + "sub-class-of")!.Attribute("type"));
    }
}
