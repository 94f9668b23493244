using Velora.Platform.Audio;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Audio;

/// <summary>The mixing thread that sound devices share, and the ring it fills for a sound card.</summary>
public class PacedMixingTests
{
    [Theory]
    [InlineData(8, new[] { 5, 3 }, new[] { 4, 4 })]      // fills exactly, drains in two reads
    [InlineData(8, new[] { 6, 4 }, new[] { 3, 4, 9 })]   // second write wraps round the end
    [InlineData(4, new[] { 3 }, new[] { 9 })]            // a read takes only what is there
    public void The_ring_gives_back_what_was_written_in_order_across_its_end(int capacity, int[] writes, int[] reads)
    {
        var ring = new SampleRing(capacity);
        var next = 0f;
        var expected = new List<float>();
        var got = new List<float>();
        var readIndex = 0;
        foreach (var count in writes)
        {
            // Make room first, as the mixing thread waits for it.
            while (ring.Free < count) got.AddRange(Read(ring, reads[readIndex++]));
            var block = Enumerable.Range(0, count).Select(_ => next++).ToArray();
            ring.Write(block);
            expected.AddRange(block);
        }
        while (readIndex < reads.Length) got.AddRange(Read(ring, reads[readIndex++]));

        Assert.Equal(expected, got);
        Assert.Equal(0, ring.Count);
        Assert.Throws<InvalidOperationException>(() => ring.Write(new float[capacity + 1]));
    }

    [Fact]
    public void Mixing_renders_the_lead_at_once_then_keeps_to_the_clock_and_waits_while_there_is_no_room()
    {
        var rig = new AudioTestRig();
        var source = rig.AddSource(AudioTestRig.Constant(60 * AudioTestRig.Rate, 0.5f), play: true);
        var room = true;
        var refusals = 0;
        var delivered = 0L;
        var lead = AudioTestRig.Rate / 2;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using (var mixing = new PacedMixing(rig.Mixer, AudioTestRig.Rate, 2, "test mixing",
                   _ =>
                   {
                       if (Volatile.Read(ref room)) return true;
                       Interlocked.Increment(ref refusals);
                       return false;
                   },
                   block => Interlocked.Add(ref delivered, block.Length / 2)))
        {
            mixing.Start(lead);
            Assert.True(SpinWait.SpinUntil(() => Interlocked.Read(ref delivered) >= lead, Patience.Long), "the lead was not mixed");

            Volatile.Write(ref room, false);
            var closed = clock.Elapsed;
            // A block is delivered before the thread asks for room again, so once it was refused nothing is under way.
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref refusals) > 0, Patience.Long), "the mixing never asked for room");
            var stalled = Interlocked.Read(ref delivered);
            var asked = Volatile.Read(ref refusals);
            // Each round is at least 2 ms apart: twenty more refusals are 40 ms or more of the clock going on.
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref refusals) >= asked + 20, Patience.Long), "the mixing stopped asking for room");
            Assert.Equal(stalled, Interlocked.Read(ref delivered));
            Assert.Equal(stalled, source.TimeSamples);   // the song waits with the card

            // No more than the lead and the time the clock gave it before the room ran out, in whole blocks:
            // mixing as fast as it could would have rendered seconds of the song by then.
            Assert.InRange(stalled, lead, lead + (long)(closed.TotalSeconds * AudioTestRig.Rate));
            Assert.Equal(0, stalled % (AudioTestRig.Rate / 100));
        }
    }

    [Fact]
    public void Blocks_mixed_in_a_burst_after_the_thread_was_kept_waiting_carry_the_moments_they_were_due()
    {
        var rig = new AudioTestRig();
        var source = rig.AddSource(AudioTestRig.Constant(60 * AudioTestRig.Rate, 0.5f), play: true);
        var blocks = new List<(bool Told, long Due, long Mixed)>();
        PacedMixing? mixing = null;
        using var done = new ManualResetEventSlim();
        source.AddFilter(new BlockWatcher(() =>
        {
            var told = mixing!.TryGetBlockDue(out var due);
            blocks.Add((told, due, System.Diagnostics.Stopwatch.GetTimestamp()));
            if (blocks.Count == 5) Thread.Sleep(80);   // the thread is kept off the processor for eight blocks
            if (blocks.Count == 30) done.Set();
        }));
        using (mixing = new PacedMixing(rig.Mixer, AudioTestRig.Rate, 2, "test mixing", _ => true, _ => { }))
        {
            mixing.Start();
            Assert.True(done.Wait(Patience.Long), "the mixing did not get through 30 blocks");
            Assert.False(mixing.TryGetBlockDue(out _));   // not the mixing thread
        }

        var first = blocks.Take(30).ToList();
        Assert.All(first, b => Assert.True(b.Told));
        var tick = System.Diagnostics.Stopwatch.Frequency / 100.0;
        // The blocks after the wait were mixed all at once (well within the 2 ms the thread waits between rounds)...
        var burst = first.Zip(first.Skip(1)).Where(p => p.Second.Mixed - p.First.Mixed < tick / 10).ToList();
        Assert.NotEmpty(burst);
        // ...yet each is due 10 ms after the one before, as the song goes on. (Held up past 100 ms on a busy
        // machine, the mix skips ahead between two rounds: a later moment, never an earlier one.)
        Assert.All(burst, p => Assert.InRange(p.Second.Due - p.First.Due, tick - 1, tick + 1));
        Assert.All(first.Zip(first.Skip(1)), p => Assert.True(p.Second.Due - p.First.Due >= tick - 1));
    }

    private sealed class BlockWatcher(Action onBlock) : IAudioFilter
    {
        public void OnAudioFilterRead(Span<float> interleaved, int channels) => onBlock();
    }

    private static float[] Read(SampleRing ring, int count)
    {
        var buffer = new float[count];
        return buffer[..ring.Read(buffer)];
    }
}
