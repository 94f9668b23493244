using Velora.Platform.Requests;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Requests;

/// <summary>A temp folder for generated files, and a bounded wait for requests that finish on other threads.</summary>
public sealed class RequestFixture : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("velora-requests-").FullName;

    public string Write(string name, byte[] content)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    public static string FileUrl(string path) => "file:///" + path;

    public static void WaitUntilDone(FileRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Patience.Long), $"{request.Url} did not finish.");
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
