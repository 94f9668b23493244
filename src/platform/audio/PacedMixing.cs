using System.Diagnostics;
using Velora.Platform.Logging;

namespace Velora.Platform.Audio;

/// <summary>
/// Renders the mixer in 10 ms blocks as the wall clock passes, on a thread of its own, and hands each block on.
/// Sources then advance steadily with real time whatever the pace at which a sound card takes its sound, so the
/// picture reacts to the song, and a recording stamps its sound, at an even pace. When the receiver has no room
/// (the card stopped taking sound) the song waits; after a stall it skips ahead rather than rushing to catch up.
/// A thread kept off the processor for a moment mixes the blocks it missed in one burst; each still carries the
/// moment it was due (<see cref="TryGetBlockDue"/>), so what stamps them does not see them all at once.
/// </summary>
internal sealed class PacedMixing : IDisposable
{
    private const double MaxLagSeconds = 0.1;

    private readonly AudioMixer mixer;
    private readonly int sampleRate;
    private readonly int channels;
    private readonly int blockFrames;
    private readonly Func<int, bool> hasRoom;
    private readonly Action<ReadOnlySpan<float>> deliver;
    private readonly string threadName;
    private readonly ILog? log;
    private readonly ManualResetEventSlim stopping = new();
    private Thread? thread;
    private int leadFrames;
    private long blockDue;   // the mixing thread's alone
    private bool inBlock;    // the mixing thread's alone

    /// <param name="hasRoom">Whether a block of this many samples can be delivered now.</param>
    /// <param name="deliver">Takes one mixed block (interleaved) on the mixing thread.</param>
    public PacedMixing(AudioMixer mixer, int sampleRate, int channels, string threadName, Func<int, bool> hasRoom, Action<ReadOnlySpan<float>> deliver,
        ILog? log = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 100);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        this.mixer = mixer;
        this.sampleRate = sampleRate;
        this.channels = channels;
        this.threadName = threadName;
        this.hasRoom = hasRoom;
        this.deliver = deliver;
        this.log = log;
        blockFrames = sampleRate / 100;
    }

    /// <summary>
    /// Starts mixing now, first rendering <paramref name="leadFrames"/> ahead of the clock at once (what a sound
    /// card needs queued so that it never runs dry between two blocks).
    /// </summary>
    /// <remarks>May be called on a sound card's own thread; a second call does nothing.</remarks>
    public void Start(int leadFrames = 0)
    {
        var mixing = new Thread(Run) { IsBackground = true, Name = threadName, Priority = ThreadPriority.AboveNormal };
        if (Interlocked.CompareExchange(ref thread, mixing, null) != null) return;
        this.leadFrames = Math.Max(0, leadFrames);
        mixing.Start();
    }

    /// <inheritdoc cref="IMixingSchedule.TryGetBlockDue"/>
    public bool TryGetBlockDue(out long stopwatchTimestamp)
    {
        var mine = ReferenceEquals(Thread.CurrentThread, Volatile.Read(ref thread)) && inBlock;
        stopwatchTimestamp = mine ? blockDue : 0;
        return mine;
    }

    private void Run()
    {
        var block = new float[blockFrames * channels];
        var maxLag = (long)(MaxLagSeconds * sampleRate);
        var start = Stopwatch.GetTimestamp();
        long rendered = 0;
        var failed = false;
        while (!stopping.IsSet)
        {
            var due = (long)(Stopwatch.GetElapsedTime(start).TotalSeconds * sampleRate) + leadFrames;
            if (due - rendered > maxLag + leadFrames) rendered = due - maxLag - leadFrames;
            while (rendered + blockFrames <= due && hasRoom(block.Length))
            {
                // The block's place in the mix, as a recording's stamp means it: when the clock reached its first frame.
                blockDue = start + (long)Math.Round((rendered - leadFrames) * (double)Stopwatch.Frequency / sampleRate);
                inBlock = true;
                try
                {
                    mixer.Render(block, blockFrames);
                }
                catch (Exception e)
                {
                    // The song must not take the program down with it: play silence and say so once.
                    Array.Clear(block);
                    if (!failed) log?.Error($"Audio rendering failed: {e.Message}");
                    failed = true;
                }
                finally
                {
                    inBlock = false;
                }
                deliver(block);
                rendered += blockFrames;
            }
            stopping.Wait(TimeSpan.FromMilliseconds(2));
        }
    }

    public void Dispose()
    {
        stopping.Set();
        Volatile.Read(ref thread)?.Join();
        stopping.Dispose();
    }
}
