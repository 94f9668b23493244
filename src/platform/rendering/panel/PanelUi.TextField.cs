namespace Velora.Platform.Rendering.Panel;

public sealed partial class PanelUi
{
    /// <summary>
    /// A one-line text field. A press gives it the keyboard and puts the caret under the pointer, dragging selects;
    /// typing replaces the selection; Left, Right, Home and End move (with Shift they select), Backspace and Delete
    /// take away, Ctrl+A selects all, Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste. All of it by whole characters.
    /// Enter, Escape or a press elsewhere lets go. True when Enter is pressed in it.
    /// </summary>
    public bool TextField(string id, PanelRect r, ref string text, string hint)
    {
        var editing = state.Editing;
        var (hovered, pressing, _) = Interact(ControlId("field " + id), r);
        if (hovered) cursor = PanelCursor.IBeam;
        var inner = r.Inset(Spacing) with { Y = r.Y, Height = r.Height };
        if (input.Pressed && !InputBlocked)
        {
            if (hovered && state.FocusedField != id)
            {
                state.FocusedField = id;
                editing.Text = text;
                editing.MoveTo(text.Length);
            }
            else if (!hovered && state.FocusedField == id) state.FocusedField = null;
        }
        var focused = state.FocusedField == id;
        var entered = false;
        if (focused)
        {
            if (editing.Text != text) editing.Text = text;
            var shift = state.FieldShift(id);
            if (pressing || hovered && input.Pressed) editing.MoveTo(IndexAt(text, Mouse.X - inner.X + shift), extend: pressing && !input.Pressed);
            entered = Edit(editing);
            text = editing.Text;
            if (entered || input.KeyPressed(PanelKey.Escape)) state.FocusedField = null;   // the keys are the shortcuts' again
        }
        Fill(r, focused ? Style.Hover : Style.Raised);
        if (focused) Outline(r, Style.Accent, 1.5f);
        if (text.Length == 0 && !focused)
        {
            TextIn(r, hint, Style.Muted, 0, Spacing);
            return entered;
        }
        DrawFieldText(id, inner, text, focused);
        return entered;
    }

    /// <summary>Whether the field <paramref name="id"/> has the keyboard.</summary>
    public bool HasKeyboard(string id) => state.FocusedField == id;

    /// <summary>This frame's keys and typing in the focused field; true when Enter was pressed.</summary>
    private bool Edit(TextEditing editing)
    {
        var shift = input.Shift;
        if (input.Ctrl)
        {
            if (input.KeyPressed(PanelKey.A)) editing.SelectAll();
            if (input.KeyPressed(PanelKey.C) && editing.HasSelection) clipboard.Text = editing.SelectedText;
            if (input.KeyPressed(PanelKey.X) && editing.HasSelection) clipboard.Text = editing.Cut();
            if (input.KeyPressed(PanelKey.V)) editing.Insert(clipboard.Text);
        }
        if (input.Text.Length > 0) editing.Insert(input.Text);
        if (input.KeyPressed(PanelKey.Backspace, repeat: true)) editing.Backspace();
        if (input.KeyPressed(PanelKey.Delete, repeat: true)) editing.Delete();
        if (input.KeyPressed(PanelKey.Left, repeat: true)) editing.Left(shift);
        if (input.KeyPressed(PanelKey.Right, repeat: true)) editing.Right(shift);
        if (input.KeyPressed(PanelKey.Home)) editing.Home(shift);
        if (input.KeyPressed(PanelKey.End)) editing.End(shift);
        return input.KeyPressed(PanelKey.Enter);
    }

    /// <summary>The text, shifted left just enough to keep the caret in view, with the selection and the caret when focused.</summary>
    private void DrawFieldText(string id, PanelRect inner, string text, bool focused)
    {
        var editing = state.Editing;
        var shift = state.FieldShift(id);
        if (focused)
        {
            var caretX = painter.Measure(text[..editing.Caret]).X;
            var room = Math.Max(1, inner.Width - FontSize * 0.5f);
            if (caretX - shift > room) shift = caretX - room;
            if (caretX < shift) shift = caretX;
        }
        shift = Math.Clamp(shift, 0, Math.Max(0, painter.Measure(text).X - inner.Width + FontSize * 0.5f));
        if (!focused) shift = 0;
        state.SetFieldShift(id, shift);

        var fieldClip = Intersect(clip, inner);
        painter.PushClip(fieldClip);
        var y = inner.Y + (inner.Height - FontSize) / 2;
        if (focused && editing.HasSelection)
        {
            var from = inner.X - shift + painter.Measure(text[..editing.SelectionStart]).X;
            var to = inner.X - shift + painter.Measure(text[..editing.SelectionEnd]).X;
            Fill(new PanelRect(from, y, to - from, FontSize), Style.Accent with { A = 0.45f }, rounded: false);
        }
        // Glyph by glyph while it is edited, so the caret and the selection fall between the characters as typed;
        // set in display order, joined, once it is not.
        if (focused) painter.Text(new System.Numerics.Vector2(inner.X - shift, y), text, Style.Text);
        else Text(new System.Numerics.Vector2(inner.X, y), text, Style.Text);
        if (focused && (int)(input.Time * 2) % 2 == 0)
        {
            var x = inner.X - shift + painter.Measure(text[..editing.Caret]).X;
            Fill(new PanelRect(x, inner.Y + inner.Height * 0.22f, Math.Max(1, Scale), inner.Height * 0.56f), Style.Text, rounded: false);
        }
        painter.PopClip();
    }

    /// <summary>The character boundary nearest <paramref name="x"/> pixels into the text.</summary>
    private int IndexAt(string text, float x)
    {
        var bounds = TextEditing.Boundaries(text);
        var best = 0;
        var bestDistance = float.MaxValue;
        foreach (var b in bounds)
        {
            var distance = Math.Abs(painter.Measure(text[..b]).X - x);
            if (distance < bestDistance)
            {
                best = b;
                bestDistance = distance;
            }
        }
        return best;
    }
}
