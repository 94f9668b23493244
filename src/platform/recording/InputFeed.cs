using System.Net.Sockets;

namespace Velora.Platform.Recording;

/// <summary>
/// One of the encoder's inputs, written from a thread of its own. ffmpeg opens and reads its inputs one after
/// the other at start-up, so a single writer for both would wait on one while ffmpeg waits on the other.
/// Items wait in a queue the subclass keeps under <see cref="Gate"/>; once the stream fails (the encoder died),
/// items are still taken and released, unwritten, so nobody waiting for a free buffer hangs.
/// </summary>
internal abstract class InputFeed<TItem>(string threadName)
{
    private Thread? thread;
    private bool completed;
    private volatile bool broken;

    protected object Gate { get; } = new();

    /// <summary>True once writing failed or the stream could not be opened.</summary>
    public bool Broken => broken;

    /// <summary>Why the stream failed, for the log.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts the thread; it opens the stream with <paramref name="open"/> (which may block until the reader comes).</summary>
    public void Start(Func<Stream> open)
    {
        thread = new Thread(() => Run(open)) { IsBackground = true, Name = threadName };
        thread.Start();
    }

    /// <summary>No more items: the thread writes what is queued, then the end, and closes the stream.</summary>
    public void Complete()
    {
        lock (Gate)
        {
            completed = true;
            Monitor.PulseAll(Gate);
        }
    }

    public void Join() => thread?.Join();

    protected abstract bool HasItem { get; }
    protected abstract TItem Take();
    protected abstract void Write(Stream stream, TItem item);
    /// <summary>Gives the item's buffer back; called under <see cref="Gate"/>.</summary>
    protected abstract void Release(TItem item);
    protected virtual void WriteEnd(Stream stream) { }

    /// <summary>Wakes a writer waiting for an item; call under <see cref="Gate"/> after queueing one.</summary>
    protected void Signal() => Monitor.PulseAll(Gate);

    private void Run(Func<Stream> open)
    {
        Stream? stream = null;
        try
        {
            Guard(() => stream = open());
            while (TryTake(out var item))
            {
                if (stream is not null && !broken) Guard(() => Write(stream, item));
                lock (Gate)
                {
                    Release(item);
                    Monitor.PulseAll(Gate);
                }
            }
            if (stream is not null && !broken) Guard(() => WriteEnd(stream));
        }
        finally
        {
            try { stream?.Dispose(); }
            catch (IOException) { }   // the reader is gone; nothing left to flush to
        }
    }

    private bool TryTake(out TItem item)
    {
        lock (Gate)
        {
            while (!HasItem && !completed) Monitor.Wait(Gate);
            if (!HasItem)
            {
                item = default!;
                return false;
            }
            item = Take();
            return true;
        }
    }

    private void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            Error ??= e.Message;
            broken = true;
        }
    }
}
