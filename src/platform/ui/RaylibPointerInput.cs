using System.Numerics;
using Raylib_cs;

namespace Velora.Platform.UI;

/// <summary>
/// The mouse over the raylib window as the pointer, its left button as the press. Raylib reads the window's events
/// when a frame is shown, so this gives one sample per shown frame; positions turn from raylib's top-left origin to
/// the bottom-left one. While the button is held the position keeps coming from outside the window too.
/// </summary>
public sealed class RaylibPointerInput : IPointerInput
{
    public void ReadSamples(List<PointerSample> into)
    {
        if (!Raylib.IsWindowReady()) return;
        var mouse = Raylib.GetMousePosition();
        var pressed = Raylib.IsMouseButtonDown(MouseButton.Left);
        into.Add(new PointerSample(new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y), pressed, pressed || Raylib.IsCursorOnScreen()));
    }
}
