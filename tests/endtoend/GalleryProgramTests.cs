/*
 * Checks the gallery from both ends: the command that renders a tile for each effect over a given
 * picture, and the studio-side class that decides when to start it and where its tiles lie. The
 * first test runs the real program and looks at pixels. The second swaps in a harmless process and
 * writes the tile and the finished marker itself, so it can count starts without rendering.
 */
using System.Diagnostics;
using SkiaSharp;
using Velora.Desktop;
using Velora.Desktop.Studio;
using Velora.Platform.Logging;
using Velora.Tests.Platform.Rendering;
using Velora.Tests.Support;

namespace Velora.Tests.EndToEnd;

/// <summary>The effect gallery's tiles over the person's own picture, made beside the studio and kept per picture.</summary>
[Collection(StudioCollection.Name)]
public class GalleryProgramTests
{
    [WindowFact]
    public void Every_effect_is_photographed_over_the_picture_with_the_scenes_own_renderer()
    {
        using var media = new MediaFiles();
        var picture = media.Png("green.png", 720, 1280, new SKColor(0x20, 0xC0, 0x40));
        var folder = Path.Combine(media.Folder, "tiles");

        var run = StudioProgram.Run("", [GalleryCommand.Name, picture, folder], new Dictionary<string, string?>());

        Assert.True(run.ExitCode == 0, run.Stderr);
        var effects = EffectCatalogue.TryLoad()!.Effects;
        // Comparing both sorted lists catches a missing tile as well as one that belongs to no
        // effect.
        Assert.Equal(effects.Select(e => e.Name + ".png").Order(), Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).Order());
        Assert.True(File.Exists(Path.Combine(folder, GalleryCommand.DoneFile)));
        foreach (var effect in effects)
        {
            using var tile = SKBitmap.Decode(Path.Combine(folder, effect.Name + ".png"));
            Assert.Equal((GalleryCommand.Width, GalleryCommand.Height), (tile.Width, tile.Height));
            // The middle of every tile is the picture's green, whatever the effect draws over parts of it.
            var greenish = 0;
            // Ten rows by ten columns make 100 samples. The picture's green leads red by 160 and
            // blue by 128, so a margin of 40 still accepts it when an effect tints it, and over 30
            // hits leave room for what is drawn on top.
            for (var y = 120; y < 200; y += 8)
                for (var x = 50; x < 130; x += 8)
                    if (tile.GetPixel(x, y) is var c && c.Green > c.Red + 40 && c.Green > c.Blue + 40) greenish++;
            Assert.True(greenish > 30, $"{effect.Name}: {greenish} of 100 sampled pixels are green.");
        }
    }

    [Fact]
    public void A_picture_gets_its_tiles_made_once_and_the_shipped_picture_and_a_made_gallery_start_nothing()
    {
        using var media = new MediaFiles();
        var data = Path.Combine(media.Folder, "data");
        var started = 0;
        // "true" ends at once: only whether the tiles are asked for is of interest here.
        using var gallery = new GalleryThumbnails(data, () =>
        {
            started++;
            return new ProcessStartInfo("true");
        }, new MemoryLog());
        var shipped = media.Png("demo.png", 90, 160);
        var mine = media.Png("mine.png", 90, 160);

        // The picture followed is the shipped one itself, so there is no folder to look in and
        // nothing to start.
        gallery.Follow(shipped, null, shipped);
        Assert.Null(gallery.Folder);
        Assert.Equal(0, started);

        gallery.Follow(mine, null, shipped);
        var folder = gallery.Folder!;
        Assert.StartsWith(Path.Combine(data, "gallery"), folder);
        Assert.Equal(1, started);
        // A tile is offered once its file exists, even before the marker is there; the empty file
        // written below is enough.
        Assert.Null(gallery.Thumbnail("Love_0"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Love_0.png"), "");
        Assert.Equal(Path.Combine(folder, "Love_0.png"), gallery.Thumbnail("Love_0"));
        File.WriteAllText(Path.Combine(folder, GalleryCommand.DoneFile), "");

        // Going to the shipped picture and back makes the gallery look at this picture afresh. The
        // marker now in its folder means the count stays at 1.
        gallery.Follow(shipped, null, shipped);
        gallery.Follow(mine, null, shipped);
        Assert.Equal(folder, gallery.Folder);
        Assert.Equal(1, started);

        // The same path written anew is another picture, with tiles of its own.
        File.SetLastWriteTimeUtc(mine, DateTime.UtcNow.AddMinutes(5));
        gallery.Follow(shipped, null, shipped);
        gallery.Follow(mine, null, shipped);
        Assert.NotEqual(folder, gallery.Folder);
        Assert.Equal(2, started);
    }
}
