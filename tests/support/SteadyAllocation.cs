namespace Velora.Tests.Support;

/// <summary>
/// What a piece of work allocates on the calling thread once the runtime has settled. On a loaded machine the
/// runtime's own work (a method promoted to optimised code, a long loop replaced on the stack) may land on the
/// thread during one round; work that allocates does so in every round, so the fewest bytes of a few rounds is
/// what the work itself allocates.
/// </summary>
public static class SteadyAllocation
{
    /// <param name="round">The work, run again each round: it must leave the state as the next round needs it.</param>
    public static long Bytes(Action<int> round, int rounds = 5)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < rounds && fewest > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round(i);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    public static long Bytes(Action round) => Bytes(_ => round());
}
