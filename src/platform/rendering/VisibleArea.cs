namespace Velora.Platform.Rendering;

/// <summary>
/// Where a texture's pixels that are not fully transparent lie, as pixel indices from its top-left corner: their
/// bounding rectangle (empty when there are none) and the least and greatest x + y and x − y among them, which cut
/// the rectangle's corners off round shapes.
/// </summary>
public readonly record struct VisibleArea(RectI Bounds, int MinSum, int MaxSum, int MinDifference, int MaxDifference)
{
    public bool IsEmpty => Bounds.Width == 0;

    /// <summary>Every pixel of a <paramref name="width"/>×<paramref name="height"/> texture, as far as anyone knows.</summary>
    public static VisibleArea Whole(int width, int height) =>
        new(new RectI(0, 0, width, height), 0, width + height - 2, -(height - 1), width - 1);

    /// <summary>
    /// Of RGBA8 pixels, rows top first. A row is read only up to its first pixel that shows from either end, and
    /// those two are its extremes along both diagonals too, so an opaque picture costs a read of its edges.
    /// </summary>
    public static VisibleArea Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        int left = width, right = -1, top = -1, bottom = -1;
        int minSum = int.MaxValue, maxSum = int.MinValue, minDifference = int.MaxValue, maxDifference = int.MinValue;
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width, width);
            // Alpha is the high byte of each little-endian pixel.
            var first = row.IndexOfAnyInRange(0x0100_0000u, uint.MaxValue);
            if (first < 0) continue;
            var last = row.LastIndexOfAnyInRange(0x0100_0000u, uint.MaxValue);
            (left, right) = (Math.Min(left, first), Math.Max(right, last));
            if (top < 0) top = y;
            bottom = y;
            (minSum, maxSum) = (Math.Min(minSum, first + y), Math.Max(maxSum, last + y));
            (minDifference, maxDifference) = (Math.Min(minDifference, first - y), Math.Max(maxDifference, last - y));
        }
        return top < 0
            ? new VisibleArea(new RectI(0, 0, 0, 0), 0, 0, 0, 0)
            : new VisibleArea(new RectI(left, top, right - left + 1, bottom - top + 1), minSum, maxSum, minDifference, maxDifference);
    }
}
