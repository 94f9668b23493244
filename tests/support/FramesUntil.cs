using System.Diagnostics;

namespace Velora.Tests.Support;

/// <summary>
/// Runs frames until a condition holds. Decodes, file loads and encoders finish on other threads in real time, and
/// a loaded machine may need many seconds of it while the virtual clock races ahead, so the patience is real time
/// (<see cref="Patience.Long"/>); where a test means a bound in scene time it checks that itself.
/// </summary>
public static class FramesUntil
{
    public static void Run(Action frame, Func<bool> condition)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > Patience.Long) throw new TimeoutException($"The condition did not come true in {Patience.Long.TotalSeconds} s.");
            frame();
            // Leaves the processor to the threads the condition waits for.
            Thread.Sleep(1);
        }
    }
}
