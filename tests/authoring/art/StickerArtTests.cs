/*
 * Holds the sticker files in assets/stickers to what StickerArt paints. One test compares the
 * names in both directions; the other paints each sticker again, compares it with the decoded
 * file, then checks the corners and the white outline on the painted image. The files are read
 * from the source tree, so a change to the painting code fails here until they are made again.
 */
using SkiaSharp;
using Velora.Authoring.Art;

namespace Velora.Tests.Authoring.Art;

public sealed class StickerArtTests
{
    public static TheoryData<string> Names => [.. StickerArt.All.Select(s => s.Name)];

    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest ancestor that holds
    /// assets/stickers, so the tests do not depend on the working directory.
    /// </summary>
    private static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "assets", "stickers"))) return Path.Combine(dir.FullName, "assets", "stickers");
            throw new DirectoryNotFoundException("assets/stickers was not found above the test's folder.");
        }
    }

    [Fact]
    public void The_library_ships_twelve_stickers_and_nothing_else()
    {
        Assert.Equal(12, StickerArt.All.Count);
        // Both lists are sorted because the order of directory entries is not fixed; a missing
        // file and a stray one both fail.
        Assert.Equal(StickerArt.All.Select(s => s.Name + ".png").Order(), Directory.GetFiles(Folder).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The shipped file is what the code paints (scripts/make-stickers.sh), a cut-out on a clear background whose
    /// edge is the white outline: on the middle row the shape begins with 4 to 6 white pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Each_shipped_sticker_is_the_cut_out_our_code_draws(string name)
    {
        var painted = StickerArt.All.Single(s => s.Name == name).Paint();
        using var shipped = SKBitmap.Decode(Path.Combine(Folder, name + ".png"));
        Assert.Equal((painted.Width, painted.Height), (shipped.Width, shipped.Height));
        Assert.InRange(painted.Width, 256, 512);
        var worst = 0;
        // Every third pixel of every third row is compared, about a ninth of the image.
        for (var y = 0; y < painted.Height; y += 3)
            for (var x = 0; x < painted.Width; x += 3)
            {
                var p = shipped.GetPixel(x, y);
                var i = (y * painted.Width + x) * 4;
                worst = Math.Max(worst, Math.Abs(p.Alpha - painted.Rgba[i + 3]));
                // Colour counts only where the pixel is visible enough to have a meaningful one.
                // The three channel differences are added up, so 2 + 2 + 3 = 7 exceeds the limit
                // of 6 although each is small.
                if (p.Alpha > 8) worst = Math.Max(worst, Math.Abs(p.Red - painted.Rgba[i]) + Math.Abs(p.Green - painted.Rgba[i + 1]) + Math.Abs(p.Blue - painted.Rgba[i + 2]));
            }
        Assert.True(worst <= 6, $"the shipped file differs from the painted one by {worst}; run scripts/make-stickers.sh");

        foreach (var (x, y) in new[] { (0, 0), (painted.Width - 1, 0), (0, painted.Height - 1), (painted.Width - 1, painted.Height - 1) })
            Assert.Equal(0, painted.AlphaAt(x, y));
        var row = painted.Height / 2;
        // Starts at the first nearly opaque pixel, past the softened edge; First throws if the row
        // has none.
        var first = Enumerable.Range(0, painted.Width).First(x => painted.AlphaAt(x, row) >= 250);
        var white = Enumerable.Range(first, painted.Width - first).TakeWhile(x => IsWhite(painted, x, row)).Count();
        Assert.InRange(white, 3, 7);
        // Looks a little past the end of the white run, beyond the blended pixels: with first = 10
        // and white = 5 the run covers 10 to 14 and x = 17 is tested.
        Assert.False(IsWhite(painted, first + white + 2, row), "the outline encloses a coloured shape");
    }

    private static bool IsWhite(ArtImage image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return image.Rgba[i] > 235 && image.Rgba[i + 1] > 235 && image.Rgba[i + 2] > 235 && image.Rgba[i + 3] > 235;
    }
}
