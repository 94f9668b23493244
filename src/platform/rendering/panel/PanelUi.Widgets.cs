using System.Numerics;

namespace Velora.Platform.Rendering.Panel;

public sealed partial class PanelUi
{
    /// <summary>The mouse is over <paramref name="r"/>, within the visible part of the panel, and input is open.</summary>
    public bool Hovered(PanelRect r) => !InputBlocked && clip.Contains(Mouse) && r.Contains(Mouse);

    /// <summary>
    /// A click on an area that is no widget of its own (a backdrop that closes a popup, say): the press began there
    /// and came up there. <paramref name="id"/> names it among the frame's controls; by default the rectangle does.
    /// </summary>
    public bool Clicked(PanelRect r, string? id = null) => Interact(ControlId(id ?? $"area {r}"), r).Clicked;

    /// <summary>A button; true when clicked. <paramref name="id"/> tells apart buttons with the same text (by default the text does, then the order).</summary>
    public bool Button(PanelRect r, string text, bool selected = false, bool enabled = true, bool primary = false, string? id = null)
    {
        var (hovered, pressing, clicked) = Interact(ControlId(id ?? "button " + text), r, enabled);
        if (hovered) cursor = PanelCursor.PointingHand;
        var back = primary || selected
            ? Shade(Style.Accent, pressing ? 0.7f : hovered ? 1f : selected && !primary ? 0.75f : 0.85f)
            : pressing ? Shade(Style.Accent, 0.6f) : hovered ? Style.Hover : Style.Raised;
        if (!enabled) back = Style.Raised with { A = 0.5f };
        Fill(r, back);
        TextIn(r, text, enabled ? Style.Text : Style.Muted, 0.5f, Spacing);
        return clicked;
    }

    /// <summary>
    /// A horizontal slider over 0 to 1: a press on it or a drag from it sets <paramref name="value"/> from the
    /// pointer's place. True in each frame the value changed; <see cref="SliderHeld"/> tells whether the drag goes on.
    /// </summary>
    public bool Slider(PanelRect r, ref float value, string id)
    {
        var controlId = ControlId("slider " + id);
        var (hovered, pressing, clicked) = Interact(controlId, r);
        if (hovered || pressing) cursor = PanelCursor.PointingHand;
        var changed = false;
        if ((pressing || clicked) && r.Width > 0)
        {
            var at = Math.Clamp((Mouse.X - r.X) / r.Width, 0, 1);
            changed = at != value;
            value = at;
        }
        var track = new PanelRect(r.X, r.Y + r.Height * 0.4f, r.Width, r.Height * 0.2f);
        Fill(track, Style.Raised);
        var shown = Math.Clamp(value, 0, 1);
        if (shown * r.Width >= 1) Fill(track with { Width = r.Width * shown }, Shade(Style.Accent, hovered || pressing ? 1f : 0.85f));
        var knob = r.Height * 0.55f;
        Fill(new PanelRect(r.X + r.Width * shown - knob / 2, r.Y + (r.Height - knob) / 2, knob, knob), hovered || pressing ? Style.Text : Style.Muted);
        return changed;
    }

    /// <summary>The slider named <paramref name="id"/> is being dragged.</summary>
    public bool SliderHeld(string id) => state.Active == "slider " + id && input.ButtonDown;

