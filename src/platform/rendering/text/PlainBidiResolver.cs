using System.Globalization;
using System.Text;

namespace Velora.Platform.Rendering.Text;

/// <summary>
/// A plain rule for where ICU is missing: a letter of a right-to-left script is right to left, any other letter left
/// to right, and what is neither (spaces, punctuation, digits, symbols) takes the direction around it, or the
/// paragraph's where the two sides differ. Numbers and brackets in right-to-left text are not treated specially.
/// </summary>
public sealed class PlainBidiResolver : IBidiResolver
{
    private enum Strength { Left, Right, Neutral }

    public BidiLevels Resolve(string paragraph)
    {
        var strength = new Strength[paragraph.Length];
        for (var i = 0; i < paragraph.Length;)
        {
            if (Rune.DecodeFromUtf16(paragraph.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done) (rune, used) = (Rune.ReplacementChar, 1);
            var s = i > 0 && TextRuns.JoinsPrevious(rune) ? strength[i - 1] : StrengthOf(rune);
            for (var k = 0; k < used; k++) strength[i + k] = s;
            i += used;
        }

        var first = Array.FindIndex(strength, s => s != Strength.Neutral);
        var rtl = first >= 0 && strength[first] == Strength.Right;
        byte level = rtl ? (byte)1 : (byte)0;
        var levels = new byte[paragraph.Length];
        var previous = rtl ? Strength.Right : Strength.Left;
        for (var i = 0; i < levels.Length; i++)
        {
            var s = strength[i];
            if (s != Strength.Neutral) previous = s;
            else
            {
                var next = NextStrong(strength, i) ?? (rtl ? Strength.Right : Strength.Left);
                s = previous == next ? previous : rtl ? Strength.Right : Strength.Left;
            }
            // Left-to-right text inside a right-to-left paragraph sits one level up, at an even level.
            levels[i] = s == Strength.Right ? (byte)1 : rtl ? (byte)2 : (byte)0;
        }
        return new BidiLevels(levels, level);
    }

    private static Strength? NextStrong(Strength[] strength, int from)
    {
        for (var k = from + 1; k < strength.Length; k++)
            if (strength[k] != Strength.Neutral) return strength[k];
        return null;
    }

    private static Strength StrengthOf(Rune rune)
    {
        var v = rune.Value;
        if (v is (>= 0x0590 and <= 0x08FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF) or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EFFF))
            return Rune.IsLetter(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.OtherLetter ? Strength.Right : Strength.Neutral;
        return Rune.IsLetter(rune) ? Strength.Left : Strength.Neutral;
    }
}
