namespace Velora.Platform.Requests;

/// <summary>Where a request's content comes from: a local file or a web address.</summary>
internal abstract record RequestAddress(string FileName)
{
    private const string FilePrefix = "file:///";

    /// <summary>A path read as written: everything after "file:///", not percent-decoded, relative to the current directory unless rooted.</summary>
    public sealed record LocalFile(string Path) : RequestAddress(System.IO.Path.GetFileName(Path));

    public sealed record Remote(Uri Uri) : RequestAddress(NameOf(Uri));

    /// <summary>Reads a request URL; a URL that names nothing readable fails as a network error.</summary>
    public static RequestAddress Parse(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) throw Unusable("The request has no address.");
        if (url.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase))
        {
            var path = url[FilePrefix.Length..];
            if (path.Length == 0) throw Unusable($"'{url}' names no file.");
            if (path.Contains('\0')) throw Unusable($"'{url}' is not a valid file path.");
            return new LocalFile(path);
        }
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Host.Length > 0
                && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                return new Remote(uri);
            throw Unusable($"'{url}' is not a valid web address.");
        }
        throw Unusable($"Cannot open '{url}': only file:/// and http(s):// addresses are supported.");
    }

    private static string NameOf(Uri uri)
    {
        var name = System.IO.Path.GetFileName(Uri.UnescapeDataString(uri.AbsolutePath));
        return name.Length > 0 ? name : uri.Host;
    }

    private static RequestFailedException Unusable(string message) => new(RequestResult.ConnectionError, message);
}
