using System.Text;

namespace Velora.Platform.Rendering.Text;

/// <summary>Makes outside text safe to shape, store and show.</summary>
public static class TextSafety
{
    /// <summary>
    /// The text with each lone surrogate (half of a character, as a cut string or a bad file leaves) replaced by
    /// U+FFFD and control characters other than line ends dropped.
    /// </summary>
    public static string WholeCharacters(string text)
    {
        var clean = true;
        for (var i = 0; i < text.Length && clean; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            clean = !char.IsSurrogate(c) && (c == '\n' || !char.IsControl(c));
        }
        if (clean) return text;

        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { sb.Append(c).Append(text[++i]); continue; }
            if (char.IsSurrogate(c)) sb.Append('\uFFFD');
            else if (c == '\n' || !char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }
}
