/*
 * The tests build one nested layout through PanelHarness and feed it wheel turns, presses and
 * moves as data. Each frame rebuilds the whole layout, while the scroll offsets live in the
 * harness's PanelState under the region names, so what one frame does shows in the next. Positions
 * to aim at come from the Marks of an earlier frame, which is why each pointer test first runs a
 * frame without input.
 */
using System.Numerics;
using Velora.Platform.Rendering.Panel;

namespace Velora.Tests.Platform.Rendering.Panel;

/// <summary>Scroll regions: the wheel, nesting, a draggable thumb, and what is marked while scrolled out.</summary>
public class PanelScrollTests
{
    private const int Rows = 40;

    /// <summary>An outer region 300 pixels high with 40 rows, holding an inner region 100 high with 40 rows of its own.</summary>
    private static void Nested(PanelUi ui)
    {
        ui.BeginArea(new PanelRect(0, 0, 400, 600));
        ui.BeginScroll("outer", 300);
        // The inner region opens while the outer one is still open, so it takes up the top of the
        // outer content and scrolls along with it.
        ui.BeginScroll("inner", 100);
        for (var i = 0; i < Rows; i++) ui.Mark($"inner-{i}", ui.Next(24));
        ui.EndScroll();
        for (var i = 0; i < Rows; i++) ui.Mark($"outer-{i}", ui.Next(24));
        ui.EndScroll();
    }

    [Fact]
    public void The_wheel_scrolls_the_inner_region_first_and_the_outer_one_once_the_inner_is_at_its_end()
    {
        var panel = new PanelHarness();
        var ui = panel.Frame(Nested);
        var inside = PanelHarness.Centre(ui.Marks["inner-0"]);
        panel.Wheel(inside, -1, Nested);
        Assert.True(panel.State.Scroll("inner") > 0);
        Assert.Equal(0, panel.State.Scroll("outer"));

        // Stops at the first notch that moves the outer region, or after 100 notches so that a
        // failure ends the loop.
        for (var i = 0; i < 100 && panel.State.Scroll("outer") == 0; i++) panel.Wheel(inside, -1, Nested);
        Assert.True(panel.State.Scroll("outer") > 0);
        // Each row takes 24 pixels and a spacing of 8, the last one included: 40 × 32 − 100 =
        // 1180.
        var innerMost = Rows * (24 + 8) - 100;
        Assert.Equal(innerMost, panel.State.Scroll("inner"));
    }

    [Fact]
    public void Rows_scrolled_out_of_view_are_not_marked()
    {
        var panel = new PanelHarness();
        var before = panel.Frame(Nested);
        Assert.Contains("outer-0", before.Marks.Keys);
        Assert.DoesNotContain($"outer-{Rows - 1}", before.Marks.Keys);
        panel.State.SetScroll("outer", 10_000);
        // 10,000 is far past the end, so the marks are read one frame later, once the offset can
        // have been brought back into range.
        panel.Frame(Nested);
        var after = panel.Frame(Nested);
        Assert.DoesNotContain("outer-0", after.Marks.Keys);
        Assert.Contains($"outer-{Rows - 1}", after.Marks.Keys);
    }

    [Fact]
    public void Dragging_the_thumb_to_the_bottom_scrolls_to_the_end_and_back_to_the_top()
    {
        var panel = new PanelHarness();
        var thumb = panel.Frame(Nested).Marks["scroll-thumb-outer"];
        var grab = PanelHarness.Centre(thumb);
        panel.Press(grab, Nested);
        panel.Move(grab + new Vector2(0, 1000), Nested);
        var most = panel.State.Scroll("outer");
        Assert.True(most > 0);
        // The pointer returns to 10 pixels below where it grabbed: the offset must follow that
        // distance and not stay at the end.
        panel.Move(grab + new Vector2(0, 10), Nested);
        var part = panel.State.Scroll("outer");
        Assert.InRange(part, 1, most - 1);
        panel.Move(grab - new Vector2(0, 1000), Nested);
        panel.Release(grab - new Vector2(0, 1000), Nested);
        Assert.Equal(0, panel.State.Scroll("outer"));
    }

    [Fact]
    public void A_press_on_the_thumb_clicks_nothing_beneath_it()
    {
        var panel = new PanelHarness();
        var clicked = 0;
        void Build(PanelUi ui)
        {
            // The backdrop covers the same area and is asked after the regions, so the thumb has
            // first claim on the press.
            Nested(ui);
            if (ui.Clicked(new PanelRect(0, 0, 400, 600), "backdrop")) clicked++;
        }
        var thumb = panel.Frame(Build).Marks["scroll-thumb-outer"];
        panel.Tap(PanelHarness.Centre(thumb), Build);
        Assert.Equal(0, clicked);
    }
}
