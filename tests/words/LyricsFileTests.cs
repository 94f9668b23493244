/*
 * Checks how lyrics text becomes timed lines. Most tests hand a string and a song length in
 * seconds to ParseLrc or ParseSrt, then compare the start, end and text of the lines and the
 * messages in Problems. Bad input is expected to come back as problems beside the good lines,
 * while Read throws InvalidDataException for a path it cannot take. Two further tests ask the
 * parsed lyrics which line shows at a moment and which starts next.
 */
using Velora.Tests.Support;

namespace Velora.Tests.Words;

public sealed class LyricsFileTests
{
    /// <summary>Each LRC, and the lines it must give: start, end and text (∞ for a last line, which lasts the song).</summary>
    public static TheoryData<string, string, (double, double, string)[]> Lrc => new()
    {
        { "plain stamps in any order, metadata ignored", "[ti:Song]\n[ar:Someone]\n[00:05.00]second\n[00:01.50]first\n",
            [(1.5, 5, "first"), (5, double.PositiveInfinity, "second")] },
        { "several stamps on one line", "[00:01.00][00:03.00]chorus\n[00:02.00]verse\n[00:04.00]\n",
            [(1, 2, "chorus"), (2, 3, "verse"), (3, 4, "chorus")] },
        { "stamps of one, two and three decimals and minutes past 59", "[00:01.5]a\n[00:02.25]b\n[00:03.125]c\n[75:00]d\n",
            [(1.5, 2.25, "a"), (2.25, 3.125, "b"), (3.125, 4500, "c"), (4500, double.PositiveInfinity, "d")] },
        { "a positive offset shows lines sooner", "[offset:+500]\n[00:02.00]a\n[00:03.00]b\n",
            [(1.5, 2.5, "a"), (2.5, double.PositiveInfinity, "b")] },
        { "a negative offset shows them later", "[offset:-250]\n[00:02.00]a\n",
            [(2.25, double.PositiveInfinity, "a")] },
        { "an empty stamped line ends the one before", "[00:01.00]a\n[00:02.00]\n[00:04.00]b\n",
            [(1, 2, "a"), (4, double.PositiveInfinity, "b")] },
        { "a byte order mark and Windows line ends", "\uFEFF[00:01.00]a\r\n[00:02.00]b\r\n",
            [(1, 2, "a"), (2, double.PositiveInfinity, "b")] },
    };

    /// <summary>
    /// A line's end is not written in an LRC; it is the next stamp's time. In the row with several
    /// stamps, "chorus" stands at 1 and 3 and "verse" at 2, so the sorted result is 1–2, 2–3 and
    /// 3–4, the last closed by the empty stamp at 4, which gives no line itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lrc))]
    public void An_lrc_gives_its_lines_in_time_order(string what, string lrc, (double, double, string)[] expected)
    {
        // The second argument is the song's length, which the last line takes as its end; infinity
        // makes such a line easy to tell from one closed by a stamp.
        var lyrics = LyricsFile.ParseLrc(lrc, double.PositiveInfinity);
        Assert.True(lyrics.Problems.Count == 0, what + ": " + string.Join("; ", lyrics.Problems));
        // Rounding to milliseconds keeps float noise from stamps and offsets out of the exact
        // comparison; three decimals are the finest stamp in the data.
        Assert.Equal(expected, lyrics.Lines.Select(l => (Math.Round(l.Start, 3), Math.Round(l.End, 3), l.Text)));
    }

    [Fact]
    public void Word_stamps_are_taken_out_of_the_text_and_mark_where_each_word_starts()
    {
        var line = Assert.Single(LyricsFile.ParseLrc("[00:10.00]<00:10.00>Happy <00:10.80>birth<00:11.20>day <00:12.00>to you\n", 20).Lines);
        Assert.Equal("Happy birthday to you", line.Text);
        // Each index counts characters in the text without stamps: "Happy " is 6 long, "birth"
        // brings it to 11 and "day " to 15. A stamp may fall inside a word, as at 11.
        Assert.Equal([(0, 10.0), (6, 10.8), (11, 11.2), (15, 12.0)], line.Words.Select(w => (w.Index, Math.Round(w.Time, 3))));
        Assert.Equal(20, line.End);
    }

