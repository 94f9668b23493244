/*
 * Checks how an audio clip request ends: with a clip, a network error or a cancellation. Each test
 * sends a request through Start, lets WaitUntilDone see it finish, then reads its outcome.
 * FakeAudioDecoder stands in for decoding, so a song here is a short text file whose content picks
 * the clip's load state.
 */
using Velora.Platform.Audio;
using Velora.Platform.Requests;
using Velora.Tests.Support;
using static Velora.Tests.Platform.Requests.RequestFixture;

namespace Velora.Tests.Platform.Requests;

public sealed class AudioClipRequestTests : IDisposable
{
    private readonly RequestFixture files = new();

    private static AudioClipRequest Start(string url, FakeAudioDecoder? decoder = null)
    {
        var request = new FileRequests(new FakeRenderer(), decoder ?? new FakeAudioDecoder()).GetAudioClip(url);
        request.Send();
        return request;
    }

    [Theory]
    [InlineData("song", AudioLoadState.Loaded)]
    [InlineData("bad", AudioLoadState.Failed)]
    public void A_decoded_clip_is_a_success_whatever_its_load_state(string content, AudioLoadState state)
    {
        // For "bad" the fake decoder returns a failed clip instead of throwing, so the request
        // still succeeds and only LoadState tells the two cases apart.
        using var request = Start(FileUrl(files.Write("song.mp3", System.Text.Encoding.ASCII.GetBytes(content))));
        WaitUntilDone(request);

        Assert.Equal(RequestResult.Success, request.Result);
        var clip = request.GetClip();
        Assert.Equal(state, clip.LoadState);
        Assert.Same(clip, request.GetClip());
    }

    [Fact]
    public void A_missing_song_is_a_network_error_and_has_no_clip()
    {
        var path = Path.Combine(files.Folder, "absent.mp3");
        using var request = Start(FileUrl(path));
        WaitUntilDone(request);

        Assert.True(request.IsNetworkError);
        Assert.Contains(path, request.Error);
        Assert.Equal(request.Error, Assert.Throws<InvalidOperationException>(request.GetClip).Message);
    }

    [Theory]
    [InlineData("http://127.0.0.1/song.mp3")]
    [InlineData("ftp://127.0.0.1/song.mp3")]
    public void Songs_come_only_from_files(string url)
    {
        using var request = Start(url);
        WaitUntilDone(request);

        Assert.True(request.IsNetworkError);
    }

    [Fact]
    public void Disposing_a_pending_request_cancels_the_decoding()
    {
        var decoder = new FakeAudioDecoder { Hold = true };
        var request = Start(FileUrl(files.Write("long.mp3", "song"u8.ToArray())), decoder);
        // Decoding must have begun before the dispose below; otherwise the request could be
        // cancelled before Decode runs, leaving SawCancellation false.
        Assert.True(decoder.Started.Wait(Patience.Long));
        Assert.Throws<InvalidOperationException>(request.GetClip);

        request.Dispose();
        // SawCancellation is set inside Decode once its wait ends, so it is read only after the
        // request is done.
        WaitUntilDone(request);

        Assert.True(decoder.SawCancellation);
        Assert.True(request.IsNetworkError);
        Assert.Throws<ObjectDisposedException>(request.GetClip);
    }

    public void Dispose() => files.Dispose();
}
