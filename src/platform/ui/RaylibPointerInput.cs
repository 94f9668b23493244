using System.Numerics;
using Raylib_cs;

namespace Velora.Platform.UI;

/// <summary>
/// The mouse over the raylib window as the pointer, its left button as the press. Raylib reads the window's events
/// when a frame is shown, so this gives one sample per shown frame; positions turn from raylib's top-left origin to
/// the bottom-left one. While the button is held the position keeps coming from outside the window too. A press
/// and release that both came between two frames (a touchpad tap, a script's click), which raylib never shows, are
/// told by the X server's raw events (<see cref="X11RawButtons"/>, a connection of this input's own) and become a
/// press and a release where the pointer is, when the window has the focus and the pointer.
/// </summary>
public sealed class RaylibPointerInput(X11RawButtons? rawButtons) : IPointerInput, IDisposable
{
    public void ReadSamples(List<PointerSample> into)
    {
        if (!Raylib.IsWindowReady()) return;
        var mouse = Raylib.GetMousePosition();
        var at = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        var pressed = Raylib.IsMouseButtonDown(MouseButton.Left);
        var onScreen = Raylib.IsCursorOnScreen();
        if (rawButtons is { } raw)
        {
            var click = raw.ClickCompleted();
            var seen = pressed || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
            if (click && !seen && onScreen && Raylib.IsWindowFocused()) into.Add(new PointerSample(at, true));
            if (click || seen) raw.Forget();
        }
        into.Add(new PointerSample(at, pressed, pressed || onScreen));
    }

    public void Dispose() => rawButtons?.Dispose();
}
