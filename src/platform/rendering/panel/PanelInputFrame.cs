using System.Numerics;

namespace Velora.Platform.Rendering.Panel;

/// <summary>
/// Everything the panel hears in one frame, as data: where the pointer is, what its button did, the wheel, the keys
/// that went down, the text typed and the files dropped. A press and its release can both fall in one frame (a
/// touchpad tap is that short): then <see cref="Pressed"/> and <see cref="Released"/> are both true and
/// <see cref="ButtonDown"/> is false.
/// </summary>
public sealed record PanelInputFrame
{
    public Vector2 Pointer { get; init; }
    public bool ButtonDown { get; init; }
    public bool Pressed { get; init; }
    public bool Released { get; init; }

    /// <summary>Wheel steps this frame, positive away from the person (scrolling up).</summary>
    public float Wheel { get; init; }

    public IReadOnlyList<PanelKeyPress> Keys { get; init; } = [];
    public bool Ctrl { get; init; }
    public bool Shift { get; init; }

    /// <summary>The characters typed this frame, in order.</summary>
    public string Text { get; init; } = "";

    public IReadOnlyList<string> DroppedFiles { get; init; } = [];

    /// <summary>Seconds since the panel started; the caret blinks by it.</summary>
    public double Time { get; init; }

    public bool KeyPressed(PanelKey key, bool repeat = false) => Keys.Any(k => k.Key == key && (repeat || !k.Repeat));
}