    /// <summary>
    /// The word stamps fit the singing at 16, so the copy at 24 shifts them by 8 seconds and 16.8
    /// becomes 24.8. The second row writes the later stamp first, so the shift cannot be measured
    /// from whichever line stamp comes first.
    /// </summary>
    [Theory]
    [InlineData("[00:16.00][00:24.00]<00:16.00>one <00:16.80>two\n")]
    [InlineData("[00:24.00][00:16.00]<00:16.00>one <00:16.80>two\n")]
    public void A_line_sung_again_at_another_stamp_moves_its_word_stamps_with_it(string lrc)
    {
        var lines = LyricsFile.ParseLrc(lrc, 40).Lines;
        Assert.Equal([16.0, 24.0], lines.Select(l => Math.Round(l.Start, 3)));
        Assert.Equal([(0, 16.0), (4, 16.8)], lines[0].Words.Select(w => (w.Index, Math.Round(w.Time, 3))));
        Assert.Equal([(0, 24.0), (4, 24.8)], lines[1].Words.Select(w => (w.Index, Math.Round(w.Time, 3))));
    }

    /// <summary>Bad stamps and lines: every good line is kept, and each bad one is named by its line number.</summary>
    public static TheoryData<string, string, string[], string> BadLrc => new()
    {
        { "seconds past 59", "[00:01.00]a\n[00:61.00]b\n[00:03.00]c\n", ["a", "c"], "line 2: \"[00:61.00]\" is not a time stamp" },
        { "letters in a stamp", "[00:01.00]a\n[0x:02.00]b\n", ["a"], "line 2: \"[0x:02.00]\" is not a time stamp" },
        { "a line without a stamp", "[00:01.00]a\nno stamp here\n", ["a"], "line 2: it has no time stamp" },
        { "a bad word stamp", "[00:01.00]a <00:1x.00>b\n[00:02.00]c\n", ["c"], "line 1: \"<00:1x.00>\" is not a time stamp" },
        { "an offset that is not a number", "[offset:soon]\n[00:01.00]a\n", ["a"], "line 1: the offset \"soon\" is not a number of milliseconds" },
        { "a megabyte on one line", "[00:01.00]a\n[00:02.00]" + new string('x', 1 << 20) + "\n[00:03.00]c\n", ["a", "c"], $"line 2: it is longer than {TextItem.MaxLength} characters" },
    };

    /// <summary>
    /// A fault costs its whole line: in the row with a bad word stamp, "a" is lost although its
    /// line stamp is good. Line numbers in the messages count from 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLrc))]
    public void An_lrc_with_bad_lines_keeps_the_good_ones_and_names_the_bad(string what, string lrc, string[] kept, string problem)
    {
        var lyrics = LyricsFile.ParseLrc(lrc, 10);
        Assert.Equal(kept, lyrics.Lines.Select(l => l.Text));
        Assert.True(lyrics.Problems.Contains(problem), what + ": " + string.Join("; ", lyrics.Problems));
    }

    [Fact]
    public void A_file_of_bad_lines_names_twenty_and_counts_the_rest()
    {
        // The good line comes after all 100 bad ones, so it is found only if parsing goes on once
        // the list of problems is full.
        var lrc = string.Concat(Enumerable.Range(0, 100).Select(i => $"[xx:{i}]bad\n")) + "[00:01.00]good\n";
        var lyrics = LyricsFile.ParseLrc(lrc, 10);
        Assert.Equal(["good"], lyrics.Lines.Select(l => l.Text));
        // Twenty named lines and one closing count make 21 entries; 100 less 20 leaves the 80 in
        // the last.
        Assert.Equal(21, lyrics.Problems.Count);
        Assert.Equal("and 80 more bad lines", lyrics.Problems[^1]);
    }

