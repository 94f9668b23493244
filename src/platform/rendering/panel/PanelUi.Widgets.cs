using System.Numerics;
using Raylib_cs;

namespace Velora.Platform.Rendering.Panel;

public sealed partial class PanelUi
{
    /// <summary>The mouse is over <paramref name="r"/>, within the visible part of the panel, and input is open.</summary>
    public bool Hovered(PanelRect r) => !InputBlocked && clip.Contains(Mouse) && r.Contains(Mouse);

    /// <summary>A press began in <paramref name="r"/> and was let go in it this frame.</summary>
    public bool Clicked(PanelRect r) => panel.Input.Released && r.Contains(panel.Input.PressedAt) && Hovered(r);

    public bool Button(PanelRect r, string text, bool selected = false, bool enabled = true, bool primary = false)
    {
        var hovered = enabled && Hovered(r);
        if (hovered) cursor = MouseCursor.PointingHand;
        var pressing = hovered && panel.Input.Down && r.Contains(panel.Input.PressedAt);
        var back = primary || selected
            ? Shade(Style.Accent, pressing ? 0.7f : hovered ? 1f : selected && !primary ? 0.75f : 0.85f)
            : pressing ? Shade(Style.Accent, 0.6f) : hovered ? Style.Hover : Style.Raised;
        if (!enabled) back = Style.Raised with { A = 0.5f };
        Fill(r, back);
        TextIn(r, text, enabled ? Style.Text : Style.Muted, 0.5f, Spacing);
        return enabled && Clicked(r);
    }

    /// <summary>A gallery tile: a picture cropped to fill it, or its title alone, with the title on a band at its foot.</summary>
    public bool Tile(PanelRect r, PanelImage? image, string title, bool selected)
    {
        var hovered = Hovered(r);
        if (hovered) cursor = MouseCursor.PointingHand;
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
        return Clicked(r);
    }

    /// <summary>A row of tabs; returns the index clicked this frame, or <paramref name="selected"/>. Each tab's rectangle is in <paramref name="tabs"/>.</summary>
    public int Tabs(PanelRect r, IReadOnlyList<string> names, int selected, out PanelRect[] tabs)
    {
        tabs = new PanelRect[names.Count];
        var gap = Math.Max(2, Spacing / 2);
        // Each tab as wide as its name, the row's spare width shared out evenly.
        var natural = names.Select(n => Measure(n).X + gap * 2).ToArray();
        var spare = (r.Width - gap * (names.Count - 1) - natural.Sum()) / Math.Max(1, names.Count);
        var chosen = selected;
        var x = r.X;
        for (var i = 0; i < names.Count; i++)
        {
            var tab = tabs[i] = new PanelRect(x, r.Y, Math.Max(1, natural[i] + spare), r.Height);
            x += tab.Width + gap;
            var hovered = Hovered(tab);
            if (hovered) cursor = MouseCursor.PointingHand;
            Fill(tab, i == selected ? Shade(Style.Accent, 0.85f) : hovered ? Style.Hover : Style.Raised);
            TextIn(tab, names[i], i == selected ? Style.Text : Style.Muted, 0.5f, gap / 2);
            if (Clicked(tab)) chosen = i;
        }
        return chosen;
    }

    /// <summary>A box and its text; returns true when clicked (the caller flips the value).</summary>
    public bool Checkbox(PanelRect r, string text, bool value)
    {
        var hovered = Hovered(r);
        if (hovered) cursor = MouseCursor.PointingHand;
        var side = MathF.Round(FontSize * 1.2f);
        var box = new PanelRect(r.X, r.Y + (r.Height - side) / 2, side, side);
        Fill(box, value ? Style.Accent : hovered ? Style.Hover : Style.Raised);
        if (value)
        {
            var a = new Vector2(box.X + side * 0.22f, box.Y + side * 0.52f);
            var b = new Vector2(box.X + side * 0.42f, box.Y + side * 0.72f);
            var c = new Vector2(box.X + side * 0.78f, box.Y + side * 0.3f);
            Raylib.DrawLineEx(a, b, 2.2f * Scale, ToRaylib(Style.Text));
            Raylib.DrawLineEx(b, c, 2.2f * Scale, ToRaylib(Style.Text));
        }
        TextIn(new PanelRect(box.Right + Spacing, r.Y, r.Width - side - Spacing, r.Height), text, Style.Text);
        return Clicked(r);
    }

