/*
 * Checks labels, buttons and tabs by building them in a callback for each frame and counting what
 * they report. A click is made of a press and a release that may fall in different frames, so the
 * layout is built again for each, and the state in the harness remembers which control was
 * pressed. The tests vary what lies between the two: nothing, a moved layout, another control, or
 * a twin with the same text.
 */
using System.Numerics;
using Velora.Platform.Rendering.Panel;
using static Velora.Tests.Platform.Rendering.Panel.PanelHarness;

namespace Velora.Tests.Platform.Rendering.Panel;

/// <summary>The panel's widgets driven with input as data, frame by frame, without a window.</summary>
public class PanelWidgetTests
{
    /// <summary>
    /// First spans 20 to 52 down and Second 60 to 92, so they never overlap and the centre of one
    /// is outside the other.
    /// </summary>
    private static readonly PanelRect First = new(20, 20, 120, 32);
    private static readonly PanelRect Second = new(20, 60, 120, 32);

    /// <summary>The painter measures each character as 8 pixels: a label is cut to the longest beginning that fits with "…".</summary>
    [Theory]
    [InlineData("short", 100, "short")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 100, "abcdefghijk…")]
    [InlineData("abcdefghijklm", 104, "abcdefghijklm")]
    [InlineData("abcdefghijklmn", 104, "abcdefghijkl…")]
    [InlineData("👨‍👩‍👧 family 👨‍👩‍👧 picnic", 40, "👨‍👩‍👧 fa…")]
    [InlineData("ab", 4, "")]
    public void A_label_too_long_for_its_box_is_cut_at_a_character_with_an_ellipsis(string text, float width, string shown)
    {
        var panel = new PanelHarness();
        panel.Frame(ui => ui.TextIn(new PanelRect(0, 0, width, 30), text, ui.Style.Text));
        // A width of 100 holds 12 characters, so 11 letters and the ellipsis; 104 holds 13
        // exactly. The joined family counts as one character, which makes five in 40 pixels. At 4
        // not even the ellipsis fits, and an empty text is still drawn.
        Assert.Equal(shown, Assert.Single(panel.Painter.Texts).Text);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_clicks_a_button()
    {
        var panel = new PanelHarness();
        var clicks = 0;
        panel.Tap(Centre(First), ui => { if (ui.Button(First, "Simple")) clicks++; });
        // A frame without input must not report the same click again, so the count stays at 1.
        panel.Frame(ui => { if (ui.Button(First, "Simple")) clicks++; });
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_control_pressed_gets_the_click_even_when_the_layout_moves_under_the_pointer()
    {
        // A message shown between press and release pushes the buttons down by one row.
        var panel = new PanelHarness();
        var clicked = new List<string>();
        void Layout(PanelUi ui, bool moved)
        {
            // The shift is 60 − 20 = 40, so at the release Song spans 60 to 92 while the pointer
            // is still at 36, over no button. Song gets the click because it was the one pressed.
            var offset = moved ? Second.Y - First.Y : 0;
            if (ui.Button(First with { Y = First.Y + offset }, "Song")) clicked.Add("Song");
            if (ui.Button(Second with { Y = Second.Y + offset }, "Picture")) clicked.Add("Picture");
        }
        panel.Press(Centre(First), ui => Layout(ui, moved: false));
        panel.Release(Centre(First), ui => Layout(ui, moved: true));
        Assert.Equal(["Song"], clicked);
    }

    [Fact]
    public void A_release_over_another_control_clicks_neither()
    {
        var panel = new PanelHarness();
        var clicked = new List<string>();
        void Layout(PanelUi ui)
        {
            if (ui.Button(First, "A")) clicked.Add("A");
            if (ui.Button(Second, "B")) clicked.Add("B");
        }
        panel.Press(Centre(First), Layout);
        panel.Move(Centre(Second), Layout);
        panel.Release(Centre(Second), Layout);
        Assert.Empty(clicked);
    }

    [Fact]
    public void Buttons_with_the_same_text_are_told_apart()
    {
        var panel = new PanelHarness();
        var clicked = new List<int>();
        void Layout(PanelUi ui)
        {
            // With equal texts the label alone cannot identify the button. The second one is
            // pressed, so a mix-up would show as 1 or as two entries.
            if (ui.Button(First, "None")) clicked.Add(1);
            if (ui.Button(Second, "None")) clicked.Add(2);
        }
        panel.Press(Centre(Second), Layout);
        panel.Release(Centre(Second), Layout);
        Assert.Equal([2], clicked);
    }

    [Fact]
    public void A_disabled_button_and_one_under_a_popup_take_no_click()
    {
        var panel = new PanelHarness();
        var clicks = 0;
        panel.Tap(Centre(First), ui => { if (ui.Button(First, "Export", enabled: false)) clicks++; });
        // The block is set before the button is built, and it applies to this frame alone since
        // the harness makes a new PanelUi each time.
        panel.Tap(Centre(First), ui => { ui.InputBlocked = true; if (ui.Button(First, "Export")) clicks++; });
        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_tab_clicked_is_the_one_chosen(int tab)
    {
        var panel = new PanelHarness();
        var names = new[] { "Particles", "Lights", "Waves" };
        var row = new PanelRect(0, 0, 600, 32);
        // Starts at the one tab that no case clicks, so the click has to change it.
        var chosen = 1;
        PanelRect[] rects = [];
        // This frame is only there to learn where the tabs lie; the tap in the next one aims at
        // those rectangles.
        panel.Frame(ui => chosen = ui.Tabs(row, names, chosen, out rects));
        panel.Tap(Centre(rects[tab]), ui => chosen = ui.Tabs(row, names, chosen, out rects));
        Assert.Equal(tab, chosen);
        // Every tab gets its own slice of the row, side by side.
        Assert.All(rects.Zip(rects.Skip(1)), pair => Assert.True(pair.First.Right <= pair.Second.X));
    }

    [Fact]
    public void A_press_beside_the_controls_is_seen_as_outside_them()
    {
        var panel = new PanelHarness();
        // Read after the frame has ended, when the controls have been built and could claim the
        // press.
        var outside = panel.Tap(new Vector2(500, 500), ui => ui.Button(First, "Song")).PressedOutsideControls;
        var onButton = panel.Tap(Centre(First), ui => ui.Button(First, "Song")).PressedOutsideControls;
        Assert.True(outside);
        Assert.False(onButton);
    }
}