    [Fact]
    public void An_srt_gives_its_cues_with_their_own_ends_and_drops_a_block_with_a_bad_timing()
    {
        // The bad timing is the seventh line of the string, counting the blank one that ends the
        // first cue. The first cue ends at its own 2.5, not at the next start, and 00:01:04,250 is
        // 60 + 4.25 = 64.25 seconds.
        const string srt = "1\n00:00:01,000 --> 00:00:02,500\nHello <i>there</i>\nsecond row\n\n2\n00:00:03,000 --> 00:00:0x,000\nbad\n\n3\n00:01:04,250 --> 00:01:05,000\nlast\n";
        var lyrics = LyricsFile.ParseSrt(srt, double.PositiveInfinity);
        Assert.Equal([(1.0, 2.5, "Hello there\nsecond row"), (64.25, 65.0, "last")], lyrics.Lines.Select(l => (l.Start, l.End, l.Text)));
        Assert.Equal(["line 7: \"00:00:03,000 --> 00:00:0x,000\" is not a timing line"], lyrics.Problems);
    }

    /// <summary>A line shows from its stamp to the next one's; a frame's time that lands on a stamp up to float rounding shows the new line.</summary>
    [Theory]
    [InlineData(0.999, null)]
    [InlineData(1.0, "a")]
    [InlineData(1.99999, "b")]
    [InlineData(2.0, "b")]
    [InlineData(4.0, null)]
    public void The_line_at_a_moment_is_the_one_whose_stamp_it_has_reached(double time, string? expected)
    {
        // The row at 1.99999 must already give "b", while 0.999 is a full millisecond short and
        // gives nothing. The empty stamp at 4 ends "b", so there is no line from then on, although
        // the song lasts 10 seconds.
        var lyrics = LyricsFile.ParseLrc("[00:01.00]a\n[00:02.00]b\n[00:04.00]\n", 10);
        Assert.Equal(expected, lyrics.At(time)?.Text);
    }

    /// <summary>The line drawn ahead: the next to start after a moment, a stamp reached counting as passed.</summary>
    [Theory]
    [InlineData(0.0, "a")]
    [InlineData(0.99999, "b")]
    [InlineData(1.5, "b")]
    [InlineData(2.0, null)]
    public void The_following_line_is_the_first_that_starts_after_a_moment(double time, string? expected)
    {
        // At 0.99999 the stamp at 1 counts as reached, so the answer skips "a", in step with At.
        // After 2 nothing follows, since the empty stamp at 4 is no line.
        var lyrics = LyricsFile.ParseLrc("[00:01.00]a\n[00:02.00]b\n[00:04.00]\n", 10);
        Assert.Equal(expected, lyrics.Following(time)?.Text);
    }

    [Fact]
    public void Reading_refuses_a_file_beyond_the_limit_and_replaces_lone_surrogates()
    {
        using var media = new MediaFiles();
        // One byte over the limit is the smallest file that must be refused.
        var huge = media.Bytes("huge.lrc", new byte[LyricsFile.MaxBytes + 1]);
        Assert.Contains("lyrics files up to 4 MB are read", Assert.Throws<InvalidDataException>(() => LyricsFile.Read(huge)).Message);
        // A device reports no length and never ends.
        Assert.Contains("lyrics files up to 4 MB are read", Assert.Throws<InvalidDataException>(() => LyricsFile.Read("/dev/zero")).Message);
        Assert.Equal($"{media.Folder} is a folder, not a lyrics file.", Assert.Throws<InvalidDataException>(() => LyricsFile.Read(media.Folder)).Message);

        var line = Assert.Single(LyricsFile.ParseLrc("[00:01.00]half \uD83C of a pair\n", 5).Lines);
        Assert.Equal("half \uFFFD of a pair", line.Text);
    }
}
