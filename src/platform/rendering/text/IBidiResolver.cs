namespace Velora.Platform.Rendering.Text;

/// <summary>
/// The embedding level of each UTF-16 unit of a paragraph (even: left to right, odd: right to left) and the
/// paragraph's own level, from which each line's runs are ordered for display.
/// </summary>
public sealed record BidiLevels(byte[] Levels, byte ParagraphLevel)
{
    public bool RightToLeft => (ParagraphLevel & 1) == 1;
}

/// <summary>Resolves the directions in a paragraph of mixed left-to-right and right-to-left text.</summary>
public interface IBidiResolver
{
    /// <summary>The levels of <paramref name="paragraph"/>, whose direction is that of its first strong letter (left to right when it has none).</summary>
    BidiLevels Resolve(string paragraph);
}
