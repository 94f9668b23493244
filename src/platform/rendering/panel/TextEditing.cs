using System.Globalization;

namespace Velora.Platform.Rendering.Panel;

/// <summary>
/// A line of text being edited: the caret and the selection's other end move by whole characters as a person sees
/// them (a letter with its accents, an emoji with its joiners), never inside one. Indices are UTF-16 positions.
/// </summary>
public sealed class TextEditing
{
    private string text = "";

    public string Text
    {
        get => text;
        set
        {
            text = value.ReplaceLineEndings("");
            Caret = Snap(Caret);
            Anchor = Snap(Anchor);
        }
    }

    public int Caret { get; private set; }

    /// <summary>Where the selection began; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor { get; private set; }

    public bool HasSelection => Caret != Anchor;
    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);
    public string SelectedText => text[SelectionStart..SelectionEnd];

    /// <summary>The caret at <paramref name="index"/> (snapped back to a character's start); with extend, the selection grows to it.</summary>
    public void MoveTo(int index, bool extend = false)
    {
        Caret = Snap(index);
        if (!extend) Anchor = Caret;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = text.Length;
    }

    /// <summary>One character left; without extend a selection collapses to its left end instead.</summary>
    public void Left(bool extend)
    {
        if (HasSelection && !extend) MoveTo(SelectionStart);
        else MoveTo(Previous(text, Caret), extend);
    }

    public void Right(bool extend)
    {
        if (HasSelection && !extend) MoveTo(SelectionEnd);
        else MoveTo(Next(text, Caret), extend);
    }

    public void Home(bool extend) => MoveTo(0, extend);

    public void End(bool extend) => MoveTo(text.Length, extend);

    /// <summary>Puts <paramref name="typed"/> in place of the selection, or at the caret; line breaks are left out.</summary>
    public void Insert(string typed)
    {
        typed = typed.ReplaceLineEndings("");
        var start = SelectionStart;
        text = text.Remove(start, SelectionEnd - start).Insert(start, typed);
        // A combining mark typed joins the character it follows, so the caret goes after the whole of it.
        var end = start + typed.Length;
        MoveTo(Boundaries(text).First(b => b >= end));
    }

    /// <summary>Takes away the selection, or the character before the caret.</summary>
    public void Backspace()
    {
        if (!HasSelection) Anchor = Previous(text, Caret);
        DeleteSelection();
    }

    /// <summary>Takes away the selection, or the character after the caret.</summary>
    public void Delete()
    {
        if (!HasSelection) Anchor = Next(text, Caret);
        DeleteSelection();
    }

    /// <summary>Takes the selection out and hands it back ("" when nothing is selected).</summary>
    public string Cut()
    {
        var taken = SelectedText;
        DeleteSelection();
        return taken;
    }

    /// <summary>The index of every character's start, and the text's end.</summary>
    public static IReadOnlyList<int> Boundaries(string text)
    {
        var bounds = new List<int> { 0 };
        for (var i = 0; i < text.Length;)
        {
            i += StringInfo.GetNextTextElementLength(text, i);
            bounds.Add(i);
        }
        return bounds;
    }

    private void DeleteSelection()
    {
        var start = SelectionStart;
        text = text.Remove(start, SelectionEnd - start);
        MoveTo(start);
    }

    private int Snap(int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        return Boundaries(text).Last(b => b <= index);
    }

    private static int Previous(string text, int index) => Boundaries(text).LastOrDefault(b => b < index);

    private static int Next(string text, int index) => Boundaries(text).FirstOrDefault(b => b > index, text.Length);
}
