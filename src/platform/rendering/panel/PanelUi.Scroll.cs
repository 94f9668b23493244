namespace Velora.Platform.Rendering.Panel;

public sealed partial class PanelUi
{
    private readonly Stack<ScrollScope> scrolls = new();
    private bool wheelTaken;

    private sealed record ScrollScope(string Id, PanelRect View, float ContentTop, PanelRect OuterArea, PanelRect OuterClip, float Gutter);

    /// <summary>
    /// Rows after this scroll inside the next <paramref name="height"/> pixels until <see cref="EndScroll"/>. Regions
    /// nest; the wheel scrolls the innermost one under the pointer that can still move that way, and the thumb at
    /// the right can be dragged. The outermost region reaches into the area's padding, where its thumb runs; one
    /// inside it keeps a gutter of its own for the thumb.
    /// </summary>
    public void BeginScroll(string id, float height)
    {
        var nested = scrolls.Count > 0;
        var margin = nested ? 0 : Padding;
        var gutter = nested ? ThumbWidth + Spacing : 0;
        var view = new PanelRect(area.X - margin, cursorY, area.Width + 2 * margin, Math.Max(0, height));
        var offset = state.Scroll(id);
        scrolls.Push(new ScrollScope(id, view, cursorY, area, clip, gutter));
        area = new PanelRect(view.X + margin, view.Y, view.Width - 2 * margin - gutter, area.Height);
        cursorY -= offset;
        clip = Intersect(clip, view);
        painter.PushClip(clip);
    }

    public void EndScroll()
    {
        if (!scrolls.TryPop(out var s)) return;
        painter.PopClip();
        clip = s.OuterClip;
        area = s.OuterArea;
        var offset = state.Scroll(s.Id);
        var contentHeight = cursorY + offset - s.ContentTop;
        var most = Math.Max(0, contentHeight - s.View.Height);

        if (!wheelTaken && input.Wheel != 0 && !InputBlocked && clip.Contains(Mouse) && s.View.Contains(Mouse))
        {
            var moved = Math.Clamp(offset - input.Wheel * ControlHeight * 3, 0, most);
            // A region at its end in that direction lets the wheel through to the one around it.
            wheelTaken = moved != offset;
            offset = moved;
        }
        offset = Thumb(s, Math.Clamp(offset, 0, most), most, contentHeight);
        state.SetScroll(s.Id, Math.Clamp(offset, 0, most));
        cursorY = s.View.Bottom + Spacing;
    }

    private float ThumbWidth => MathF.Round(6 * Scale);

    /// <summary>Draws the thumb and lets it be dragged; a press on its track jumps there first. Returns the new offset.</summary>
    private float Thumb(ScrollScope s, float offset, float most, float contentHeight)
    {
        if (most <= 0) return offset;
        var height = Math.Max(ControlHeight, s.View.Height * s.View.Height / contentHeight);
        var travel = Math.Max(1, s.View.Height - height);
        var track = new PanelRect(s.View.Right - ThumbWidth - 2 * Scale, s.View.Y, ThumbWidth, s.View.Height);
        var thumb = track with { Y = s.View.Y + travel * (offset / most), Height = height };
        var (hovered, pressing, _) = Interact("scroll thumb " + s.Id, track);
        if (hovered && input.Pressed)
        {
            if (!thumb.Contains(Mouse)) offset = Math.Clamp((Mouse.Y - s.View.Y - height / 2) / travel * most, 0, most);
            state.ThumbGrab = (Mouse.Y, offset);
        }
        else if (pressing) offset = Math.Clamp(state.ThumbGrab.Offset + (Mouse.Y - state.ThumbGrab.PointerY) / travel * most, 0, most);
        thumb = thumb with { Y = s.View.Y + travel * (offset / most) };
        if (hovered) cursor = PanelCursor.PointingHand;
        Fill(thumb, hovered || pressing ? Style.Muted : Style.Hover);
        Mark("scroll-thumb-" + s.Id, thumb);
        return offset;
    }

    private static PanelRect Intersect(PanelRect a, PanelRect b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        return new PanelRect(x, y, Math.Max(0, Math.Min(a.Right, b.Right) - x), Math.Max(0, Math.Min(a.Bottom, b.Bottom) - y));
    }
}
