namespace Velora.Tests.Support;

/// <summary>
/// How long a test waits for state that another thread or process brings about. A loaded machine may take many
/// seconds where an idle one takes milliseconds (under a load average of 170 a one-minute export took over a
/// minute to log its first progress, alone 21 s); a wait that succeeds returns at once, so only a hang pays for it.
/// </summary>
public static class Patience
{
    public static readonly TimeSpan Long = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Looks at <paramref name="state"/> every <paramref name="pollMilliseconds"/> until it holds (true) or the
    /// patience, <see cref="Long"/> unless given, runs out (false). A look that starts a process wants a slow poll.
    /// </summary>
    public static bool Until(Func<bool> state, TimeSpan? patience = null, int pollMilliseconds = 50)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!state())
        {
            if (clock.Elapsed > (patience ?? Long)) return false;
            Thread.Sleep(pollMilliseconds);
        }
        return true;
    }
}
