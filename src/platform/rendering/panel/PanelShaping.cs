using System.Text;
using Velora.Platform.Rendering.Text;

namespace Velora.Platform.Rendering.Panel;

/// <summary>
/// Which texts the panel sets with the shaping rasterizer instead of its baked fonts: those with a right-to-left
/// letter, a script whose letters join or reorder (Devanagari and the other Indic scripts, Thai, Lao, Tibetan,
/// Myanmar, Khmer), or an emoji. Glyph by glyph, these would show in the wrong order, unjoined, or as boxes.
/// </summary>
public static class PanelShaping
{
    public static bool Needs(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var v = rune.Value;
            if (v < 0x0590) continue;
            if (v is (>= 0x0590 and <= 0x08FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF) or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EFFF)) return true;
            if (v is (>= 0x0900 and <= 0x109F) or (>= 0x1780 and <= 0x17FF) or (>= 0xA8E0 and <= 0xA8FF)) return true;
            if (TextRuns.IsEmoji(v)) return true;
        }
        return false;
    }
}
