using System.Globalization;

namespace Velora.Bench;

/// <summary>
/// Processor seconds of one export, by who spent them: the program's main thread (the frame loop and its GL
/// calls), the software GL's own threads, our frame writer (I420 conversion and the pipe), the encoder process,
/// and the rest of the program (the song's decoding, the sound writer, the runtime's own threads). The export's
/// drawing processes count as the program: their main threads, GL threads and frame senders with its own.
/// </summary>
public sealed record ThreadCpuSeconds(double Main, double Renderer, double Writer, double Encoder, double Other)
{
    public double Total => Main + Renderer + Writer + Encoder + Other;
}

/// <summary>
/// Samples the processor time of every thread of a process and of the processes below it from /proc, on a thread of
/// its own, until disposed. A thread's time only rises, so its last sample is its total up to then (a thread that
/// ends between two samples loses at most one period).
/// </summary>
public sealed class ThreadCpu : IDisposable
{
    private const double TicksPerSecond = 100;   // USER_HZ on Linux
    /// <summary>The frame writer's thread as the recorder names it (the kernel keeps 15 characters).</summary>
    private const string WriterThread = "Recording video";
    /// <summary>A drawing process's frame sender, as its recorder names it.</summary>
    private const string SenderThread = "Drawn frames";

    private readonly int pid;
    private readonly TimeSpan period;
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;
    private readonly Dictionary<(int Process, int Thread), (string Name, long Ticks)> seen = [];
    private readonly Dictionary<int, ProcessKind> kinds = [];   // process below → what it is

    public ThreadCpu(int pid, TimeSpan period)
    {
        this.pid = pid;
        this.period = period;
        thread = new Thread(Sample) { IsBackground = true, Name = "Thread CPU" };
        thread.Start();
    }

    public ThreadCpuSeconds Totals
    {
        get
        {
            double main = 0, renderer = 0, writer = 0, encoder = 0, other = 0;
            lock (seen)
                foreach (var ((process, tid), (name, ticks)) in seen)
                {
                    var seconds = ticks / TicksPerSecond;
                    var kind = process == pid ? ProcessKind.Drawer : kinds.GetValueOrDefault(process);
                    if (kind == ProcessKind.Encoder) encoder += seconds;
                    else if (kind == ProcessKind.Other) other += seconds;
                    else if (tid == process) main += seconds;
                    else if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) renderer += seconds;
                    else if (name is WriterThread or SenderThread) writer += seconds;
                    else other += seconds;
                }
            return new ThreadCpuSeconds(main, renderer, writer, encoder, other);
        }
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
            Read(pid);
            foreach (var below in ChildProcesses.Below(pid))
            {
                lock (seen)
                    if (kinds.GetValueOrDefault(below) == ProcessKind.Other) kinds[below] = ChildProcesses.KindOf(below);
                Read(below);
            }
        } while (!stop.Token.WaitHandle.WaitOne(period));
    }

    private void Read(int process)
    {
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{process}/task"))
            {
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // "tid (name) state ..."; the name may hold spaces and parentheses. utime and stime are fields 14 and 15.
                var open = stat.IndexOf('(');
                var close = stat.LastIndexOf(')');
                var fields = stat[(close + 2)..].Split(' ');
                var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
                var tid = int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture);
                lock (seen) seen[(process, tid)] = (stat[(open + 1)..close], ticks);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }   // gone between two reads
    }
}
