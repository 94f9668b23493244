using Velora.Platform.Rendering.Text;

namespace Velora.Tests.Platform.Rendering.Text;

public sealed class BidiOrderTests
{
    /// <summary>
    /// Mixed-direction lines and their runs as drawn from the left: each run written as '&gt;' (left to right) or
    /// '&lt;' (right to left) before its text, runs split by '|'. A line may be a part [from, to) of its
    /// paragraph (to 0: its end), as a break leaves it.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Lines => new()
    {
        { "one direction", "Hello world", 0, 0, ">Hello world" },
        { "Arabic name and a number in English", "Happy birthday يا أحمد 25!", 0, 0, ">Happy birthday |>25|<يا أحمد |>!" },
        { "Hebrew with an English word and a number", "שלום Anna, יום הולדת 30 שמח!", 0, 0, "< שמח!|>30|<, יום הולדת |>Anna|<שלום " },
        { "a year in Hebrew keeps its digits in order", "חג שמח 2027", 0, 0, ">2027|<חג שמח " },
        { "a number with separators in Arabic is one number", "السعر 1,250.75 ريال", 0, 0, "< ريال|>1,250.75|<السعر " },
        { "a number first takes the paragraph from the letter after it", "123 שלום", 0, 0, "< שלום|>123" },
        { "brackets around English in Hebrew stay with the Hebrew", "אני (Anna) כאן", 0, 0, "<) כאן|>Anna|<אני (" },
        { "Hebrew in brackets in English", "Hi (שלום) there", 0, 0, ">Hi (|<שלום|>) there" },
        { "an English quote inside Arabic inside English", "He said \u2067قال Hi 2 you\u2069 ok", 0, 0, ">He said \u2067|>Hi 2 you|<قال |>\u2069 ok" },
        { "the second line of a broken paragraph is ordered alone", "Happy birthday يا أحمد 25!", 15, 0, ">25|<يا أحمد |>!" },
        { "a space ending a broken line goes to the paragraph's side", "שלום Anna Bob", 0, 10, "< |>Anna|<שלום " },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Mixed_lines_are_ordered_by_the_bidirectional_algorithm(string what, string paragraph, int from, int to, string expected)
    {
        var icu = IcuBidiResolver.TryOpen() ?? throw new InvalidOperationException("ICU (libicuuc) cannot be opened here.");
        var levels = icu.Resolve(paragraph);
        var runs = TextRuns.Visual(TextRuns.Split(paragraph, from, (to == 0 ? paragraph.Length : to) - from, levels, (_, _) => 0));
        var drawn = string.Join("|", runs.Select(r => (r.RightToLeft ? "<" : ">") + paragraph.Substring(r.Start, r.Length)));
        Assert.True(expected == drawn, $"{what}: expected {expected}, drawn {drawn}.");
    }

    [Fact]
    public void Scripts_of_one_direction_are_shaped_apart()
    {
        const string text = "שלום مرحبا";
        var levels = IcuBidiResolver.TryOpen()!.Resolve(text);
        var runs = TextRuns.Split(text, 0, text.Length, levels, (_, _) => 0);
        Assert.Equal(["שלום ", "مرحبا"], runs.Select(r => text.Substring(r.Start, r.Length)));
        Assert.All(runs, r => Assert.True(r.RightToLeft));
    }

    /// <summary>Without ICU the plain rule still gives a whole line in one direction and its paragraph's direction.</summary>
    [Theory]
    [InlineData("Hello world", false)]
    [InlineData("שלום עולם", true)]
    [InlineData("  עולם, hi", true)]
    public void The_plain_rule_orders_a_line_of_one_script(string text, bool rightToLeft)
    {
        var levels = new PlainBidiResolver().Resolve(text);
        Assert.Equal(rightToLeft, levels.RightToLeft);
        var icu = IcuBidiResolver.TryOpen()!.Resolve(text);
        Assert.Equal(icu.RightToLeft, levels.RightToLeft);
    }
}