    /// <summary>A gallery tile: a picture cropped to fill it, or its title alone, with the title on a band at its foot.</summary>
    public bool Tile(PanelRect r, PanelImage? image, string title, bool selected, string? id = null)
    {
        var (hovered, _, clicked) = Interact(ControlId(id ?? "tile " + title), r);
        if (hovered) cursor = PanelCursor.PointingHand;
        Fill(r, hovered ? Style.Hover : Style.Raised);
        if (image != null) Picture(image, r, crop: true);
        var band = MathF.Round(FontSize * 1.6f);
        var foot = new PanelRect(r.X, r.Bottom - band, r.Width, band);
        Fill(foot, new Color(0.05f, 0.05f, 0.07f, image != null ? 0.75f : 0));
        if (image == null)
        {
            // Without a picture the title fills the tile, wrapped.
            var lines = Wrap(title, r.Width - 2 * Spacing).ToArray();
            var lineHeight = FontSize * 1.2f;
            var top = r.Y + (r.Height - lines.Length * lineHeight) / 2;
            for (var i = 0; i < lines.Length; i++)
                TextIn(new PanelRect(r.X, top + i * lineHeight, r.Width, lineHeight), lines[i], Style.Text, 0.5f, Spacing / 2);
        }
        else TextIn(foot, title, Style.Text, 0.5f, Spacing / 2);
        if (selected) Outline(r, Style.Accent, 2.5f);
        else if (hovered) Outline(r, Style.Muted, 1);
        return clicked;
    }

    /// <summary>A row of tabs; returns the index clicked this frame, or <paramref name="selected"/>. Each tab's rectangle is in <paramref name="tabs"/>.</summary>
    public int Tabs(PanelRect r, IReadOnlyList<string> names, int selected, out PanelRect[] tabs, string id = "tabs")
    {
        tabs = new PanelRect[names.Count];
        var gap = Math.Max(2, Spacing / 2);
        // Each tab as wide as its name, the row's spare width shared out evenly.
        var natural = names.Select(n => Measure(n).X + gap * 2).ToArray();
        var spare = (r.Width - gap * (names.Count - 1) - natural.Sum()) / Math.Max(1, names.Count);
        var chosen = selected;
        var groupId = ControlId(id);
        var x = r.X;
        for (var i = 0; i < names.Count; i++)
        {
            var tab = tabs[i] = new PanelRect(x, r.Y, Math.Max(1, natural[i] + spare), r.Height);
            x += tab.Width + gap;
            var (hovered, _, clicked) = Interact($"{groupId}/{names[i]}", tab);
            if (hovered) cursor = PanelCursor.PointingHand;
            Fill(tab, i == selected ? Shade(Style.Accent, 0.85f) : hovered ? Style.Hover : Style.Raised);
            TextIn(tab, names[i], i == selected ? Style.Text : Style.Muted, 0.5f, gap / 2);
            if (clicked) chosen = i;
        }
        return chosen;
    }

    /// <summary>A box and its text; returns true when clicked (the caller flips the value).</summary>
    public bool Checkbox(PanelRect r, string text, bool value, string? id = null)
    {
        var (hovered, _, clicked) = Interact(ControlId(id ?? "checkbox " + text), r);
        if (hovered) cursor = PanelCursor.PointingHand;
        var side = MathF.Round(FontSize * 1.2f);
        var box = new PanelRect(r.X, r.Y + (r.Height - side) / 2, side, side);
        Fill(box, value ? Style.Accent : hovered ? Style.Hover : Style.Raised);
        if (value)
        {
            var a = new Vector2(box.X + side * 0.22f, box.Y + side * 0.52f);
            var b = new Vector2(box.X + side * 0.42f, box.Y + side * 0.72f);
            var c = new Vector2(box.X + side * 0.78f, box.Y + side * 0.3f);
            Line(a, b, 2.2f, Style.Text);
            Line(b, c, 2.2f, Style.Text);
        }
        TextIn(new PanelRect(box.Right + Spacing, r.Y, r.Width - side - Spacing, r.Height), text, Style.Text);
        return clicked;
    }

    public void Progress(PanelRect r, float fraction, string text)
    {
        Fill(r, Style.Raised);
        var filled = r with { Width = r.Width * Math.Clamp(fraction, 0, 1) };
        if (filled.Width >= 1) Fill(filled, Shade(Style.Accent, 0.85f));
        TextIn(r, text, Style.Text, 0.5f, Spacing);
    }
}
