namespace Velora.Platform.Rendering.Text;

/// <summary>
/// A text drawn into straight-alpha RGBA pixels, rows top first, with where each caret position of its first line
/// falls: <see cref="CaretX"/>[i] is the pixel column before the character at UTF-16 index i of that line (the line's
/// end at its length), so a sweep can follow the text as it reads, right to left too.
/// </summary>
public sealed class TextImage(int width, int height, byte[] rgba, float[] caretX, bool rightToLeft)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;
    public IReadOnlyList<float> CaretX { get; } = caretX;

    /// <summary>The first line reads right to left, so a sweep starts at the right.</summary>
    public bool RightToLeft { get; } = rightToLeft;

    public static TextImage Empty { get; } = new(1, 1, new byte[4], [0f], false);
}
