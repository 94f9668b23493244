using System.Globalization;

namespace Velora.Bench;

/// <summary>
/// Samples the peak resident memory (VmHWM) of a running process and of the processes below it from /proc, on a
/// thread of its own, until disposed. VmHWM only rises, so the last sample of each process is its peak up to then.
/// An export's drawing processes count as the program (their peaks added to its own, as if they came at once); the
/// largest of the others is the encoder's.
/// </summary>
public sealed class PeakMemory : IDisposable
{
    private readonly int pid;
    private readonly TimeSpan period;
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;
    private readonly Dictionary<int, long> childPeaks = [];
    private readonly Dictionary<int, long> drawerPeaks = [];
    private readonly Dictionary<int, ProcessKind> kinds = [];
    private long processPeak;

    public PeakMemory(int pid, TimeSpan period)
    {
        this.pid = pid;
        this.period = period;
        thread = new Thread(Sample) { IsBackground = true, Name = "Peak memory" };
        thread.Start();
    }

    /// <summary>Bytes, with the drawing processes'; 0 when the process was never seen.</summary>
    public long ProcessBytes
    {
        get { lock (childPeaks) return Interlocked.Read(ref processPeak) + drawerPeaks.Values.Sum(); }
    }

    /// <summary>The peak of the other process that grew largest (the encoder), in bytes; 0 when there was none.</summary>
    public long LargestChildBytes
    {
        get { lock (childPeaks) return childPeaks.Values.DefaultIfEmpty(0).Max(); }
    }

    public void Dispose()
    {
        stop.Cancel();
        thread.Join();
        stop.Dispose();
    }

    private void Sample()
    {
        do
        {
            if (HighWaterMark(pid) is { } own) Interlocked.Exchange(ref processPeak, Math.Max(own, processPeak));
            foreach (var below in ChildProcesses.Below(pid))
            {
                if (HighWaterMark(below) is not { } bytes) continue;
                lock (childPeaks)
                {
                    var kind = kinds.GetValueOrDefault(below);
                    if (kind == ProcessKind.Other && (kinds[below] = ChildProcesses.KindOf(below)) != kind)
                    {
                        // Sampled before it ran its own program (see KindOf), it showed its parent's memory.
                        kind = kinds[below];
                        childPeaks.Remove(below);
                    }
                    var peaks = kind == ProcessKind.Drawer ? drawerPeaks : childPeaks;
                    peaks[below] = Math.Max(bytes, peaks.GetValueOrDefault(below));
                }
            }
        } while (!stop.Token.WaitHandle.WaitOne(period));
    }

    /// <summary>VmHWM of a live process in bytes; null once it is gone.</summary>
    private static long? HighWaterMark(int process)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{process}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kilobytes = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kilobytes, CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
