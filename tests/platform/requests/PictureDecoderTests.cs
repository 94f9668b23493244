using SkiaSharp;
using Velora.Platform.Requests;

namespace Velora.Tests.Platform.Requests;

public sealed class PictureDecoderTests
{
    private static readonly Dictionary<char, SKColor> Colors = new()
    {
        ['R'] = PictureFiles.TopLeft, ['G'] = PictureFiles.TopRight, ['B'] = PictureFiles.BottomLeft, ['W'] = PictureFiles.BottomRight,
    };

    // The stored picture has red, green / blue, white quarters; the expected corners are the shown
    // top-left, top-right, bottom-left and bottom-right, read from the EXIF meaning of each orientation.
    [Theory]
    [InlineData(1, "RGBW", false)]
    [InlineData(2, "GRWB", false)]
    [InlineData(3, "WBGR", false)]
    [InlineData(4, "BWRG", false)]
    [InlineData(5, "RBGW", true)]
    [InlineData(6, "BRWG", true)]
    [InlineData(7, "WGBR", true)]
    [InlineData(8, "GWRB", true)]
    public void Exif_orientation_turns_the_picture_upright(ushort orientation, string corners, bool sidesSwap)
    {
        var jpeg = PictureFiles.WithExifOrientation(PictureFiles.Quarters(64, 32, SKEncodedImageFormat.Jpeg), orientation);

        foreach (var maxSide in new[] { 4096, 16 })
        {
            var picture = PictureDecoder.Decode(jpeg, "turned.jpg", maxSide, CancellationToken.None);

            var (longSide, shortSide) = maxSide < 64 ? (16, 8) : (64, 32);
            Assert.Equal(sidesSwap ? (shortSide, longSide) : (longSide, shortSide), (picture.Width, picture.Height));
            Assert.Equal(corners, CornersOf(picture));
        }
    }

    [Fact]
    public void A_header_claiming_over_100_megapixels_is_refused_before_decoding()
    {
        var failure = Assert.Throws<RequestFailedException>(() =>
            PictureDecoder.Decode(PictureFiles.PngHeaderOnly(20000, 20000), "huge.png", 4096, CancellationToken.None));

        Assert.Equal(RequestResult.DataProcessingError, failure.Result);
        Assert.Contains("20000×20000", failure.Message);
    }

    [Theory]
    [InlineData(10000, 10000, false)]
    [InlineData(10000, 10001, true)]
    [InlineData(100_000_001, 1, true)]
    [InlineData(46341, 46341, true)] // width × height overflows an int
    public void The_pixel_limit_counts_width_times_height(int width, int height, bool refused)
    {
        var check = () => PictureDecoder.CheckPixelCount("p.png", width, height);
        if (refused) Assert.Throws<RequestFailedException>(check);
        else check();
    }

    [Theory]
    [InlineData(200, 100, 64, 64, 32)]
    [InlineData(100, 200, 64, 32, 64)]
    [InlineData(64, 64, 64, 64, 64)]
    [InlineData(10, 5, 64, 10, 5)]
    [InlineData(5000, 1, 64, 64, 1)]
    [InlineData(99, 100, 64, 63, 64)]
    public void Oversized_pictures_fit_the_largest_side_keeping_their_proportions(int width, int height, int maxSide, int fitW, int fitH)
    {
        Assert.Equal((fitW, fitH), PictureDecoder.FitWithin(width, height, maxSide));
    }

    // A PNG cannot be decoded smaller, so it is shrunk row by row as it decodes; odd sides leave partial blocks.
    [Theory]
    [InlineData(1501, 1001, SKEncodedImageFormat.Png, 320, 213)]
    [InlineData(1000, 1500, SKEncodedImageFormat.Webp, 213, 320)]
    [InlineData(2000, 500, SKEncodedImageFormat.Jpeg, 320, 80)]
    public void A_picture_larger_than_can_show_is_decoded_smaller_and_keeps_its_own_size(int width, int height, SKEncodedImageFormat format, int shownW, int shownH)
    {
        var picture = PictureDecoder.Decode(PictureFiles.Quarters(width, height, format), "big", 320, CancellationToken.None);

        Assert.Equal((shownW, shownH), (picture.Width, picture.Height));
        Assert.Equal((width, height), (picture.PictureWidth, picture.PictureHeight));
        Assert.Equal("RGBW", CornersOf(picture));
    }

    // Premultiplied output would halve the red of a half-transparent red; scaling must not darken it either.
    [Theory]
    [InlineData(4096)]
    [InlineData(32)]
    public void Pixels_are_straight_rgba(int maxSide)
    {
        var png = PictureFiles.Solid(128, 96, new SKColor(255, 0, 0, 128));

        var picture = PictureDecoder.Decode(png, "half.png", maxSide, CancellationToken.None);

        Assert.Equal(Math.Min(128, maxSide), picture.Width);
        var centre = (picture.Height / 2 * picture.Width + picture.Width / 2) * 4;
        var pixel = picture.Rgba[centre..(centre + 4)];
        Assert.InRange(pixel[0], 250, 255);
        Assert.InRange(pixel[1], 0, 3);
        Assert.InRange(pixel[3], 126, 130);
    }

    // Shrunk 6.4 times, 3-pixel stripes must blend to grey everywhere; sampling only a few source pixels leaves bands of black and white.
    [Fact]
    public void Shrinking_averages_fine_detail_instead_of_aliasing()
    {
        var picture = PictureDecoder.Decode(PictureFiles.Stripes(256, 64, 3), "stripes.png", 40, CancellationToken.None);

        Assert.Equal((40, 10), (picture.Width, picture.Height));
        var greys = Enumerable.Range(0, picture.Width * picture.Height).Select(i => picture.Rgba[i * 4]).ToArray();
        Assert.All(greys, grey => Assert.InRange(grey, 64, 192));
    }

    private static string CornersOf(DecodedPicture picture)
    {
        var (w, h) = (picture.Width, picture.Height);
        return new string([Nearest(picture, w / 4, h / 4), Nearest(picture, w * 3 / 4, h / 4),
            Nearest(picture, w / 4, h * 3 / 4), Nearest(picture, w * 3 / 4, h * 3 / 4)]);
    }

    // JPEG is lossy, so a pixel is named by the nearest of the four colours.
    private static char Nearest(DecodedPicture picture, int x, int y)
    {
        var i = (y * picture.Width + x) * 4;
        var (r, g, b) = (picture.Rgba[i], picture.Rgba[i + 1], picture.Rgba[i + 2]);
        return Colors.MinBy(c => Math.Pow(c.Value.Red - r, 2) + Math.Pow(c.Value.Green - g, 2) + Math.Pow(c.Value.Blue - b, 2)).Key;
    }
}
