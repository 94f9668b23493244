using System.Runtime.InteropServices;
using SkiaSharp;

namespace Velora.Platform.Requests;

/// <summary>Turns stored pixels the way a picture's EXIF orientation says it is meant to be shown.</summary>
internal static class PictureOrientation
{
    private const int Tile = 64;

    /// <summary>True when the shown picture is the stored one turned on its side, so width and height trade places.</summary>
    public static bool SwapsSides(SKEncodedOrigin origin) =>
        origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;

    /// <summary>The shown pixels (RGBA8, rows top first) of stored pixels <paramref name="w"/> wide and <paramref name="h"/> high.</summary>
    public static byte[] ToShown(byte[] stored, int w, int h, SKEncodedOrigin origin)
    {
        if (origin is SKEncodedOrigin.TopLeft) return stored;
        var shownW = SwapsSides(origin) ? h : w;
        var (start, perX, perY) = Walk(origin, w, h, shownW);
        var shown = new byte[stored.Length];
        var source = MemoryMarshal.Cast<byte, uint>(stored.AsSpan());
        var target = MemoryMarshal.Cast<byte, uint>(shown.AsSpan());
        // Square tiles keep both the reads and the scattered writes of a quarter turn within the cache.
        for (var tileY = 0; tileY < h; tileY += Tile)
        for (var tileX = 0; tileX < w; tileX += Tile)
        {
            var (endX, endY) = (Math.Min(tileX + Tile, w), Math.Min(tileY + Tile, h));
            for (var y = tileY; y < endY; y++)
            {
                var to = start + (long)y * perY + (long)tileX * perX;
                for (var x = tileX; x < endX; x++, to += perX) target[(int)to] = source[y * w + x];
            }
        }
        return shown;
    }

    /// <summary>
    /// Where the first stored pixel lands in the shown picture, and how far the landing spot moves for each step
    /// along a stored row and down a stored column. Each origin names where the stored first row and column end up.
    /// </summary>
    private static (long Start, long PerX, long PerY) Walk(SKEncodedOrigin origin, int w, int h, long shownW) => origin switch
    {
        // first row on top, first column on the right: mirrored left to right
        SKEncodedOrigin.TopRight => (w - 1, -1, shownW),
        // first row at the bottom, first column on the right: half a turn
        SKEncodedOrigin.BottomRight => ((h - 1) * shownW + w - 1, -1, -shownW),
        // first row at the bottom, first column on the left: mirrored top to bottom
        SKEncodedOrigin.BottomLeft => ((h - 1) * shownW, 1, -shownW),
        // first row on the left, first column on top: mirrored across the diagonal
        SKEncodedOrigin.LeftTop => (0, shownW, 1),
        // first row on the right, first column on top: a quarter turn clockwise
        SKEncodedOrigin.RightTop => (h - 1, shownW, -1),
        // first row on the right, first column at the bottom: mirrored across the other diagonal
        SKEncodedOrigin.RightBottom => ((w - 1) * shownW + h - 1, -shownW, -1),
        // first row on the left, first column at the bottom: a quarter turn anticlockwise
        SKEncodedOrigin.LeftBottom => ((w - 1) * shownW, -shownW, 1),
        _ => (0, 1, shownW),
    };
}
