namespace Velora.Platform.Recording;

/// <summary>What to do with a frame committed for a slot of the grid.</summary>
public enum GridAction
{
    /// <summary>The frame opens a new slot: send the held frame <see cref="GridStep.SendCopies"/> times, then hold this one.</summary>
    Hold,
    /// <summary>The frame is for the held frame's slot and takes its place.</summary>
    Replace,
    /// <summary>The slot has already gone to the encoder: drop the frame.</summary>
    Late,
}

/// <param name="SendCopies">How often the previously held frame goes to the encoder (0 when none was held).</param>
public readonly record struct GridStep(GridAction Action, long SendCopies);

/// <summary>
/// The constant frame-rate grid. A frame lands on slot round(t × fps / 1 s); the grid holds the newest frame
/// until a frame for a later slot arrives, so a later frame for the same slot replaces it, and then sends it
/// once for its own slot and once more for every empty slot after it. Slots before the first frame take the
/// first frame. The encoder thus gets exactly one frame per slot. Pure bookkeeping: no pixels pass through.
/// </summary>
public sealed class FrameGrid(int framesPerSecond)
{
    private long heldFrom = -1;   // first slot the held frame will fill
    private long heldSlot = -1;   // the held frame's own slot; -1 while nothing is held
    private long slotsSent;

    public long FramesCommitted { get; private set; }
    public long SlotsFilled { get; private set; }
    public long SlotsRepeated { get; private set; }
    public long FramesReplaced { get; private set; }
    public long FramesLate { get; private set; }
    public long FramesDropped { get; private set; }

    public bool HoldsFrame => heldSlot >= 0;

    /// <summary>Slots sent to the encoder so far.</summary>
    public long SlotsSent => slotsSent;

    public long SlotOf(long timestampNs) => SlotAt(timestampNs, framesPerSecond);

    public static long SlotAt(long timestampNs, int framesPerSecond) =>
        Math.Max(0, (long)Math.Round(timestampNs * (double)framesPerSecond / 1e9, MidpointRounding.AwayFromZero));

    /// <summary>True when a frame at <paramref name="slot"/> would be held apart from the held one (and so needs a buffer of its own).</summary>
    public bool OpensSlot(long slot) => slot > heldSlot && slot >= slotsSent;

    public GridStep Place(long slot)
    {
        FramesCommitted++;
        if (slot == heldSlot)
        {
            FramesReplaced++;
            return new GridStep(GridAction.Replace, 0);
        }
        if (!OpensSlot(slot))
        {
            FramesLate++;
            return new GridStep(GridAction.Late, 0);
        }
        var copies = HoldsFrame ? Send(slot) : 0;
        if (!HoldsFrame) heldFrom = slotsSent;
        heldSlot = slot;
        return new GridStep(GridAction.Hold, copies);
    }

    /// <summary>A frame that could not be taken (no buffer free in time); its slot will repeat the frame before it.</summary>
    public void Drop()
    {
        FramesCommitted++;
        FramesDropped++;
    }

    /// <summary>
    /// Ends the grid at <paramref name="endSlot"/> slots at least (or just past the held frame): returns how often the
    /// held frame goes out, 0 when none is held.
    /// </summary>
    public long Finish(long endSlot) => HoldsFrame ? Send(Math.Max(endSlot, heldSlot + 1)) : 0;

    /// <summary>Counts slots filled with no frame at all (a recording with sound but no picture).</summary>
    public void FillEmpty(long endSlot)
    {
        var copies = Math.Max(0, endSlot - slotsSent);
        slotsSent += copies;
        SlotsRepeated += copies;
    }

    // The held frame fills its own slot and every slot up to (not including) the next one.
    private long Send(long nextSlot)
    {
        var copies = nextSlot - heldFrom;
        SlotsFilled++;
        SlotsRepeated += copies - 1;
        slotsSent = nextSlot;
        heldFrom = nextSlot;
        heldSlot = -1;
        return copies;
    }
}
