using System.Numerics;

namespace Velora.Platform.UI;

/// <summary>
/// Where the pointer is and whether its button is held, in screen pixels with the origin at the bottom-left corner
/// and y up. <see cref="OnScreen"/> is false when the pointer has left the window (it then touches nothing).
/// </summary>
public readonly record struct PointerSample(Vector2 Position, bool Pressed, bool OnScreen = true);

/// <summary>
/// A source of pointer samples for the UI event routing. A backend must hand over, once per frame and oldest first,
/// every state the pointer took since the last call (a mouse reports one per frame); it is read on the main thread.
/// </summary>
public interface IPointerInput
{
    void ReadSamples(List<PointerSample> into);
}
