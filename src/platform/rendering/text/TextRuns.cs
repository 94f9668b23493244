using System.Globalization;
using System.Text;
using HarfBuzzSharp;

namespace Velora.Platform.Rendering.Text;

/// <summary>
/// Splits one line of a paragraph into runs of one embedding level, one script and one font, and orders them for
/// display by the levels the bidirectional resolver gave the paragraph.
/// </summary>
internal static class TextRuns
{
    /// <summary>A stretch of the paragraph, from UTF-16 index <see cref="Start"/>, shaped as one piece.</summary>
    public readonly record struct Run(int Start, int Length, byte Level, int Font, Script Script)
    {
        public bool RightToLeft => (Level & 1) == 1;
    }

    /// <summary>The line [start, start + length) of <paramref name="paragraph"/> as runs in reading (logical) order.</summary>
    public static List<Run> Split(string paragraph, int start, int length, BidiLevels bidi, Func<int, int, int> fontFor)
    {
        var levels = LineLevels(paragraph, start, length, bidi);
        var runs = new List<Run>();
        var unicode = UnicodeFunctions.Default;
        int runStart = start, font = -1;
        byte level = 0;
        Script script = Script.Common;
        for (var i = start; i < start + length;)
        {
            // Lone surrogates are made whole characters before text gets here; a stray one still counts as one.
            if (Rune.DecodeFromUtf16(paragraph.AsSpan(i, start + length - i), out var rune, out var used) != System.Buffers.OperationStatus.Done) (rune, used) = (Rune.ReplacementChar, 1);
            var joins = i > start && JoinsPrevious(rune);
            var l = joins ? level : levels[i - start];
            var f = joins ? font : fontFor(rune.Value, font);
            var s = unicode.GetScript(rune.Value);
            // Spaces, digits and punctuation belong to the script around them.
            var neutral = joins || s == Script.Common || s == Script.Inherited || s == Script.Unknown;
            if (i > start && (l != level || f != font || (!neutral && script != s && !IsNeutral(script))))
            {
                runs.Add(new Run(runStart, i - runStart, level, font, script));
                (runStart, script) = (i, Script.Common);
            }
            if (!neutral && IsNeutral(script)) script = s;
            (level, font) = (l, f);
            i += used;
        }
        if (length > 0) runs.Add(new Run(runStart, start + length - runStart, level, font, script));
        return runs;
    }

    private static bool IsNeutral(Script script) => script == Script.Common || script == Script.Inherited || script == Script.Unknown;

    /// <summary>
    /// The line's levels, with whitespace at its end set back to the paragraph's level, so a line broken at a space
    /// does not carry a right-to-left space to its far side.
    /// </summary>
    private static byte[] LineLevels(string paragraph, int start, int length, BidiLevels bidi)
    {
        var levels = bidi.Levels.AsSpan(start, length).ToArray();
        for (var i = length - 1; i >= 0 && IsTrailingSpace(paragraph[start + i]); i--) levels[i] = bidi.ParagraphLevel;
        return levels;
    }

    private static bool IsTrailingSpace(char c) =>
        c is ' ' or '\f' or '\u1680' or (>= '\u2000' and <= '\u200A') or '\u2028' or '\u205F' or '\u3000' or (>= '\u2066' and <= '\u2069');

    /// <summary>
    /// The runs in the order they are drawn from the left: from the highest level down to the lowest odd one, every
    /// stretch of runs at that level or above is reversed.
    /// </summary>
    public static List<Run> Visual(List<Run> runs)
    {
        var order = new List<Run>(runs);
        if (order.Count == 0) return order;
        var highest = order.Max(r => r.Level);
        var lowestOdd = (byte)(order.Min(r => r.Level) | 1);
        for (var level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (var i = 0; i < order.Count;)
            {
                if (order[i].Level < level) { i++; continue; }
                var end = i;
                while (end < order.Count && order[end].Level >= level) end++;
                order.Reverse(i, end - i);
                i = end;
            }
        }
        return order;
    }

    /// <summary>Marks, joiners, variation selectors, skin tones and emoji tags belong to the character before them.</summary>
    public static bool JoinsPrevious(Rune rune) =>
        rune.Value is 0x200C or 0x200D or (>= 0xFE00 and <= 0xFE0F) or (>= 0x1F3FB and <= 0x1F3FF) or (>= 0xE0020 and <= 0xE007F) or (>= 0xE0100 and <= 0xE01EF)
        || Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>Characters drawn as emoji: the pictographic planes and the older symbols that have colour forms.</summary>
    public static bool IsEmoji(int codepoint) =>
        codepoint is (>= 0x1F000 and <= 0x1FAFF) or (>= 0x2600 and <= 0x27BF) or (>= 0x2B00 and <= 0x2BFF) or 0x203C or 0x2049;
}
