/*
 * Turns a lyrics file into Lyrics in two stages: a parser per format collects timed entries, and
 * Build sorts them, gives each its end and drops those with nothing to show. Read picks the
 * parser, while ParseLrc and ParseSrt can also be called directly with a known song end. One
 * Problems list travels through a parse, gathering messages with line numbers, so a bad line costs
 * only itself. An unreadable or oversized file throws instead.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Velora.Platform.Rendering.Text;

namespace Velora;

/// <summary>
/// Reads timed lyrics: LRC ("[mm:ss.xx] line", several stamps on one line, an "[offset:±ms]" tag, enhanced
/// "&lt;mm:ss.xx&gt;" word stamps) or SRT (numbered blocks with "hh:mm:ss,mmm --&gt; hh:mm:ss,mmm"). A bad stamp or
/// a line beyond the limits is named in <see cref="Lyrics.Problems"/> and left out; the rest is kept.
/// </summary>
public static partial class LyricsFile
{
    /// <summary>The largest lyrics file read, in bytes.</summary>
    public const long MaxBytes = 4 << 20;

    /// <summary>
    /// Applied in Build after sorting, so the earliest entries survive. An LRC line with three
    /// stamps counts as three.
    /// </summary>
    public const int MaxLines = 5000;

    /// <summary>At most this many problems are named; the count of the rest is given.</summary>
    private const int ProblemsNamed = 20;

    /// <summary>
    /// The extension decides the format; with any other extension, a "--&gt;" in the text means
    /// SRT. The song's length is not known here, so the last LRC line gets an infinite end, which
    /// the caller must cap.
    /// </summary>
    public static Lyrics Read(string path)
    {
        if (Directory.Exists(path)) throw new InvalidDataException($"{path} is a folder, not a lyrics file.");
        if (!File.Exists(path)) throw new FileNotFoundException($"The lyrics file {path} does not exist.");
        var text = ReadBounded(path);
        return path.EndsWith(".srt", StringComparison.OrdinalIgnoreCase) || (!path.EndsWith(".lrc", StringComparison.OrdinalIgnoreCase) && text.Contains("-->"))
            ? ParseSrt(text, double.PositiveInfinity)
            : ParseLrc(text, double.PositiveInfinity);
    }

    /// <summary>
    /// The file as text, read no further than the limit: its reported length says nothing for a device or a pipe
    /// (/dev/zero reports none and never ends).
    /// </summary>
    private static string ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // One byte more than the limit: filling it proves the file too large without trusting a
        // reported length.
        var buffer = new byte[MaxBytes + 1];
        // A single Read may return fewer bytes than asked for, so reading goes on until it returns
        // 0 or the buffer is full.
        var read = 0;
        while (read < buffer.Length && stream.Read(buffer, read, buffer.Length - read) is var n and > 0) read += n;
        if (read > MaxBytes) throw new InvalidDataException($"The lyrics file is larger than {MaxBytes >> 20} MB; lyrics files up to {MaxBytes >> 20} MB are read.");
        // Invalid bytes become replacement characters instead of throwing. A byte order mark
        // survives decoding and is removed in Lines.
        return new UTF8Encoding(false, false).GetString(buffer, 0, read);
    }

    /// <summary>
    /// The offset is applied after the last line is read, so its tag may stand anywhere in the
    /// file, and the last valid one counts for all lines.
    /// </summary>
    public static Lyrics ParseLrc(string text, double songEnd)
    {
        var problems = new Problems();
        var stamped = new List<(double Time, string Text, List<WordStamp> Words)>();
        double offset = 0;
        var number = 0;
        foreach (var raw in Lines(text))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var times = new List<double>();
            var rest = line;
            var bad = false;
            // Peels tags off the front one by one: "[00:10][01:20]La" leaves the times 10 and 80
            // and the rest "La".
            while (rest.StartsWith('[') && rest.IndexOf(']') is var close and > 0)
            {
                var tag = rest[1..close];
                rest = rest[(close + 1)..];
                if (Stamp(tag) is { } t) times.Add(t);
                else if (Metadata().Match(tag) is { Success: true } meta)
                {
                    // A tag of words before a lyric is a mistyped stamp: tags of the file's own stand alone.
                    if (times.Count == 0 && !rest.TrimStart().StartsWith('[') && rest.Trim().Length > 0)
                    {
                        problems.Add(number, $"\"[{Shorten(tag)}]\" is not a time stamp");
                        bad = true;
                        break;
                    }
                    if (meta.Groups[1].Value.Equals("offset", StringComparison.OrdinalIgnoreCase))
                    {
                        // Whole milliseconds with an optional sign, less than an hour either way:
                        // "+250" gives 0.25 s, while "1.5" is reported.
                        if (double.TryParse(meta.Groups[2].Value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ms) && Math.Abs(ms) < 3_600_000) offset = ms / 1000;
                        else problems.Add(number, $"the offset \"{Shorten(meta.Groups[2].Value)}\" is not a number of milliseconds");
                    }
                }
                else { problems.Add(number, $"\"[{Shorten(tag)}]\" is not a time stamp"); bad = true; break; }
            }
            if (bad) continue;
            if (times.Count == 0)
            {
                // A line of metadata tags alone is normal and passes without a message.
                if (!line.StartsWith('[')) problems.Add(number, "it has no time stamp");
                continue;
            }
            // Measured before the word stamps are taken out, so they count towards the limit.
            if (rest.Length > TextItem.MaxLength) { problems.Add(number, $"it is longer than {TextItem.MaxLength} characters"); continue; }
            var (words, plain, wordProblem) = WordStamps(rest.Trim());
            if (wordProblem is not null) { problems.Add(number, wordProblem); continue; }
            // Word stamps are written against one of the line's stamps (the last at or before its first word); a
            // line sung again at another stamp is swept as it was the first time, moved by the difference.
            var written = words.Count == 0 ? 0 : times.Where(t => t <= words[0].Time + 1e-3).DefaultIfEmpty(times.Min()).Max();
            // For "[00:10][01:10]<00:10>La <00:11>la" written is 10, so the copy at 70 s gets its
            // words at 70 and 71 s.
            foreach (var t in times) stamped.Add((t, plain, [.. words.Select(w => w with { Time = w.Time + t - written })]));
        }
        // Positive offsets show the lyrics sooner.
        var lines = stamped.Select(s => (Time: Math.Max(0, s.Time - offset), s.Text, Words: s.Words.Select(w => w with { Time = Math.Max(0, w.Time - offset) }).ToList())).ToList();
        // LRC has no end times; the null makes Build end a line where the next begins.
        return Build(lines.Select(l => (l.Time, (double?)null, l.Text, (IReadOnlyList<WordStamp>)l.Words)), songEnd, problems);
    }

    /// <summary>
    /// Gathers lines into a block until a blank one, then Flush turns the block into a cue or a
    /// problem and empties it for the next.
    /// </summary>
    public static Lyrics ParseSrt(string text, double songEnd)
    {
        var problems = new Problems();
        var cues = new List<(double, double?, string, IReadOnlyList<WordStamp>)>();
        var number = 0;
        var block = new List<(int Number, string Text)>();
        void Flush()
        {
            // Whatever stands above the timing line, usually the cue's number, is ignored; what
            // follows it is the text.
            var timing = block.FindIndex(b => b.Text.Contains("-->"));
            if (timing < 0)
            {
                if (block.Count > 0) problems.Add(block[0].Number, "the block has no \"-->\" timing line");
            }
            else if (SrtTiming(block[timing].Text) is not { } span) problems.Add(block[timing].Number, $"\"{Shorten(block[timing].Text)}\" is not a timing line");
            else
            {
                var body = string.Join('\n', block.Skip(timing + 1).Select(b => Tags().Replace(b.Text, "")));
                if (body.Length > TextItem.MaxLength) problems.Add(block[timing].Number, $"its text is longer than {TextItem.MaxLength} characters");
                else cues.Add((span.Start, span.End, body, []));
            }
            block.Clear();
        }
        foreach (var raw in Lines(text))
        {
            number++;
            if (raw.Trim().Length == 0) Flush();
            else block.Add((number, raw.Trim()));
        }
        // The last block need not be followed by a blank line.
        Flush();
        return Build(cues, songEnd, problems);
    }

    private static Lyrics Build(IEnumerable<(double Start, double? End, string Text, IReadOnlyList<WordStamp> Words)> entries, double songEnd, Problems problems)
    {
        // Lyrics.At and Lyrics.Following search by halving and need this order. The sort is
        // stable, so entries with equal starts keep their file order, and only the last of them
        // gets any time on screen.
        var sorted = entries.OrderBy(e => e.Start).ToList();
        if (sorted.Count > MaxLines)
        {
            problems.Note($"only the first {MaxLines} of {sorted.Count} lines are kept");
            sorted = sorted[..MaxLines];
        }
        var lines = new List<LyricLine>(sorted.Count);
        for (var i = 0; i < sorted.Count; i++)
        {
            // The next entry counts even when its text is empty: with "[00:10]La" and "[00:20]",
            // La ends at 20 and nothing shows after it.
            var next = i + 1 < sorted.Count ? sorted[i + 1].Start : songEnd;
            // A cue's own end is cut at the next start so that lines never overlap: 5 to 9 s
            // followed by a cue at 8 s ends at 8.
            var end = sorted[i].End is { } e ? Math.Min(e, next) : next;
            if (sorted[i].Text.Length == 0 || end <= sorted[i].Start) continue;
            lines.Add(new LyricLine(sorted[i].Start, end, TextSafety.WholeCharacters(sorted[i].Text), sorted[i].Words));
        }
        return new Lyrics(lines, problems.List);
    }

    /// <summary>Takes the "&lt;mm:ss.xx&gt;" stamps out of a line, noting where each word starts.</summary>
    private static (List<WordStamp> Words, string Plain, string? Problem) WordStamps(string line)
    {
        var words = new List<WordStamp>();
        if (!line.Contains('<')) return (words, line, null);
        var plain = new StringBuilder(line.Length);
        var at = 0;
        // Up to 16 characters in angle brackets are taken for a stamp, so a short tag such as
        // "<b>" makes the whole line a problem; longer ones stay as text.
        foreach (Match m in WordTag().Matches(line))
        {
            plain.Append(line, at, m.Index - at);
            at = m.Index + m.Length;
            if (Stamp(m.Groups[1].Value) is not { } t) return (words, line, $"\"<{Shorten(m.Groups[1].Value)}>\" is not a time stamp");
            // The length of the plain text so far is the index its next character will have once
            // the stamps are gone.
            words.Add(new WordStamp(plain.Length, t));
        }
        plain.Append(line, at, line.Length - at);
        var text = plain.ToString();
        var trimmed = text.TrimStart();
        var shift = text.Length - trimmed.Length;
        var kept = trimmed.TrimEnd();
        // Trimming the front moves the indices: "<00:10> La <00:11>la" becomes "La la" with words
        // at 0 and 3. A stamp after the last word lands on the text's length and so marks where
        // that word ends.
        return ([.. words.Select(w => w with { Index = Math.Clamp(w.Index - shift, 0, kept.Length) })], kept, null);
    }

    /// <summary>"mm:ss", "mm:ss.x" to "mm:ss.xxx", or "mm:ss:xx"; minutes may run past 59, seconds may not.</summary>
    private static double? Stamp(string tag)
    {
        var m = TimeStamp().Match(tag.Trim());
        if (!m.Success) return null;
        var minutes = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        var seconds = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        if (seconds >= 60) return null;
        // The digits are a decimal fraction, not a count: "5" is 0.5 s and "05" is 0.05 s. Thus
        // "01:02.5" gives 62.5.
        var fraction = m.Groups[3].Success ? double.Parse("0." + m.Groups[3].Value, CultureInfo.InvariantCulture) : 0;
        return minutes * 60 + seconds + fraction;
    }

    private static (double Start, double End)? SrtTiming(string line)
    {
        var m = SrtSpan().Match(line);
        if (!m.Success) return null;
        // Takes the four groups from g on as hours, minutes, seconds and milliseconds. Padding on
        // the right makes ",5" 500 ms, so "00:01:02,5" is 62.5 s.
        double Time(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture) * 3600 + int.Parse(m.Groups[g + 1].Value, CultureInfo.InvariantCulture) * 60
            + int.Parse(m.Groups[g + 2].Value, CultureInfo.InvariantCulture) + int.Parse(m.Groups[g + 3].Value.PadRight(3, '0'), CultureInfo.InvariantCulture) / 1000.0;
        if (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) >= 60 || int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) >= 60
            || int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture) >= 60 || int.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture) >= 60) return null;
        var (start, end) = (Time(1), Time(5));
        // A span that is empty or runs backwards is refused, and Flush reports it like a malformed
        // timing line.
        return end > start ? (start, end) : null;
    }

    /// <summary>
    /// Blank lines are returned too: the parsers count them for line numbers, and SRT blocks end on
    /// them.
    /// </summary>
    private static IEnumerable<string> Lines(string text)
    {
        using var reader = new StringReader(text.TrimStart('\uFEFF'));
        while (reader.ReadLine() is { } line) yield return line;
    }

    private static string Shorten(string text) => text.Length <= 40 ? TextSafety.WholeCharacters(text) : TextSafety.WholeCharacters(text[..40]) + "…";

    [GeneratedRegex(@"^(\d{1,3}):(\d{1,2})(?:[.:](\d{1,3}))?$")]
    private static partial Regex TimeStamp();

    /// <summary>
    /// The key holds no digits, so a mistyped time such as "00:75" cannot pass as metadata and is
    /// reported.
    /// </summary>
    [GeneratedRegex(@"^([A-Za-z#]+):(.*)$")]
    private static partial Regex Metadata();

    [GeneratedRegex(@"<([^<>]{0,16})>")]
    private static partial Regex WordTag();

    [GeneratedRegex(@"<[^<>]*>")]
    private static partial Regex Tags();

    /// <summary>
    /// There is no end anchor, so anything after the second time, such as display coordinates, is
    /// ignored.
    /// </summary>
    [GeneratedRegex(@"^(\d{1,2}):(\d{1,2}):(\d{1,2})[,.](\d{1,3})\s*-->\s*(\d{1,2}):(\d{1,2}):(\d{1,2})[,.](\d{1,3})")]
    private static partial Regex SrtSpan();

    /// <summary>What was wrong, line by line, up to a number named and a count of the rest.</summary>
    private sealed class Problems
    {
        private readonly List<string> named = [];
        private int more;

        /// <summary>
        /// With 25 bad lines this gives 20 messages and "and 5 more bad lines".
        /// </summary>
        public IReadOnlyList<string> List => more == 0 ? named : [.. named, $"and {more} more bad lines"];

        public void Add(int line, string what)
        {
            if (named.Count < ProblemsNamed) named.Add($"line {line}: {what}");
            else more++;
        }

        /// <summary>
        /// Goes past the cap, so the note about dropped lines is shown even when 20 problems are
        /// already named.
        /// </summary>
        public void Note(string what) => named.Add(what);
    }
}
