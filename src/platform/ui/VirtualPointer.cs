using System.Numerics;

namespace Velora.Platform.UI;

/// <summary>
/// A pointer driven by code (tests, scripted runs): each call queues one sample, and the next frame routes the
/// queued samples in order through the same UI event routing the mouse uses.
/// </summary>
public sealed class VirtualPointer : IPointerInput
{
    private readonly Queue<PointerSample> queued = new();
    private PointerSample current = new(Vector2.Zero, Pressed: false, OnScreen: false);

    public PointerSample Current => current;

    public void Press(Vector2 screen) => Queue(new PointerSample(screen, true));

    public void MoveTo(Vector2 screen) => Queue(current with { Position = screen, OnScreen = true });

    public void MoveBy(Vector2 delta) => MoveTo(current.Position + delta);

    public void Release() => Queue(current with { Pressed = false });

    /// <summary>The pointer leaves the window, letting go of the button.</summary>
    public void Leave() => Queue(current with { Pressed = false, OnScreen = false });

    public void ReadSamples(List<PointerSample> into)
    {
        into.AddRange(queued);
        queued.Clear();
    }

    private void Queue(PointerSample sample)
    {
        current = sample;
        queued.Enqueue(sample);
    }
}
