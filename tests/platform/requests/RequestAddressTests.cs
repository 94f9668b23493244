/*
 * Pins down how RequestAddress.Parse sorts a text into a LocalFile, a Remote or a
 * RequestFailedException. File addresses keep their path exactly as written, while web addresses
 * go through Uri and get a decoded name.
 */
using Velora.Platform.Requests;

namespace Velora.Tests.Platform.Requests;

public sealed class RequestAddressTests
{
    [Theory]
    [InlineData("file:////home/a.png", "/home/a.png", "a.png")]
    [InlineData("file:///rel.png", "rel.png", "rel.png")]
    [InlineData("file:///sub/dir/b.jpg", "sub/dir/b.jpg", "b.jpg")]
    [InlineData("file:////tmp/with space/c%20d.png", "/tmp/with space/c%20d.png", "c%20d.png")]
    [InlineData("FILE:////x/y.webp", "/x/y.webp", "y.webp")]
    public void File_urls_name_the_path_after_three_slashes_as_written(string url, string path, string name)
    {
        var file = Assert.IsType<RequestAddress.LocalFile>(RequestAddress.Parse(url));

        Assert.Equal(path, file.Path);
        Assert.Equal(name, file.FileName);
    }

    [Theory]
    [InlineData("http://example.test/pics/cover%20art.png", "cover art.png")]
    [InlineData("https://example.test:8443/p.jpg?size=big", "p.jpg")]
    [InlineData("http://example.test/", "example.test")]
    public void Web_addresses_are_remote_and_named_by_their_last_segment(string url, string name)
    {
        var remote = Assert.IsType<RequestAddress.Remote>(RequestAddress.Parse(url));

        Assert.Equal(new Uri(url), remote.Uri);
        Assert.Equal(name, remote.FileName);
    }

    [Theory]
    [InlineData("ftp://example.test/a.png")]
    [InlineData("file://host/a.png")]
    [InlineData("file:///")]
    [InlineData("/home/a.png")]
    [InlineData("http://")]
    [InlineData("https:// bad host/x.png")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_a_network_error_with_a_reason(string? url)
    {
        var failure = Assert.Throws<RequestFailedException>(() => RequestAddress.Parse(url));

        Assert.Equal(RequestResult.ConnectionError, failure.Result);
        Assert.False(string.IsNullOrWhiteSpace(failure.Message));
    }
}
