namespace Velora.Platform.Audio;

/// <summary>
/// A device that mixes on a thread of its own, paced by the wall clock. A thread can be kept waiting and then mix
/// several blocks at once; this tells when the block being mixed was due, which the moment it is mixed does not.
/// </summary>
public interface IMixingSchedule
{
    /// <summary>
    /// On the mixing thread while a block is mixed (in the sources' filters): the <see cref="System.Diagnostics.Stopwatch"/>
    /// timestamp at which the schedule reached that block's first frame. False on any other thread, or between blocks.
    /// </summary>
    bool TryGetBlockDue(out long stopwatchTimestamp);
}
