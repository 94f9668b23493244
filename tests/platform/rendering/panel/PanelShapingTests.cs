/*
 * Checks which texts reach the painter's list of shaped texts, for labels and for a text field.
 * Every text must arrive at the painter unchanged, and only the way it is drawn differs. The field
 * test runs over several frames, because a tap turns the field from showing its text to editing
 * it.
 */
using Velora.Platform.Rendering.Panel;

namespace Velora.Tests.Platform.Rendering.Panel;

public sealed class PanelShapingTests
{
    /// <summary>Texts the baked fonts draw glyph by glyph, and those they would show wrong: backwards, unjoined or as boxes.</summary>
    [Theory]
    [InlineData("Happy birthday Anna!", false)]
    [InlineData("Ünïcødé, Привет, Γειά", false)]
    [InlineData("生日快乐", false)]
    [InlineData("Now: שלום Anna", true)]
    [InlineData("عيد ميلاد سعيد", true)]
    [InlineData("नमस्ते", true)]
    [InlineData("From all of us 🎉", true)]
    public void A_label_is_shaped_only_where_glyph_by_glyph_would_show_it_wrong(string text, bool shaped)
    {
        var panel = new PanelHarness();
        panel.Frame(ui => ui.TextIn(new PanelRect(0, 0, 400, 30), text, ui.Style.Text));
        Assert.Equal(text, Assert.Single(panel.Painter.Texts).Text);
        Assert.Equal(shaped, panel.Painter.Shaped.Contains(text));
    }

    [Fact]
    public void A_field_of_Hebrew_is_shaped_until_it_is_edited_then_drawn_as_typed()
    {
        var panel = new PanelHarness();
        var box = new PanelRect(10, 10, 300, 32);
        var text = "שלום Anna";
        void Build(PanelUi ui) => ui.TextField("words", box, ref text, "text");

        panel.Frame(Build);
        Assert.Equal([text], panel.Painter.Shaped);

        // Emptied so that the check below covers only the frames from the tap on.
        panel.Painter.Shaped.Clear();
        panel.Tap(PanelHarness.Centre(box), Build);
        panel.Frame(Build);
        Assert.Empty(panel.Painter.Shaped);
        Assert.Equal(text, panel.Painter.Texts[^1].Text);
    }
}
