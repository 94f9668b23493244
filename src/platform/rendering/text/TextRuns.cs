using System.Globalization;
using System.Text;

namespace Velora.Platform.Rendering.Text;

/// <summary>
/// Splits a line into runs of one direction and one font, in reading order. Directions follow a plain rule: a letter
/// of a right-to-left script is right to left, any other letter left to right, and what is neither (spaces,
/// punctuation, digits, symbols) takes the direction around it, or the line's where the two sides differ. The line's
/// direction is its first letter's.
/// </summary>
internal static class TextRuns
{
    public readonly record struct Run(int Start, int Length, bool RightToLeft, int Font);

    private enum Strength { Left, Right, Neutral }

    public static (List<Run> Runs, bool RightToLeft) Split(string line, Func<int, int, int> fontFor)
    {
        var starts = new List<int>();
        var runes = new List<Rune>();
        for (var i = 0; i < line.Length;)
        {
            // Lone surrogates are made whole characters before text gets here; a stray one still counts as one.
            if (Rune.DecodeFromUtf16(line.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done) { rune = Rune.ReplacementChar; used = 1; }
            starts.Add(i);
            runes.Add(rune);
            i += used;
        }

        var n = runes.Count;
        var strength = new Strength[n];
        var fonts = new int[n];
        for (var k = 0; k < n; k++)
        {
            var joins = k > 0 && JoinsPrevious(runes[k]);
            strength[k] = joins ? strength[k - 1] : StrengthOf(runes[k]);
            fonts[k] = joins ? fonts[k - 1] : fontFor(runes[k].Value, k > 0 ? fonts[k - 1] : -1);
        }

        var first = Array.FindIndex(strength, s => s != Strength.Neutral);
        var lineRtl = first >= 0 && strength[first] == Strength.Right;
        var rtl = new bool[n];
        var previous = lineRtl ? Strength.Right : Strength.Left;
        for (var k = 0; k < n; k++)
        {
            if (strength[k] != Strength.Neutral) { previous = strength[k]; rtl[k] = previous == Strength.Right; continue; }
            var next = NextStrong(strength, k) ?? (lineRtl ? Strength.Right : Strength.Left);
            rtl[k] = previous == next ? previous == Strength.Right : lineRtl;
        }

        var runs = new List<Run>();
        for (var k = 0; k < n;)
        {
            var end = k + 1;
            while (end < n && rtl[end] == rtl[k] && fonts[end] == fonts[k]) end++;
            var stop = end < n ? starts[end] : line.Length;
            runs.Add(new Run(starts[k], stop - starts[k], rtl[k], fonts[k]));
            k = end;
        }
        return (runs, lineRtl);
    }

    /// <summary>The runs in the order they are drawn from the left: a right-to-left stretch's runs reversed, and the stretches too on a right-to-left line.</summary>
    public static List<Run> Visual(List<Run> runs, bool lineRtl)
    {
        var stretches = new List<List<Run>>();
        foreach (var run in runs)
        {
            if (stretches.Count == 0 || stretches[^1][0].RightToLeft != run.RightToLeft) stretches.Add([]);
            stretches[^1].Add(run);
        }
        foreach (var stretch in stretches.Where(s => s[0].RightToLeft)) stretch.Reverse();
        if (lineRtl) stretches.Reverse();
        return [.. stretches.SelectMany(s => s)];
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

    /// <summary>Marks, joiners, variation selectors, skin tones and emoji tags belong to the character before them.</summary>
    public static bool JoinsPrevious(Rune rune) =>
        rune.Value is 0x200C or 0x200D or (>= 0xFE00 and <= 0xFE0F) or (>= 0x1F3FB and <= 0x1F3FF) or (>= 0xE0020 and <= 0xE007F) or (>= 0xE0100 and <= 0xE01EF)
        || Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>Characters drawn as emoji: the pictographic planes and the older symbols that have colour forms.</summary>
    public static bool IsEmoji(int codepoint) =>
        codepoint is (>= 0x1F000 and <= 0x1FAFF) or (>= 0x2600 and <= 0x27BF) or (>= 0x2B00 and <= 0x2BFF) or 0x203C or 0x2049;
}
