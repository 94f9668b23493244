using Velora.Platform.Recording;

namespace Velora.Tests.Platform.Recording;

public class I420ConverterTests
{
    // BT.709, limited range: what a player decoding the stream's tags expects for these colours.
    [Theory]
    [InlineData(0, 0, 0, 16, 128, 128)]
    [InlineData(255, 255, 255, 235, 128, 128)]
    [InlineData(128, 128, 128, 126, 128, 128)]
    [InlineData(255, 0, 0, 63, 102, 240)]
    [InlineData(0, 255, 0, 173, 42, 26)]
    [InlineData(0, 0, 255, 32, 240, 118)]
    [InlineData(200, 60, 40, 92, 105, 190)]
    public void A_flat_frame_gets_the_hd_matrix_values(byte r, byte g, byte b, int y, int u, int v)
    {
        var converter = new I420Converter(70, 6);   // 70 is no multiple of a vector's width: the tail is used too
        var rgba = new byte[converter.InputBytes];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        var i420 = new byte[converter.OutputBytes];
        converter.Convert(rgba, i420);

        var lumaSize = 70 * 6;
        var chromaSize = 35 * 3;
        Assert.All(i420[..lumaSize], value => Assert.InRange(value, y - 1, y + 1));
        Assert.All(i420[lumaSize..(lumaSize + chromaSize)], value => Assert.InRange(value, u - 1, u + 1));
        Assert.All(i420[(lumaSize + chromaSize)..], value => Assert.InRange(value, v - 1, v + 1));
    }

    [Fact]
    public void Rows_come_out_top_first_and_each_chroma_sample_is_its_two_by_two_mean()
    {
        const int width = 70, height = 4;
        var converter = new I420Converter(width, height);
        var rgba = new byte[converter.InputBytes];
        // Input rows are bottom first. Each pixel's blue tells its place: the top row (stored last) is the brightest.
        for (var row = 0; row < height; row++)
            for (var x = 0; x < width; x++)
            {
                var i = (row * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (0, 0, (byte)(row * 60 + x), 255);
            }
        var i420 = new byte[converter.OutputBytes];
        converter.Convert(rgba, i420);

        static int Luma(int blue) => (int)Math.Round(16 + 219 * 0.0722 * blue / 255);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                Assert.InRange(i420[y * width + x], Luma((height - 1 - y) * 60 + x) - 1, Luma((height - 1 - y) * 60 + x) + 1);
        // Output chroma row 0 covers input rows 3 and 2; the 2×2 mean of blue at column pair k is 150 + 2k + 0.5.
        var blueChroma = i420.AsSpan(width * height, width / 2 * height / 2);
        for (var k = 0; k < width / 2; k++)
        {
            var expected = (int)Math.Round(128 + 224.0 / 255 * 0.5 * (150 + 2 * k + 0.5));
            Assert.InRange(blueChroma[k], expected - 1, expected + 1);
        }
    }
}
