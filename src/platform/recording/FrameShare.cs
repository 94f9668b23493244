namespace Velora.Platform.Recording;

/// <summary>
/// The frames of one recording shared among several drawing processes in blocks, by turns: block b (frames
/// b × <see cref="BlockFrames"/> up to the next block) is drawn by process b mod <see cref="Drawers"/>. Drawer 0
/// is the recording process, which encodes them all; every process steps the scene through every frame.
/// </summary>
public sealed record FrameShare(int Drawer, int Drawers, int BlockFrames = FrameShare.DefaultBlockFrames)
{
    /// <summary>Long enough that a drawer's GL keeps a few frames queued, short enough to keep the turns even.</summary>
    public const int DefaultBlockFrames = 6;

    /// <summary>The process that draws frame <paramref name="slot"/>.</summary>
    public int DrawerOf(long slot) => (int)(slot / BlockFrames % Drawers);

    /// <summary>Whether this process draws frame <paramref name="slot"/>.</summary>
    public bool Draws(long slot) => DrawerOf(slot) == Drawer;

    /// <summary>Throws <see cref="ArgumentException"/> for a share no process could follow.</summary>
    public void Validate()
    {
        if (Drawers < 1 || Drawer < 0 || Drawer >= Drawers)
            throw new ArgumentException($"Drawer {Drawer} of {Drawers} is no drawer of a recording.");
        if (BlockFrames < 1) throw new ArgumentException($"A block of {BlockFrames} frames is no block.");
    }
}
