using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Velora.Platform.Logging;

/// <summary>
/// Keeps the process's standard streams to their promise: stdout carries only what <see cref="HostOutput"/> is
/// given, stderr only what <see cref="LogOutput"/> is given. Native libraries (the window and sound libraries,
/// the GL driver, the X library) write to file descriptors 1 and 2 directly; both are pointed at a pipe whose
/// lines become log lines once <see cref="RouteInto"/> names the log.
/// </summary>
public sealed class StandardStreamGuard : IDisposable
{
    private const int DrainChecks = 100;   // of 10 ms each: the most the end of the run waits for the pipe to empty

    private readonly int hostFd;
    private readonly int logFd;
    private readonly int pipeRead;
    private readonly FileStream captured;
    private Thread? reader;
    private bool disposed;

    private StandardStreamGuard(int hostFd, int logFd, int pipeRead)
    {
        this.hostFd = hostFd;
        this.logFd = logFd;
        this.pipeRead = pipeRead;
        HostOutput = WriterOn(Duplicate(hostFd));
        LogOutput = WriterOn(Duplicate(logFd));
        captured = new FileStream(new SafeFileHandle(pipeRead, ownsHandle: true), FileAccess.Read, 1);
    }

    /// <summary>The real standard output.</summary>
    public TextWriter HostOutput { get; }

    /// <summary>The real standard error.</summary>
    public TextWriter LogOutput { get; }

    /// <summary>Whether the real standard error is a terminal.</summary>
    public bool LogIsTerminal => IsTerminal(logFd) == 1;

    /// <summary>Moves descriptors 1 and 2 onto a pipe; throws <see cref="IOException"/> when the system refuses.</summary>
    public static StandardStreamGuard Install()
    {
        var hostFd = Check(Duplicate(1), "dup");
        var logFd = Check(Duplicate(2), "dup");
        var ends = new int[2];
        Check(MakePipe(ends, CloseOnExec), "pipe2");
        Check(Duplicate2(ends[1], 1), "dup2");
        Check(Duplicate2(ends[1], 2), "dup2");
        Close(ends[1]);
        return new StandardStreamGuard(hostFd, logFd, ends[0]);
    }

    /// <summary>From now on each line written to descriptor 1 or 2 becomes a warning in <paramref name="log"/>.</summary>
    public void RouteInto(ILog log)
    {
        reader = new Thread(() => Read(log)) { IsBackground = true, Name = "Native output" };
        reader.Start();
    }

    /// <summary>Gives descriptors 1 and 2 back and lets the reader log what the pipe still held.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        HostOutput.Flush();
        Duplicate2(hostFd, 1);
        Duplicate2(logFd, 2);
        // The runtime keeps copies of descriptors 1 and 2 of its own, so the pipe never reaches its end while the
        // process lives: the reader is given the time to empty it, not waited for.
        for (var i = 0; reader is not null && i < DrainChecks && Pending() > 0; i++) Thread.Sleep(10);
        LogOutput.Flush();
    }

    private int Pending()
    {
        var bytes = 0;
        return BytesReadable(pipeRead, ReadableBytesRequest, ref bytes) == 0 ? bytes : 0;
    }

    private void Read(ILog log)
    {
        try
        {
            using var lines = new StreamReader(captured, new UTF8Encoding(false));
            while (lines.ReadLine() is { } line)
                if (line.Trim().Length > 0) log.Warn("Native library: " + line.TrimEnd());
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }   // the pipe was closed at exit
    }

    private static StreamWriter WriterOn(int fd) => new(new DescriptorWriteStream(Check(fd, "dup")), new UTF8Encoding(false)) { AutoFlush = false };

    private static int Check(int result, string call) =>
        result >= 0 ? result : throw new IOException($"The standard streams could not be guarded ({call} failed, errno {Marshal.GetLastPInvokeError()}).");

    private const int CloseOnExec = 0x80000;      // O_CLOEXEC: programs we start never hold the pipe or the real streams
    private const int DuplicateCloseOnExec = 1030; // F_DUPFD_CLOEXEC

    private static int Duplicate(int fd) => DuplicateAbove(fd, DuplicateCloseOnExec, 3);

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int DuplicateAbove(int fd, int command, int lowest);

    [DllImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static extern int Duplicate2(int fd, int target);

    [DllImport("libc", EntryPoint = "pipe2", SetLastError = true)]
    private static extern int MakePipe(int[] ends, int flags);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    private const int ReadableBytesRequest = 0x541B;   // FIONREAD

    [DllImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static extern int BytesReadable(int fd, int request, ref int bytes);

    [DllImport("libc", EntryPoint = "isatty")]
    private static extern int IsTerminal(int fd);
}
