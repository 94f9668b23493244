using Velora.Platform.Audio;
using Velora.Platform.Rendering;
using Velora.Platform.Requests;
using Velora.Tests.Support;

namespace Velora.Tests.Hostile;

/// <summary>Two loads in flight for one layer: the one asked for last is what the layer ends with.</summary>
[Collection(StudioCollection.Name)]
public class LoadRaceTests
{
    [Fact]
    public void A_slow_song_asked_for_first_never_replaces_the_song_asked_for_after_it()
    {
        using var media = new MediaFiles();
        var slow = media.Song("slow.mp3", 2);
        var quick = media.Song("quick.mp3", 1);
        var decoder = new GatedDecoder(new FfmpegAudioDecoder(48000), slow);
        using var studio = new Studio(requests: new FileRequests(new NullRenderer(), decoder));
        var c = studio.Controller;

        studio.Bridge.SetSong(slow);
        studio.Bridge.SetSong(quick);
        studio.World.RunUntil(() => c.audioSource.IsPlaying);
        decoder.Gate.Set();
        // The slow decode ends on its own thread; only then could it have replaced the song.
        Assert.True(decoder.HeldOneEnded.Wait(Patience.Long), "The slow decode never ended.");
        studio.World.RunSeconds(1);

        Assert.Equal("quick", c.audioSource.Clip!.Name);
        Assert.Equal(1f, c.audioClipSize, 1);
        Assert.True(decoder.SlowOneSawCancellation);
        Assert.False(c.IsLoadingMedia);
        Assert.Equal(quick, studio.Prefs.GetString(TalkToAndroid.songKey));
    }

    // A recording start with --song names the song at launch and again when it restores the stored composition.
    [Fact]
    public void The_song_asked_for_again_while_it_loads_is_decoded_once()
    {
        using var media = new MediaFiles();
        var song = media.Song("song.mp3", 1);
        var decoder = new GatedDecoder(new FfmpegAudioDecoder(48000), song);
        using var studio = new Studio(requests: new FileRequests(new NullRenderer(), decoder));

        studio.Bridge.SetSong(song);
        studio.Bridge.SetSong(song);
        // Both requests are in before the gate opens, so the second cannot find the first already
        // finished.
        decoder.Gate.Set();
        studio.World.RunUntil(() => studio.Controller.audioSource.IsPlaying);

        Assert.Equal(1, decoder.Decodes);
        Assert.False(decoder.SlowOneSawCancellation);
    }

    [Fact]
    public void None_after_a_frame_still_loading_leaves_the_frame_off()
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var c = studio.Controller;

        studio.Bridge.ShowFrame(media.Png("frame.png", 684, 1200));
        studio.Bridge.ShowFrame("None");
        studio.World.RunSeconds(1);

        Assert.False(c.genericFrame.ActiveSelf);
        Assert.False(c.IsLoadingMedia);
    }

    /// <summary>Holds the decoding of one file until <see cref="Gate"/> is set; the others go straight through.</summary>
    private sealed class GatedDecoder(IAudioDecoder inner, string heldPath) : IAudioDecoder
    {
        private int decodes;

        public ManualResetEventSlim Gate { get; } = new();
        public ManualResetEventSlim HeldOneEnded { get; } = new();
        public bool SlowOneSawCancellation { get; private set; }
        public int Decodes => Volatile.Read(ref decodes);

        public AudioClip Decode(string path, CancellationToken cancel = default)
        {
            Interlocked.Increment(ref decodes);
            if (path != heldPath) return inner.Decode(path, cancel);
            Gate.Wait(Patience.Long);
            SlowOneSawCancellation = cancel.IsCancellationRequested;
            try
            {
                return inner.Decode(path, cancel);
            }
            finally
            {
                HeldOneEnded.Set();
            }
        }
    }
}
