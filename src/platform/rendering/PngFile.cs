/*
 * Copies the pixels into a Skia bitmap top row first, encodes that in memory and only then touches
 * the disk, so rejected input or a failed encode leaves an existing file as it was.
 */
using SkiaSharp;

namespace Velora.Platform.Rendering;

/// <summary>Writes RGBA8 pixels (straight alpha) as a PNG file.</summary>
public static class PngFile
{
    /// <param name="bottomRowFirst">True for GPU read-backs, which come bottom row first.</param>
    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba, bool bottomRowFirst = false)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}×{height} RGBA needs {width * height * 4} bytes; got {rgba.Length}.", nameof(rgba));
        // Unpremul matches the straight alpha of the input; declared premultiplied, translucent
        // colours would be divided by their alpha on encoding.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var stride = width * 4;
        unsafe
        {
            // Rows are width × 4 bytes without padding, so the lengths match. Flipping 3 rows, y =
            // 0 takes source row 2 and y = 2 takes row 0.
            var pixels = new Span<byte>((void*)bitmap.GetPixels(), rgba.Length);
            if (!bottomRowFirst) rgba.CopyTo(pixels);
            else
                for (var y = 0; y < height; y++)
                    rgba.Slice((height - 1 - y) * stride, stride).CopyTo(pixels.Slice(y * stride, stride));
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException($"Could not encode a {width}×{height} PNG.");
        // The full path gives even a bare file name a folder; File.Create would fail on a missing
        // one.
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
