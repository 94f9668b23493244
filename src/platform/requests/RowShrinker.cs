using SkiaSharp;

namespace Velora.Platform.Requests;

/// <summary>
/// Shrinks a picture by a whole factor, averaging each block of factor × factor premultiplied pixels (as blending
/// must) while the rows go by, so only the small result is kept besides the rows themselves. PNGs (<see cref="PngRows"/>)
/// and codecs that give rows one at a time are read that way and never hold the whole picture; the others are
/// decoded whole first.
/// </summary>
internal sealed class RowShrinker
{
    private readonly int width;
    private readonly int factor;
    private readonly long[] sums;
    private readonly SKBitmap result;
    private int rowsInBlock;
    private int outRow;

    private RowShrinker(int width, int height, int factor)
    {
        this.width = width;
        this.factor = factor;
        var (outWidth, outHeight) = ((width + factor - 1) / factor, (height + factor - 1) / factor);
        sums = new long[outWidth * 4];
        result = new SKBitmap(new SKImageInfo(outWidth, outHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
    }

    /// <summary>
    /// The picture at 1/<paramref name="factor"/> of its size, partial blocks at the edges averaged too. Pixels
    /// beyond the end of a cut-off file stay transparent, as a whole decode leaves them.
    /// </summary>
    public static unsafe SKBitmap Decode(SKCodec codec, byte[] encoded, int factor, string name, CancellationToken cancel)
    {
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var shrinker = new RowShrinker(width, height, factor);
        try
        {
            using var png = codec.EncodedFormat == SKEncodedImageFormat.Png ? PngRows.TryOpen(encoded) : null;
            if (png is not null && (png.Width, png.Height) == (width, height))
            {
                var row = new byte[width * 4];
                for (var y = 0; y < height; y++)
                {
                    if ((y & 63) == 0) cancel.ThrowIfCancellationRequested();
                    png.ReadRow(row);
                    shrinker.Add(row, y == height - 1);
                }
            }
            else if (codec.ScanlineOrder == SKCodecScanlineOrder.TopDown && codec.StartScanlineDecode(info) == SKCodecResult.Success)
            {
                var row = new byte[width * 4];
                fixed (byte* pixels = row)
                    for (var y = 0; y < height; y++)
                    {
                        if ((y & 63) == 0) cancel.ThrowIfCancellationRequested();
                        if (codec.GetScanlines((IntPtr)pixels, 1, row.Length) != 1) Array.Clear(row);
                        shrinker.Add(row, y == height - 1);
                    }
            }
            else
            {
                using var whole = PictureDecoder.DecodeWhole(codec, name);
                cancel.ThrowIfCancellationRequested();
                var rows = new ReadOnlySpan<byte>((void*)whole.GetPixels(), whole.RowBytes * height);
                for (var y = 0; y < height; y++) shrinker.Add(rows.Slice(y * whole.RowBytes, width * 4), y == height - 1);
            }
            return shrinker.result;
        }
        catch
        {
            shrinker.result.Dispose();
            throw;
        }
    }

    private void Add(ReadOnlySpan<byte> row, bool last)
    {
        for (int x = 0, block = 0; x < width; block += 4)
        {
            var end = Math.Min(width, x + factor);
            long r = 0, g = 0, b = 0, a = 0;
            for (; x < end; x++)
            {
                var pixel = x * 4;
                r += row[pixel];
                g += row[pixel + 1];
                b += row[pixel + 2];
                a += row[pixel + 3];
            }
            sums[block] += r;
            sums[block + 1] += g;
            sums[block + 2] += b;
            sums[block + 3] += a;
        }
        if (++rowsInBlock < factor && !last) return;
        WriteRow();
        Array.Clear(sums);
        rowsInBlock = 0;
        outRow++;
    }

    private unsafe void WriteRow()
    {
        var output = (byte*)result.GetPixels() + outRow * result.RowBytes;
        for (var block = 0; block < sums.Length / 4; block++)
        {
            var count = (long)Math.Min(factor, width - block * factor) * rowsInBlock;
            for (var c = 0; c < 4; c++) output[block * 4 + c] = (byte)((sums[block * 4 + c] + count / 2) / count);
        }
    }
}
