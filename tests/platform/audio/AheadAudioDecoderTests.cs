/*
 * Checks that a decode begun ahead by Start is handed to the first matching request, and that
 * otherwise the song is decoded anew. A counting decoder stands behind the AheadAudioDecoder and
 * numbers its calls, so a clip's name tells which decode produced it. Each test writes small text
 * files, starts one early, waits until that decode has begun and only then makes its requests;
 * without the wait the numbers could come out in another order.
 */
using System.Collections.Concurrent;
using Velora.Platform.Audio;

namespace Velora.Tests.Platform.Audio;

public sealed class AheadAudioDecoderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velora-ahead-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Counts its decodes; each clip is new, named after the file and the decode's number.</summary>
    private sealed class CountingDecoder : IAudioDecoder
    {
        /// <summary>
        /// Filled by the early decode while the test thread polls it, hence a concurrent queue and
        /// an interlocked count.
        /// </summary>
        public ConcurrentQueue<string> Decoded { get; } = new();
        public bool FailFirst { get; init; }
        private int count;

        public AudioClip Decode(string path, CancellationToken cancel = default)
        {
            var n = Interlocked.Increment(ref count);
            // Queued before the failure is thrown, so a failed decode is listed too and the
            // waiting test still sees that it began.
            Decoded.Enqueue(Path.GetFileName(path));
            if (FailFirst && n == 1) throw new IOException("the disk was busy");
            // A failed clip needs no real audio and still carries a name, which is all the tests
            // read.
            return AudioClip.Failed($"{Path.GetFileName(path)} #{n}", 48000);
        }
    }

    private string Song(string name, string content)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, content);
        return path;
    }

    [Theory]
    // What is asked for, in turn, after a.mp3 was started; what each request gets; every decode made.
    [InlineData("same file", false, new[] { "a" }, new[] { "a.mp3 #1" }, new[] { "a.mp3" })]
    [InlineData("another song first drops it", false, new[] { "b", "a" }, new[] { "b.mp3 #2", "a.mp3 #3" }, new[] { "a.mp3", "b.mp3", "a.mp3" })]
    [InlineData("taken once", false, new[] { "a", "a" }, new[] { "a.mp3 #1", "a.mp3 #2" }, new[] { "a.mp3", "a.mp3" })]
    [InlineData("a failed early decode is made again", true, new[] { "a" }, new[] { "a.mp3 #2" }, new[] { "a.mp3", "a.mp3" })]
    public void The_first_request_takes_the_early_decode_only_for_the_song_started(string why, bool failFirst, string[] asked,
        string[] got, string[] decoded)
    {
        var inner = new CountingDecoder { FailFirst = failFirst };
        var a = Song("a.mp3", "first");
        var b = Song("b.mp3", "second");
        var decoder = new AheadAudioDecoder(inner);
        decoder.Start(a);
        // The early decode has begun before anything is asked for, so the order of decodes is known.
        Assert.True(SpinWait.SpinUntil(() => !inner.Decoded.IsEmpty, TimeSpan.FromSeconds(30)));

        // Requests run one after another. For "b", "a" the early decode is #1, b gets #2, and a
        // gets #3 because asking for b dropped #1.
        var clips = asked.Select(name => decoder.Decode(name == "a" ? a : b).Name).ToArray();

        Assert.True(got.SequenceEqual(clips), $"{why}: got {string.Join(", ", clips)}");
        Assert.True(decoded.SequenceEqual(inner.Decoded), $"{why}: decoded {string.Join(", ", inner.Decoded)}");
    }

    [Fact]
    public void A_song_rewritten_since_the_start_is_decoded_again()
    {
        var inner = new CountingDecoder();
        var a = Song("a.mp3", "first");
        var decoder = new AheadAudioDecoder(inner);
        decoder.Start(a);
        Assert.True(SpinWait.SpinUntil(() => !inner.Decoded.IsEmpty, TimeSpan.FromSeconds(30)));
        // The new text also has another length, so the change does not show in the write time
        // alone.
        File.WriteAllText(a, "another song under the same name");

        Assert.Equal("a.mp3 #2", decoder.Decode(a).Name);
    }
}
