using System.Runtime.InteropServices;

namespace Velora.Platform.Logging;

/// <summary>
/// Writes to a file descriptor with write(2), as the console does. A FileStream on a regular file keeps its own
/// position and writes there, so with `> file` or `>> log` its lines would overwrite what the shell or another
/// writer of the same file put there; write(2) follows the file's shared offset and its append mode.
/// </summary>
internal sealed class DescriptorWriteStream(int fd) : Stream
{
    private const int Interrupted = 4;   // EINTR
    private bool closed;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => !closed;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override unsafe void Write(ReadOnlySpan<byte> buffer)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        fixed (byte* start = buffer)
        {
            var done = 0;
            while (done < buffer.Length)
            {
                var written = WriteBytes(fd, start + done, (nuint)(buffer.Length - done));
                if (written >= 0) done += (int)written;
                else if (Marshal.GetLastPInvokeError() != Interrupted)
                    throw new IOException($"Writing to descriptor {fd} failed (errno {Marshal.GetLastPInvokeError()}).");
            }
        }
    }

    public override void Flush() { }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (!closed) CloseDescriptor(fd);
        closed = true;
        base.Dispose(disposing);
    }

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern unsafe nint WriteBytes(int fd, byte* buffer, nuint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int CloseDescriptor(int fd);
}
