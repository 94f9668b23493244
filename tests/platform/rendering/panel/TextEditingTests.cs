/*
 * Exercises TextEditing directly, without a panel or frames. Caret and Anchor are indices into the
 * string in UTF-16 units, and the selection is what lies between them, yet moves and deletions go
 * by whole characters that may be several units long. Most tests place the caret first, with End,
 * MoveTo or SelectAll, and then check both the text and where the caret ends up.
 */
using Velora.Platform.Rendering.Panel;

namespace Velora.Tests.Platform.Rendering.Panel;

/// <summary>Editing moves and deletes by whole characters as a person sees them, with a selection that copies and cuts.</summary>
public class TextEditingTests
{
    private const string Accented = "e\u0301";              // e and a combining acute: one character
    private const string Family = "👩\u200D👩\u200D👧";     // three emoji joined: one character
    private const string Flag = "🇬🇷";                      // two regional indicators: one character

    public static TheoryData<string, string> WholeCharacters => new()
    {
        { "caf" + Accented, "caf" },
        { "we " + Family, "we " },
        { "Ελλάδα " + Flag, "Ελλάδα " },
        { "東京", "東" },
    };

    /// <summary>
    /// Each pair is a text and what remains once its last character is gone.
    /// </summary>
    [Theory]
    [MemberData(nameof(WholeCharacters))]
    public void Backspace_at_the_end_takes_away_the_whole_last_character(string text, string left)
    {
        var editing = new TextEditing { Text = text };
        editing.End(extend: false);
        editing.Backspace();
        Assert.Equal(left, editing.Text);
    }

    [Theory]
    [MemberData(nameof(WholeCharacters))]
    public void Left_then_Delete_takes_away_the_same_whole_character(string text, string left)
    {
        var editing = new TextEditing { Text = text };
        editing.End(extend: false);
        editing.Left(extend: false);
        // The caret stands right before the last character, so its index equals the length of what
        // comes before.
        Assert.Equal(left.Length, editing.Caret);
        editing.Delete();
        Assert.Equal(left, editing.Text);
    }

    [Fact]
    public void The_caret_never_lands_inside_a_character()
    {
        var editing = new TextEditing { Text = "a" + Family + "b" };
        // Family is 8 units long, three surrogate pairs and two joiners, and starts at 1. These
        // indices fall inside it, and MoveTo takes each back to its start.
        var inside = new[] { 2, 3, 4, 5, 6, 7 };
        foreach (var index in inside)
        {
            editing.MoveTo(index);
            Assert.Equal(1, editing.Caret);
        }
        editing.MoveTo(1);
        editing.Right(extend: false);
        // One step right crosses all 8 units, from 1 to 9.
        Assert.Equal(1 + Family.Length, editing.Caret);
    }

    [Fact]
    public void Shift_selects_and_typing_replaces_the_selection()
    {
        var editing = new TextEditing { Text = "song.mp3" };
        editing.End(extend: false);
        for (var i = 0; i < 3; i++) editing.Left(extend: true);
        Assert.Equal("mp3", editing.SelectedText);
        editing.Insert("ogg");
        Assert.Equal("song.ogg", editing.Text);
        Assert.False(editing.HasSelection);
        // The selection began at 5 and three letters went in, so the caret is behind them at 5 +
        // 3.
        Assert.Equal(8, editing.Caret);
    }

    [Fact]
    public void Cut_hands_back_the_selection_and_leaves_the_rest()
    {
        var editing = new TextEditing { Text = "/home/ana/" + Family + ".png" };
        // "/home/ana/" is 10 units long, so the selection made here covers just the family.
        editing.MoveTo(10);
        editing.MoveTo(10 + Family.Length, extend: true);
        Assert.Equal(Family, editing.Cut());
        Assert.Equal("/home/ana/.png", editing.Text);
        Assert.Equal(10, editing.Caret);
        // The first cut left no selection, so a second one hands back an empty text and takes
        // nothing away.
        Assert.Equal("", editing.Cut());
    }

    [Fact]
    public void Left_or_Right_without_Shift_collapses_a_selection_to_its_end()
    {
        var editing = new TextEditing { Text = "abcdef" };
        editing.SelectAll();
        editing.Left(extend: false);
        // The caret goes to the edge of the selection on the side of the key, not one character on
        // from where it stood: Left gives 0, not 5.
        Assert.Equal((0, 0), (editing.Caret, editing.Anchor));
        editing.SelectAll();
        editing.Right(extend: false);
        Assert.Equal((6, 6), (editing.Caret, editing.Anchor));
    }

    [Fact]
    public void A_combining_mark_typed_joins_the_character_before_it()
    {
        var editing = new TextEditing { Text = "cafe" };
        editing.End(extend: false);
        editing.Insert("\u0301");
        // The mark is a unit of its own, so the caret counts 5, but one Backspace takes the mark
        // and its e together.
        Assert.Equal(5, editing.Caret);
        editing.Backspace();
        Assert.Equal("caf", editing.Text);
    }

    [Fact]
    public void Pasted_line_breaks_are_left_out()
    {
        var editing = new TextEditing { Text = "" };
        // The line break inside is dropped without a space in its place, which joins "a" and "b",
        // and the one at the end goes too.
        editing.Insert("/tmp/a\nb.mp3\r\n");
        Assert.Equal("/tmp/ab.mp3", editing.Text);
    }
}
