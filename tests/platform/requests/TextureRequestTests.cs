/*
 * Follows texture requests for local files from address to texture, using a fake renderer that
 * lists the textures made through it. Load creates a request, sends it and waits until it is done,
 * so the tests see only finished requests. Bad input must show up in Result and Error and not as
 * an exception from sending; only GetTexture throws, repeating the error text. Pictures are
 * written to the temp folder of a RequestFixture, which is deleted after each test.
 */
using SkiaSharp;
using Velora.Platform.Requests;
using static Velora.Tests.Platform.Requests.RequestFixture;

namespace Velora.Tests.Platform.Requests;

public sealed class TextureRequestTests : IDisposable
{
    private readonly RequestFixture files = new();
    /// <summary>
    /// The low limit of 64 lets a 300-pixel picture count as oversized.
    /// </summary>
    private readonly FakeRenderer renderer = new(maxTextureSize: 64);

    /// <summary>
    /// The returned request is finished but not necessarily successful, and the caller has to
    /// dispose it.
    /// </summary>
    private TextureRequest Load(string url)
    {
        var request = new FileRequests(renderer, new FakeAudioDecoder()).GetTexture(url);
        request.Send();
        WaitUntilDone(request);
        return request;
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png, "small.png")]
    [InlineData(SKEncodedImageFormat.Jpeg, "small.jpg")]
    [InlineData(SKEncodedImageFormat.Webp, "small.webp")]
    public void A_picture_file_becomes_one_texture_of_its_size_named_after_the_file(SKEncodedImageFormat format, string name)
    {
        var path = files.Write(name, PictureFiles.Solid(40, 24, SKColors.Orange, format));
        using var request = Load(FileUrl(path));

        Assert.Equal(RequestResult.Success, request.Result);
        var texture = request.GetTexture();
        // A second call must hand back the same object; the single entry in the renderer's list
        // confirms that no second texture was made.
        Assert.Same(texture, request.GetTexture());
        var made = Assert.Single(renderer.Textures);
        Assert.Equal((name, 40, 24), (made.Name, made.Width, made.Height));
        Assert.Equal((40, 24), (texture.Width, texture.Height));
    }

    [Fact]
    public void A_picture_larger_than_the_texture_limit_is_scaled_to_fit()
    {
        using var request = Load(FileUrl(files.Write("wide.png", PictureFiles.Solid(300, 150, SKColors.Teal))));

        var texture = request.GetTexture();

        // 300×150 is scaled by 64/300, which brings the long side to 64 and the short side to 32.
        Assert.Equal((64, 32), (texture.Width, texture.Height));
    }

    [Fact]
    public void A_missing_file_is_a_network_error_and_has_no_texture()
    {
        var path = Path.Combine(files.Folder, "absent.png");
        using var request = Load(FileUrl(path));

        Assert.True(request.IsNetworkError);
        Assert.Contains(path, request.Error);
        // The path is in Error, and GetTexture must throw that same text, so a caller that skips
        // the error check still learns which file was missing.
        Assert.Equal(request.Error, Assert.Throws<InvalidOperationException>(request.GetTexture).Message);
    }

    // A caller that only checks for network errors goes on to GetTexture, which must then say what was wrong.
    [Fact]
    public void Content_that_is_not_a_picture_is_a_processing_error_and_GetTexture_throws_its_text()
    {
        // The fixed seed makes the noise repeatable. The .png name shows that the content decides,
        // not the extension.
        var noise = new byte[2048];
        new Random(7).NextBytes(noise);
        using var request = Load(FileUrl(files.Write("noise.png", noise)));

        Assert.Equal(RequestResult.DataProcessingError, request.Result);
        Assert.False(request.IsNetworkError || request.IsHttpError);
        Assert.Contains("noise.png", request.Error);
        Assert.Equal(request.Error, Assert.Throws<InvalidOperationException>(request.GetTexture).Message);
        Assert.Empty(renderer.Textures);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("not an address")]
    [InlineData("http://")]
    public void An_unusable_address_completes_as_a_network_error_without_throwing(string url)
    {
        // Load would fail here if GetTexture(url) or Send threw, or if the request never became
        // done.
        using var request = Load(url);

        Assert.True(request.IsNetworkError);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void A_disposed_request_has_no_texture()
    {
        var request = Load(FileUrl(files.Write("gone.png", PictureFiles.Solid(8, 8, SKColors.Red))));

        // The request has loaded successfully by now, so the exception below comes from disposal
        // and not from a failed load.
        request.Dispose();

        Assert.Throws<ObjectDisposedException>(request.GetTexture);
        Assert.Empty(renderer.Textures);
    }

    public void Dispose() => files.Dispose();
}
