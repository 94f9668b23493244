namespace Velora.Platform.Rendering.Text;

/// <summary>
/// A text drawn into straight-alpha RGBA pixels, rows top first, with its first line's runs as they stand
/// (<see cref="Stretches"/>, left to right), so a sweep can follow the text in the order it reads, through mixed
/// right-to-left and left-to-right words too.
/// </summary>
public sealed class TextImage(int width, int height, byte[] rgba, IReadOnlyList<TextStretch> stretches, bool rightToLeft)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;
    public IReadOnlyList<TextStretch> Stretches { get; } = stretches;

    /// <summary>The first line's paragraph reads right to left.</summary>
    public bool RightToLeft { get; } = rightToLeft;

    /// <summary>The first line's length in UTF-16 units.</summary>
    public int Length => Stretches.Count == 0 ? 0 : Stretches.Max(s => s.End);

    public static TextImage Empty { get; } = new(1, 1, new byte[4], [], false);

    /// <summary>
    /// The pixel columns of the first line read up to <paramref name="index"/> (fractional between characters):
    /// the stretches before it whole and the one it is in up to where it has reached, touching spans joined, left
    /// to right.
    /// </summary>
    public IReadOnlyList<(float Left, float Right)> Covered(float index)
    {
        var spans = new List<(float Left, float Right)>();
        foreach (var s in Stretches)
        {
            if (index <= s.Start) continue;
            var edge = s.EdgeAt(index);
            var (left, right) = s.RightToLeft ? (edge, s.Right) : (s.Left, edge);
            if (right - left <= 0) continue;
            if (spans.Count > 0 && left - spans[^1].Right < 0.5f) spans[^1] = (spans[^1].Left, right);
            else spans.Add((left, right));
        }
        return spans;
    }
}
