namespace Velora.Platform.Rendering.Text;

/// <summary>
/// One run of a drawn line as it stands: the line's UTF-16 indices [<see cref="Start"/>, <see cref="End"/>), the
/// pixel columns it spans, its direction, and <see cref="Carets"/>[i] the column where the character at index
/// Start + i begins as it reads (its right edge in a right-to-left run).
/// </summary>
public sealed record TextStretch(int Start, int End, float Left, float Right, bool RightToLeft, float[] Carets)
{
    /// <summary>
    /// The column the reading has reached at <paramref name="index"/> (fractional between characters): the start
    /// edge at Start, the far edge at End.
    /// </summary>
    public float EdgeAt(float index)
    {
        if (index <= Start) return RightToLeft ? Right : Left;
        if (index >= End) return RightToLeft ? Left : Right;
        var i = (int)MathF.Floor(index) - Start;
        var next = i + 1 < Carets.Length ? Carets[i + 1] : RightToLeft ? Left : Right;
        return Carets[i] + (index - Start - i) * (next - Carets[i]);
    }

    /// <summary>The stretch moved right by <paramref name="offset"/> and then scaled by <paramref name="scale"/>.</summary>
    internal TextStretch Moved(float offset, float scale) =>
        new(Start, End, (Left + offset) * scale, (Right + offset) * scale, RightToLeft, [.. Carets.Select(c => (c + offset) * scale)]);
}
