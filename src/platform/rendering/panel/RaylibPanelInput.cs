using System.Text;
using Raylib_cs;
using Velora.Platform.UI;

namespace Velora.Platform.Rendering.Panel;

/// <summary>
/// Reads raylib's window input into one <see cref="PanelInputFrame"/> per shown frame. Raylib keeps the button's
/// state only as it is when a frame is shown, so a press and release between two frames would be lost; the X
/// server's raw events (<see cref="X11RawButtons"/>) still tell of it, and it becomes a press and release in one
/// frame when the window has the focus and the pointer. Keys come from raylib's queue of presses, not from their
/// state, for the same reason: a quick Enter is down and up within one frame. A modifier counts as held in a frame
/// when it went down, stayed down or came up in it: a quick Ctrl+A lets go of Ctrl in the frame A arrives.
/// </summary>
internal sealed class RaylibPanelInput(X11RawButtons? rawButtons) : IDisposable
{
    private static readonly (KeyboardKey Raylib, PanelKey Panel)[] Keys =
    [
        (KeyboardKey.Space, PanelKey.Space), (KeyboardKey.Left, PanelKey.Left), (KeyboardKey.Right, PanelKey.Right),
        (KeyboardKey.Up, PanelKey.Up), (KeyboardKey.Down, PanelKey.Down),
        (KeyboardKey.Home, PanelKey.Home), (KeyboardKey.End, PanelKey.End), (KeyboardKey.Backspace, PanelKey.Backspace),
        (KeyboardKey.Delete, PanelKey.Delete), (KeyboardKey.Enter, PanelKey.Enter), (KeyboardKey.KpEnter, PanelKey.Enter),
        (KeyboardKey.Escape, PanelKey.Escape), (KeyboardKey.Tab, PanelKey.Tab), (KeyboardKey.F1, PanelKey.F1),
        (KeyboardKey.A, PanelKey.A), (KeyboardKey.C, PanelKey.C), (KeyboardKey.E, PanelKey.E),
        (KeyboardKey.T, PanelKey.T), (KeyboardKey.V, PanelKey.V), (KeyboardKey.X, PanelKey.X),
        (KeyboardKey.N, PanelKey.N), (KeyboardKey.O, PanelKey.O), (KeyboardKey.S, PanelKey.S),
        (KeyboardKey.Y, PanelKey.Y), (KeyboardKey.Z, PanelKey.Z), (KeyboardKey.Comma, PanelKey.Comma), (KeyboardKey.Period, PanelKey.Period),
    ];

    public PanelInputFrame Read()
    {
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (rawButtons is { } raw)
        {
            var click = raw.ClickCompleted();
            if (down || pressed || released || !Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen()) raw.Forget();
            else if (click)
            {
                pressed = released = true;
                raw.Forget();
            }
        }

        var keys = new List<PanelKeyPress>();
        var ctrlPressed = false;
        var shiftPressed = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            ctrlPressed |= key is KeyboardKey.LeftControl or KeyboardKey.RightControl;
            shiftPressed |= key is KeyboardKey.LeftShift or KeyboardKey.RightShift;
            foreach (var (raylibKey, panelKey) in Keys)
                if (raylibKey == key) keys.Add(new PanelKeyPress(panelKey));
        }
        foreach (var (raylibKey, panelKey) in Keys)
            if (Raylib.IsKeyPressedRepeat(raylibKey)) keys.Add(new PanelKeyPress(panelKey, Repeat: true));

        var text = new StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) text.Append(char.ConvertFromUtf32(c));

        return new PanelInputFrame
        {
            Pointer = Raylib.GetMousePosition(),
            ButtonDown = down,
            Pressed = pressed,
            Released = released,
            Wheel = Raylib.GetMouseWheelMove(),
            Keys = keys,
            Ctrl = ctrlPressed || Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl),
            Shift = shiftPressed || Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift),
            Text = text.ToString(),
            DroppedFiles = Raylib.IsFileDropped() ? Raylib.GetDroppedFiles() : [],
            Time = Raylib.GetTime(),
        };
    }

    private static bool Held(KeyboardKey modifier) => Raylib.IsKeyDown(modifier) || Raylib.IsKeyReleased(modifier);

    public void Dispose() => rawButtons?.Dispose();
}
