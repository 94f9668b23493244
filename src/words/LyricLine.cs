namespace Velora;

/// <summary>When a word of a line starts: its first character's UTF-16 index in the line and its time in seconds.</summary>
public readonly record struct WordStamp(int Index, double Time);

/// <summary>One line of timed lyrics: shown from <see cref="Start"/> until <see cref="End"/> (the next line's start, or the end of the song).</summary>
public sealed record LyricLine(double Start, double End, string Text, IReadOnlyList<WordStamp> Words);

/// <summary>
/// A song's timed lyrics in time order, with what was wrong in the file: each bad stamp or line is named, and the
/// good lines are kept.
/// </summary>
public sealed record Lyrics(IReadOnlyList<LyricLine> Lines, IReadOnlyList<string> Problems)
{
    public static Lyrics None { get; } = new([], []);

    /// <summary>The line shown at <paramref name="time"/>, or null between lines and before the first.</summary>
    public LyricLine? At(double time)
    {
        // A frame's time lands on a stamp up to float rounding of the song's position.
        time += 1e-4;
        int lo = 0, hi = Lines.Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (Lines[mid].Start <= time) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found >= 0 && time < Lines[found].End ? Lines[found] : null;
    }

    /// <summary>The first line that starts after <paramref name="time"/>, or null.</summary>
    public LyricLine? Following(double time)
    {
        time += 1e-4;
        int lo = 0, hi = Lines.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (Lines[mid].Start <= time) lo = mid + 1;
            else hi = mid;
        }
        return lo < Lines.Count ? Lines[lo] : null;
    }
}
