namespace Velora.Platform.Rendering.Panel;

/// <summary>
/// What the panel remembers between frames: the control a press began on, the text field with the keyboard and
/// its editing, scroll offsets and a scroll thumb being dragged.
/// </summary>
public sealed class PanelState
{
    private readonly Dictionary<string, float> scrolls = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> fieldShifts = new(StringComparer.Ordinal);

    /// <summary>The control the current press began on; it alone gets the click, wherever the layout has moved it.</summary>
    public string? Active { get; internal set; }

    /// <summary>Where the active control was when the press began.</summary>
    internal PanelRect ActiveRect { get; set; }

    public string? FocusedField { get; internal set; }

    /// <summary>The focused field's text, caret and selection.</summary>
    public TextEditing Editing { get; } = new();

    /// <summary>A thumb drag: the pointer's height and the offset when it began.</summary>
    internal (float PointerY, float Offset) ThumbGrab { get; set; }

    public float Scroll(string id) => scrolls.GetValueOrDefault(id);

    public void SetScroll(string id, float offset) => scrolls[id] = offset;

    /// <summary>How far a field's text is shifted left to keep its caret in view.</summary>
    internal float FieldShift(string id) => fieldShifts.GetValueOrDefault(id);

    internal void SetFieldShift(string id, float shift) => fieldShifts[id] = shift;
}
