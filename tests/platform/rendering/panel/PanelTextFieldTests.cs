/*
 * Drives one text field through whole frames of input and checks the text, the clipboard and the
 * focus left behind. A test taps the field first, since keys reach it only while PanelState names
 * it as the focused field; each later call is one more frame on the same state. Expected caret
 * positions are worked out from the painter's fixed character width.
 */
using System.Numerics;
using Velora.Platform.Rendering.Panel;
using static Velora.Tests.Platform.Rendering.Panel.PanelHarness;

namespace Velora.Tests.Platform.Rendering.Panel;

/// <summary>The text field with the keyboard: focus, typing, selection, the clipboard, and giving the keys back.</summary>
public class PanelTextFieldTests
{
    private static readonly PanelRect Box = new(10, 10, 400, 32);

    /// <summary>
    /// Holds the text between frames as a caller would. Text is a field because TextField takes it
    /// by ref, and Entered counts the frames in which TextField returned true.
    /// </summary>
    private sealed class Field(string text)
    {
        public string Text = text;
        public int Entered;
        public void Build(PanelUi ui) { if (ui.TextField("song", Box, ref Text, "path")) Entered++; }
    }

    [Fact]
    public void A_click_keeps_the_text_and_typing_goes_where_the_caret_is()
    {
        var panel = new PanelHarness();
        var field = new Field("/music/song.mp3");
        // Characters are 8 pixels wide here; the text starts one spacing (8) in: 8 + 7 × 8 puts the caret after "/music/".
        panel.Tap(new Vector2(Box.X + 8 + 7 * 8, Centre(Box).Y), field.Build);
        Assert.Equal("/music/song.mp3", field.Text);
        Assert.Equal("song", panel.State.FocusedField);
        panel.Keys(field.Build, text: "new ");
        Assert.Equal("/music/new song.mp3", field.Text);
    }

    [Fact]
    public void Ctrl_A_then_Ctrl_X_cuts_everything_to_the_clipboard_and_Ctrl_V_puts_it_back()
    {
        var panel = new PanelHarness();
        var field = new Field("Ünïcødé 東京 🎵.mp3");
        panel.Tap(Centre(Box), field.Build);
        panel.Keys(field.Build, ctrl: true, keys: PanelKey.A);
        panel.Keys(field.Build, ctrl: true, keys: PanelKey.X);
        Assert.Equal("", field.Text);
        Assert.Equal("Ünïcødé 東京 🎵.mp3", panel.Clipboard.Text);
        // The first paste fills the emptied field and the second goes in at the caret behind it,
        // so the text stands there twice: pasting neither selects what it put in nor uses up the
        // clipboard.
        panel.Keys(field.Build, ctrl: true, keys: PanelKey.V);
        panel.Keys(field.Build, ctrl: true, keys: PanelKey.V);
        Assert.Equal("Ünïcødé 東京 🎵.mp3Ünïcødé 東京 🎵.mp3", field.Text);
    }

    [Fact]
    public void Shift_with_arrows_selects_and_Ctrl_C_copies_without_changing_the_text()
    {
        var panel = new PanelHarness();
        var field = new Field("clip.ogg");
        panel.Tap(Centre(Box), field.Build);
        panel.Keys(field.Build, keys: PanelKey.End);
        // Three steps back from the end of "clip.ogg" select "ogg", the anchor staying at the end.
        for (var i = 0; i < 3; i++) panel.Keys(field.Build, shift: true, keys: PanelKey.Left);
        panel.Keys(field.Build, ctrl: true, keys: PanelKey.C);
        Assert.Equal("ogg", panel.Clipboard.Text);
        Assert.Equal("clip.ogg", field.Text);
    }

    [Fact]
    public void Dragging_across_the_text_selects_it()
    {
        var panel = new PanelHarness();
        var field = new Field("abcdefgh");
        // Two characters in puts the anchor at 2, and the move to five characters in puts the
        // caret at 5, so the selection is characters 2 to 4, "cde".
        panel.Press(new Vector2(Box.X + 8 + 2 * 8, Centre(Box).Y), field.Build);
        panel.Move(new Vector2(Box.X + 8 + 5 * 8, Centre(Box).Y), field.Build);
        panel.Release(new Vector2(Box.X + 8 + 5 * 8, Centre(Box).Y), field.Build);
        Assert.Equal("cde", panel.State.Editing.SelectedText);
    }

    [Fact]
    public void Enter_reports_and_gives_the_keys_back_to_the_shortcuts()
    {
        var panel = new PanelHarness();
        var field = new Field("x");
        var spaces = 0;
        void Build(PanelUi ui)
        {
            // The field is built before the shortcut is asked for, within the same frame, so a key
            // it takes must no longer be seen by KeyPressed.
            field.Build(ui);
            if (ui.KeyPressed(PanelKey.Space)) spaces++;
        }
        panel.Tap(Centre(Box), Build);
        // A space comes both as typed text and as a key press: the field takes the text, and the
        // shortcut must not fire as well.
        panel.Keys(Build, text: " ", keys: PanelKey.Space);
        Assert.Equal(0, spaces);
        Assert.Equal("x ", field.Text);
        panel.Keys(Build, keys: PanelKey.Enter);
        Assert.Equal(1, field.Entered);
        Assert.Null(panel.State.FocusedField);
        panel.Keys(Build, keys: PanelKey.Space);
        Assert.Equal(1, spaces);
    }

    [Fact]
    public void A_press_elsewhere_or_Escape_lets_go_of_the_keyboard()
    {
        var panel = new PanelHarness();
        var field = new Field("");
        panel.Tap(Centre(Box), field.Build);
        // The field covers 10 to 410 across and 10 to 42 down, so this point is well outside it.
        panel.Tap(new Vector2(600, 500), field.Build);
        Assert.Null(panel.State.FocusedField);
        panel.Tap(Centre(Box), field.Build);
        panel.Keys(field.Build, keys: PanelKey.Escape);
        Assert.Null(panel.State.FocusedField);
        panel.Keys(field.Build, text: "lost");
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void A_long_text_scrolls_so_the_caret_stays_inside_the_field()
    {
        var panel = new PanelHarness();
        var field = new Field(new string('a', 200));
        panel.Tap(Centre(Box), field.Build);
        panel.Keys(field.Build, keys: PanelKey.End);
        var drawn = panel.Painter.Texts.Last();
        // The text is 200 × 8 = 1600 pixels wide in a field of 400, so the caret can only be
        // inside if the text is drawn starting far left of the field.
        var caretX = drawn.At.X + 200 * 8;
        Assert.InRange(caretX, Box.X, Box.Right);
    }
}
