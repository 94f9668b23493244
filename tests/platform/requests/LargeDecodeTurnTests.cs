using SkiaSharp;
using Velora.Platform.Requests;
using Velora.Tests.Support;
using static Velora.Tests.Platform.Requests.RequestFixture;

namespace Velora.Tests.Platform.Requests;

/// <summary>Large photos are decoded one at a time, and a replaced request gives up its place before it holds any pixels.</summary>
public sealed class LargeDecodeTurnTests : IDisposable
{
    private readonly RequestFixture files = new();
    private readonly FileRequests requests = new(new FakeRenderer(maxTextureSize: 1920), new FakeAudioDecoder());

    // A phone photo's size: below the size that was once the only one to wait, so JPEG photos decoded at once.
    private string Photo(string name, SKEncodedImageFormat format) =>
        files.Write(name, PictureFiles.Solid(3000, 4000, SKColors.Olive, format));

    private void WaitForWaiting(int count) =>
        Assert.True(SpinWait.SpinUntil(() => requests.LargeDecodes.Waiting == count, Patience.Long),
            $"{requests.LargeDecodes.Waiting} decodes wait for their turn, not {count}.");

    [Theory]
    [InlineData(SKEncodedImageFormat.Jpeg, "photo.jpg")]
    [InlineData(SKEncodedImageFormat.Png, "photo.png")]
    public void Photos_wait_while_another_large_decode_holds_the_turn_and_a_replaced_one_drops_out_without_decoding(
        SKEncodedImageFormat format, string name)
    {
        var url = FileUrl(Photo(name, format));
        var held = requests.LargeDecodes.Wait(LargeDecodeTurns.LargePixels, CancellationToken.None);
        using var replaced = requests.GetTexture(url);
        using var newest = requests.GetTexture(url);
        replaced.Send();
        newest.Send();
        WaitForWaiting(2);

        replaced.Dispose();
        WaitForWaiting(1);
        // The cancelled decode leaves the queue a moment before its request is marked done.
        WaitUntilDone(replaced);
        Assert.NotEqual(RequestResult.Success, replaced.Result);
        Assert.False(newest.IsDone);

        held!.Dispose();
        WaitUntilDone(newest);
        Assert.Equal(RequestResult.Success, newest.Result);
        Assert.Equal((1440, 1920), (newest.GetTexture().Width, newest.GetTexture().Height));
    }

    [Fact]
    public void Backdrops_take_the_same_turns_as_pictures_and_small_pictures_never_wait()
    {
        var held = requests.LargeDecodes.Wait(LargeDecodeTurns.LargePixels, CancellationToken.None);
        using var backdrop = requests.GetBackdrop(FileUrl(Photo("photo.jpg", SKEncodedImageFormat.Jpeg)), 90, 160);
        using var small = requests.GetTexture(FileUrl(files.Write("small.png", PictureFiles.Solid(1000, 1000, SKColors.Teal))));
        backdrop.Send();
        small.Send();

        WaitUntilDone(small);
        Assert.Equal(RequestResult.Success, small.Result);
        WaitForWaiting(1);
        Assert.False(backdrop.IsDone);

        held!.Dispose();
        WaitUntilDone(backdrop);
        Assert.Equal(RequestResult.Success, backdrop.Result);
    }

    public void Dispose()
    {
        requests.Dispose();
        files.Dispose();
    }
}
