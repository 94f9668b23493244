namespace Velora.Platform.Rendering.Text;

/// <summary>Draws shaped text into pixels. Safe on any one thread at a time.</summary>
public interface ITextRasterizer
{
    /// <summary>
    /// Draws <paramref name="text"/> (lines split at '\n') in <paramref name="style"/>, lines wider than
    /// <paramref name="wrapWidth"/> pixels broken at spaces; an empty text gives <see cref="TextImage.Empty"/>.
    /// </summary>
    TextImage Draw(string text, TextStyle style, float wrapWidth);

    /// <summary>How wide, in pixels, the widest of the text's lines would be drawn unwrapped: shaped, not drawn.</summary>
    float Width(string text, TextStyle style);
}

/// <summary>For scenes that show no words (tools, measurements): every text is an empty image.</summary>
public sealed class NullTextRasterizer : ITextRasterizer
{
    public TextImage Draw(string text, TextStyle style, float wrapWidth) => TextImage.Empty;

    public float Width(string text, TextStyle style) => 0;
}
