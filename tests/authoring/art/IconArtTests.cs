using System.Xml.Linq;
using SkiaSharp;
using Velora.Artwork;
using Velora.Tests.Support;

namespace Velora.Tests.Authoring.Art;

/// <summary>The application's icon in the package's hicolor theme is what our code draws, at every size a desktop asks for.</summary>
public sealed class IconArtTests : IDisposable
{
    private static readonly string Shipped =
        Path.Combine(Path.GetDirectoryName(StudioProgram.RepositoryAssets())!, "deploy", "debian", "icons", "hicolor");

    private readonly string drawn = Directory.CreateTempSubdirectory("velora-icons-").FullName;

    public IconArtTests() => IconArt.WriteTheme(drawn);

    public void Dispose() => Directory.Delete(drawn, recursive: true);

    [Fact]
    public void The_theme_holds_every_png_size_from_16_to_512_and_the_scalable_svg_and_nothing_else()
    {
        string[] expected = [.. new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 }.Select(n => $"{n}x{n}/apps/velora.png"), "scalable/apps/velora.svg"];

        Assert.Equal(expected.Order(), Files(Shipped));
        Assert.Equal(expected.Order(), Files(drawn));
    }

    public static TheoryData<int> Sizes => [.. IconArt.PngSizes];

    /// <summary>A shipped PNG is the drawing of today's code (scripts/make-art.sh redraws them), a rounded tile on a clear ground.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_shipped_png_is_the_rounded_tile_our_code_draws_at_its_size(int size)
    {
        var file = $"{size}x{size}/apps/velora.png";
        using var shipped = SKBitmap.Decode(Path.Combine(Shipped, file));
        using var painted = SKBitmap.Decode(Path.Combine(drawn, file));

        Assert.Equal((size, size), (shipped.Width, shipped.Height));
        var worst = 0;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                SKColor a = shipped.GetPixel(x, y), b = painted.GetPixel(x, y);
                worst = Math.Max(worst, Math.Max(Math.Abs(a.Alpha - b.Alpha), Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue)));
            }
        Assert.True(worst <= 6, $"the shipped {file} differs from the drawn one by {worst}; run scripts/make-art.sh");

        Assert.Equal(0, shipped.GetPixel(0, 0).Alpha);
        Assert.Equal(0, shipped.GetPixel(size - 1, size - 1).Alpha);
        Assert.Equal(255, shipped.GetPixel(size / 8 + 1, size / 2).Alpha);
        // The note is white on the tile at every size, so the icon reads even at 16 px.
        Assert.Contains(Enumerable.Range(0, size * size).Select(i => shipped.GetPixel(i % size, i / size)),
            p => p is { Alpha: 255, Red: > 240, Green: > 240, Blue: > 240 });
    }

    [Fact]
    public void The_scalable_icon_is_an_svg_a_desktop_can_scale_with_the_tile_gradient_and_the_shapes()
    {
        var text = File.ReadAllText(Path.Combine(Shipped, "scalable", "apps", "velora.svg"));
        Assert.Equal(File.ReadAllText(Path.Combine(drawn, "scalable", "apps", "velora.svg")), text);

        var svg = XDocument.Parse(text).Root!;
        XNamespace ns = "http://www.w3.org/2000/svg";
        Assert.Equal(ns + "svg", svg.Name);
        Assert.Equal("0 0 512 512", (string?)svg.Attribute("viewBox"));
        Assert.Single(svg.Descendants(ns + "linearGradient"));
        Assert.True(svg.Descendants(ns + "path").Count() >= 4, "the tile, the rings, the note's flag and the sparkle are paths");
    }

    /// <summary>Drawn by librsvg (a desktop's SVG renderer, here through ffmpeg), the SVG is the 256 px PNG.</summary>
    [Fact]
    public void The_scalable_icon_drawn_by_a_desktops_svg_renderer_is_the_png_icon()
    {
        var rendered = Path.Combine(drawn, "rendered.png");
        var psi = new System.Diagnostics.ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-i", Path.Combine(Shipped, "scalable", "apps", "velora.svg"),
                     "-vf", "scale=256:256", "-pix_fmt", "rgba", rendered })
            psi.ArgumentList.Add(a);
        using (var ffmpeg = System.Diagnostics.Process.Start(psi)!)
        {
            var errors = ffmpeg.StandardError.ReadToEnd();
            ffmpeg.WaitForExit();
            Assert.True(ffmpeg.ExitCode == 0, "ffmpeg could not draw the SVG: " + errors);
        }
        using var svg = SKBitmap.Decode(rendered);
        using var png = SKBitmap.Decode(Path.Combine(Shipped, "256x256", "apps", "velora.png"));

        // Compared block by block, each block's average colour: the renderers' antialiased edges differ pixel by
        // pixel and average out; a missing or misplaced shape (the sparkle covers a dozen blocks) does not.
        var worst = 0.0;
        for (var by = 0; by < 256; by += Block)
            for (var bx = 0; bx < 256; bx += Block)
            {
                double a = 0, r = 0, g = 0, bl = 0;
                for (var y = by; y < by + Block; y++)
                    for (var x = bx; x < bx + Block; x++)
                    {
                        // Premultiplied, so the colour of a pixel that is all but clear counts for as little as it shows.
                        SKColor p = svg.GetPixel(x, y), q = png.GetPixel(x, y);
                        double pa = p.Alpha / 255.0, qa = q.Alpha / 255.0;
                        (a, r, g, bl) = (a + p.Alpha - q.Alpha, r + p.Red * pa - q.Red * qa, g + p.Green * pa - q.Green * qa, bl + p.Blue * pa - q.Blue * qa);
                    }
                worst = Math.Max(worst, (Math.Abs(a) + Math.Abs(r) + Math.Abs(g) + Math.Abs(bl)) / (Block * Block));
            }
        Assert.True(worst <= BlockDifferenceAllowed, $"a block of the SVG drawn by librsvg is {worst:0.0} from the PNG's");
    }

    private const int Block = 8;

    /// <summary>Of 1020, the four channels summed: the renderers differ by 19 at most here; a block half covered by a shape the other lacks, by 150 or more.</summary>
    private const double BlockDifferenceAllowed = 60;

    private static IEnumerable<string> Files(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order();
}