    public void Progress(PanelRect r, float fraction, string text)
    {
        Fill(r, Style.Raised);
        var filled = r with { Width = r.Width * Math.Clamp(fraction, 0, 1) };
        if (filled.Width >= 1) Fill(filled, Shade(Style.Accent, 0.85f));
        TextIn(r, text, Style.Text, 0.5f, Spacing);
    }

    /// <summary>
    /// A one-line text field: a click gives it the keyboard, typing and Ctrl+V insert at the caret, Left, Right,
    /// Home and End move it, Backspace and Delete take away; Enter, Escape or a click elsewhere lets go. True when
    /// Enter is pressed in it.
    /// </summary>
    public bool TextField(string id, PanelRect r, ref string text, string hint)
    {
        var input = panel.Input;
        var hovered = Hovered(r);
        if (hovered) cursor = MouseCursor.IBeam;
        if (input.Pressed && !InputBlocked)
        {
            if (hovered && input.FocusedField != id) input.Caret = text.Length;
            input.FocusedField = hovered ? id : input.FocusedField == id ? null : input.FocusedField;
        }
        var focused = input.FocusedField == id;
        var entered = focused && Edit(ref text, input);
        if (entered) input.FocusedField = null;   // the keys are the shortcuts' again
        Fill(r, focused ? Style.Hover : Style.Raised);
        if (focused) Outline(r, Style.Accent, 1.5f);
        if (text.Length == 0 && !focused)
        {
            TextIn(r, hint, Style.Muted, 0, Spacing);
            return false;
        }
        var caret = Math.Clamp(input.Caret, 0, text.Length);
        // The caret stays in view: the text scrolls left as far as it must, no further.
        var inner = r.Width - 2 * Spacing - FontSize * 0.5f;
        var first = 0;
        while (first < caret && Measure(text[first..caret]).X > inner) first++;
        var shown = text[first..];
        while (shown.Length > 0 && Measure(shown).X > inner) shown = shown[..^1];
        TextIn(r, shown, Style.Text, 0, Spacing);
        if (focused && (int)(Raylib.GetTime() * 2) % 2 == 0)
        {
            var x = r.X + Spacing + Measure(text[first..caret]).X + 1;
            Fill(new PanelRect(x, r.Y + r.Height * 0.22f, Math.Max(1, Scale), r.Height * 0.56f), Style.Text, rounded: false);
        }
        return entered;
    }

    /// <summary>This frame's keys in the focused field; true when Enter was pressed.</summary>
    private static bool Edit(ref string text, PanelInput input)
    {
        var caret = Math.Clamp(input.Caret, 0, text.Length);
        foreach (var c in input.Typed)
        {
            var typed = char.ConvertFromUtf32(c);
            text = text.Insert(caret, typed);
            caret += typed.Length;
        }
        if (PanelInput.PastePressed)
        {
            var pasted = PanelInput.Clipboard.ReplaceLineEndings("");
            text = text.Insert(caret, pasted);
            caret += pasted.Length;
        }
        if (PanelInput.BackspacePressed && caret > 0) text = text.Remove(--caret, 1);
        if (PanelInput.DeletePressed && caret < text.Length) text = text.Remove(caret, 1);
        if (PanelInput.LeftPressed) caret = Math.Max(0, caret - 1);
        if (PanelInput.RightPressed) caret = Math.Min(text.Length, caret + 1);
        if (PanelInput.HomePressed) caret = 0;
        if (PanelInput.EndPressed) caret = text.Length;
        input.Caret = caret;
        if (PanelInput.KeyPressed(PanelKey.Escape, false)) input.FocusedField = null;
        return PanelInput.KeyPressed(PanelKey.Enter, false);
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
