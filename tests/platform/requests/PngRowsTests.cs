/*
 * Checks that PngRows, which hands out a PNG one row at a time, gives the same pixels as a whole
 * decode by SKCodec, and that it turns down interlaced files. Make has ffmpeg draw a 61×37 test
 * picture in the wanted pixel format, so ffmpeg must be on the PATH. The pictures go into a temp
 * folder owned by the test instance; xUnit makes a new instance for each case and disposes it
 * afterwards, which deletes the folder.
 */
using System.Diagnostics;
using SkiaSharp;
using Velora.Platform.Requests;

namespace Velora.Tests.Platform.Requests;

/// <summary>Rows read one at a time match the image library's whole decode, for every kind of PNG a tool may write.</summary>
public sealed class PngRowsTests : IDisposable
{
    /// <summary>
    /// Keeps the colours and makes alpha climb by 4 per column, from 0 at the left edge to 240 at
    /// column 60, so formats with alpha are compared at many opacities.
    /// </summary>
    private const string Alpha = "format=rgba,geq=r='r(X,Y)':g='g(X,Y)':b='b(X,Y)':a='X*4'";

    private readonly string folder = Directory.CreateTempSubdirectory("velora-png-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("rgb24", "")]
    [InlineData("rgba", Alpha)]
    [InlineData("gray", "")]
    [InlineData("ya8", Alpha)]
    [InlineData("pal8", "")]
    [InlineData("monob", "")]
    [InlineData("gray16be", "")]
    [InlineData("ya16be", Alpha)]
    [InlineData("rgb48be", "")]
    [InlineData("rgba64be", Alpha)]
    public void Rows_match_the_whole_decode(string pixelFormat, string filter)
    {
        var png = Make(pixelFormat, filter);

        using var rows = PngRows.TryOpen(png);
        Assert.NotNull(rows);
        var read = new byte[rows.Width * rows.Height * 4];
        // ReadRow takes no row number, so the calls themselves move down the picture and the
        // target slice must move with them.
        for (var y = 0; y < rows.Height; y++) rows.ReadRow(read.AsSpan(y * rows.Width * 4, rows.Width * 4));

        using var codec = SKCodec.Create(SKData.CreateCopy(png));
        // Premul sets the form of the comparison: straight colours would differ wherever alpha is
        // below 255.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var whole = new byte[info.BytesSize];
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, whole));
        Assert.Equal((info.Width, info.Height), (rows.Width, rows.Height));
        // Zip stops at the shorter array, so the equal sizes asserted just before are what make
        // this cover the whole picture. A difference of 1 is allowed for rounding.
        var worst = read.Zip(whole, (a, b) => Math.Abs(a - b)).Max();
        Assert.InRange(worst, 0, 1);
    }

    [Fact]
    public void An_interlaced_or_damaged_png_is_left_to_the_library()
    {
        var interlaced = Make("rgb24", "");
        // 8 signature bytes, 4 of length, 4 of type, then 12 into the header data gives index 28.
        interlaced[28] = 1; // the interlace method in IHDR
        Assert.Null(PngRows.TryOpen(interlaced));

        var cut = Make("rgb24", "");
        using var rows = PngRows.TryOpen(cut[..(cut.Length / 2)]);
        // One buffer is reused for the whole loop, so what is checked afterwards is the last row,
        // which lies beyond the cut.
        var row = new byte[rows!.Width * 4];
        for (var y = 0; y < rows.Height; y++) rows.ReadRow(row);
        Assert.All(row, b => Assert.Equal(0, b)); // the rows past the cut are transparent
    }

    private byte[] Make(string pixelFormat, string filter)
    {
        var path = Path.Combine(folder, pixelFormat + ".png");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        string[] vf = filter.Length > 0 ? ["-vf", filter] : [];
        foreach (var a in (string[])["-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=s=61x37", .. vf, "-frames:v", "1", "-pix_fmt", pixelFormat, path])
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Read to the end before waiting: if the error pipe filled up, ffmpeg would block and
        // WaitForExit would not return.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, error);
        return File.ReadAllBytes(path);
    }
}
