/*
 * Polls raylib for the mouse, wheel and typed characters once a frame and holds them, so widgets
 * built in that frame read the same values. BeginFrame has to run before those properties are
 * read. Scroll offsets, the focused field, the caret and the press position outlast the frame. The
 * static key members bypass this snapshot and ask raylib at the moment of the call.
 */
using System.Numerics;
using Raylib_cs;

namespace Velora.Platform.Rendering.Panel;

/// <summary>The mouse and keyboard as the panel reads them, with what lasts between frames.</summary>
internal sealed class PanelInput
{
    /// <summary>
    /// Scroll offsets by widget id, matched case-sensitively; two widgets with the same id would
    /// share one offset.
    /// </summary>
    private readonly Dictionary<string, float> scrolls = new(StringComparer.Ordinal);

    public Vector2 Mouse { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }
    public bool Down { get; private set; }

    /// <summary>Where the current press began; a click is a release inside the rectangle the press began in.</summary>
    public Vector2 PressedAt { get; private set; }

    public float Wheel { get; private set; }
    public string? FocusedField { get; set; }

    /// <summary>Where typing goes in the focused field, as a character index; beyond the text means its end.</summary>
    public int Caret { get; set; }
    /// <summary>
    /// Unicode code points, not UTF-16 chars, in typing order. The same list is refilled each
    /// frame, so copy it to keep its contents.
    /// </summary>
    public List<int> Typed { get; } = [];

    public void BeginFrame()
    {
        Mouse = Raylib.GetMousePosition();
        Pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        Released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        Down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Changes only on a press, so it still holds the starting point during a drag and in the
        // frame of the release.
        if (Pressed) PressedAt = Mouse;
        Wheel = Raylib.GetMouseWheelMove();
        Typed.Clear();
        // Raylib queues typed characters and returns 0 once the queue is empty, so several typed
        // within one frame all arrive.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) Typed.Add(c);
    }

    /// <summary>
    /// An id never stored reads as 0.
    /// </summary>
    public float Scroll(string id) => scrolls.GetValueOrDefault(id);

    public void SetScroll(string id, float value) => scrolls[id] = value;

    public static bool KeyPressed(PanelKey key, bool repeat) => Raylib.IsKeyPressed(Map(key)) || repeat && Raylib.IsKeyPressedRepeat(Map(key));

    public static bool Ctrl => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

    public static bool Shift => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    public static bool BackspacePressed => Repeating(KeyboardKey.Backspace);
    public static bool DeletePressed => Repeating(KeyboardKey.Delete);
    public static bool LeftPressed => Repeating(KeyboardKey.Left);
    public static bool RightPressed => Repeating(KeyboardKey.Right);
    public static bool HomePressed => Raylib.IsKeyPressed(KeyboardKey.Home);
    public static bool EndPressed => Raylib.IsKeyPressed(KeyboardKey.End);

    public static bool PastePressed => Ctrl && Raylib.IsKeyPressed(KeyboardKey.V);

    public static string Clipboard => Raylib.GetClipboardText_() ?? "";

    private static bool Repeating(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    private static KeyboardKey Map(PanelKey key) => key switch
    {
        PanelKey.Space => KeyboardKey.Space,
        PanelKey.Left => KeyboardKey.Left,
        PanelKey.Right => KeyboardKey.Right,
        PanelKey.T => KeyboardKey.T,
        PanelKey.E => KeyboardKey.E,
        PanelKey.Delete => KeyboardKey.Delete,
        PanelKey.F1 => KeyboardKey.F1,
        PanelKey.Escape => KeyboardKey.Escape,
        PanelKey.N => KeyboardKey.N,
        PanelKey.O => KeyboardKey.O,
        PanelKey.S => KeyboardKey.S,
        PanelKey.Y => KeyboardKey.Y,
        PanelKey.Z => KeyboardKey.Z,
        _ => KeyboardKey.Enter,
    };
}
