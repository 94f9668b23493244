using System.Runtime.InteropServices;

namespace Velora.Platform.Recording;

/// <summary>A pooled run of interleaved samples, with the silence that goes before it.</summary>
internal sealed class SampleChunk(int capacity)
{
    public float[] Samples { get; } = new float[capacity];
    public int Length;
    public long SilenceBefore;
}

/// <summary>
/// Interleaved float samples to the encoder's second input. Samples are copied into chunks from a fixed pool
/// (about <see cref="PoolSeconds"/> seconds of sound, enough to ride out the encoder's start and its look-ahead),
/// small blocks filling the newest chunk until it is full, so a steady recording allocates nothing. Appending
/// never waits: with every chunk queued, the rest of a block is dropped and the caller's placement turns the
/// hole into silence.
/// </summary>
internal sealed class SampleFeed : InputFeed<SampleChunk>
{
    public const int PoolSeconds = 8;
    private const int ChunkFrames = 4096;

    private readonly byte[] zeros = new byte[1 << 16];

    private readonly int channels;
    private readonly Stack<SampleChunk> free;
    private readonly Queue<SampleChunk> queue;
    private SampleChunk? newest;   // the last queued chunk, while the writer has not taken it
    private long silenceAtEnd;

    private readonly bool waitsForRoom;

    /// <param name="waitsForRoom">
    /// Append waits for the writer instead of dropping: for a recording made offline, whose loop nothing else is
    /// waiting on and which may run far ahead of the encoder (a piece recording the sound alone draws nothing).
    /// </param>
    public SampleFeed(int sampleRate, int channels, bool waitsForRoom = false) : base("Recording audio")
    {
        this.channels = channels;
        this.waitsForRoom = waitsForRoom;
        var poolSize = (sampleRate * PoolSeconds + ChunkFrames - 1) / ChunkFrames;
        // All made now (a few megabytes): the audio thread must not be the one to allocate them.
        free = new Stack<SampleChunk>(Enumerable.Range(0, poolSize).Select(_ => new SampleChunk(ChunkFrames * channels)));
        queue = new Queue<SampleChunk>(poolSize);
    }

    /// <summary>Queues <paramref name="silence"/> frames of silence, then the samples; returns how much of each got in.</summary>
    public (long Silence, int Frames) Append(long silence, ReadOnlySpan<float> interleaved)
    {
        lock (Gate)
        {
            if (silence > 0)
            {
                // Silence stands before a chunk's samples: it joins a queued chunk that has none yet, or opens one.
                if (newest is { Length: 0 }) newest.SilenceBefore += silence;
                else if (!TryOpenChunk(silence)) return (0, 0);
            }
            var copied = 0;
            while (copied < interleaved.Length)
            {
                if ((newest is null || newest.Length == newest.Samples.Length) && !TryOpenChunk(0)) break;
                var room = newest!.Samples.AsSpan(newest.Length);
                var n = Math.Min(room.Length, interleaved.Length - copied);
                interleaved.Slice(copied, n).CopyTo(room);
                newest.Length += n;
                copied += n;
            }
            Signal();
            return (silence, copied / channels);
        }
    }

    /// <summary>No more samples: the writer adds <paramref name="silence"/> frames after what is queued, then closes.</summary>
    public void Complete(long silence)
    {
        lock (Gate) silenceAtEnd = silence;
        Complete();
    }

    private bool TryOpenChunk(long silenceBefore)
    {
        // With none free, every chunk is queued or being written, so the writer gives one back.
        while (waitsForRoom && free.Count == 0) Monitor.Wait(Gate);
        if (!free.TryPop(out var chunk)) return false;
        chunk.Length = 0;
        chunk.SilenceBefore = silenceBefore;
        queue.Enqueue(chunk);
        newest = chunk;
        return true;
    }

    protected override bool HasItem => queue.Count > 0;

    protected override SampleChunk Take()
    {
        var chunk = queue.Dequeue();
        if (ReferenceEquals(chunk, newest)) newest = null;
        return chunk;
    }

    protected override void Release(SampleChunk chunk) => free.Push(chunk);

    protected override void Write(Stream stream, SampleChunk chunk)
    {
        WriteSilence(stream, chunk.SilenceBefore);
        stream.Write(MemoryMarshal.AsBytes(chunk.Samples.AsSpan(0, chunk.Length)));
    }

    protected override void WriteEnd(Stream stream)
    {
        long silence;
        lock (Gate) silence = silenceAtEnd;
        WriteSilence(stream, silence);
    }

    private void WriteSilence(Stream stream, long frames)
    {
        var bytes = frames * channels * sizeof(float);
        while (bytes > 0)
        {
            var n = (int)Math.Min(bytes, zeros.Length);
            stream.Write(zeros, 0, n);
            bytes -= n;
        }
    }
}
