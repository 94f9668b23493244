using Tmds.DBus;

namespace Velora.Desktop.Studio;

/// <summary>The desktop portal's file chooser (org.freedesktop.portal.FileChooser); each call answers with a request's path.</summary>
[DBusInterface("org.freedesktop.portal.FileChooser")]
public interface IPortalFileChooser : IDBusObject
{
    Task<ObjectPath> OpenFileAsync(string parentWindow, string title, IDictionary<string, object> options);
    Task<ObjectPath> SaveFileAsync(string parentWindow, string title, IDictionary<string, object> options);

    Task<T> GetAsync<T>(string prop);
}

/// <summary>A portal request: it ends with one Response signal, 0 when the person chose, with the chosen files' URIs.</summary>
[DBusInterface("org.freedesktop.portal.Request")]
public interface IPortalRequest : IDBusObject
{
    Task<IDisposable> WatchResponseAsync(Action<(uint Response, IDictionary<string, object> Results)> handler, Action<Exception>? onError = null);
}

/// <summary>
/// The desktop's own file chooser through its portal over D-Bus, used when a portal answers on the session bus
/// (any desktop with xdg-desktop-portal: GNOME, KDE, and sandboxes). The answer arrives on a thread of the
/// connection's own.
/// </summary>
public sealed class PortalFileChooser : IDisposable
{
    private const string Service = "org.freedesktop.portal.Desktop";
    private static readonly ObjectPath DesktopPath = new("/org/freedesktop/portal/desktop");

    private readonly Connection connection;
    private readonly string localName;
    private readonly IPortalFileChooser chooser;

    private PortalFileChooser(Connection connection, string localName)
    {
        this.connection = connection;
        this.localName = localName;
        chooser = connection.CreateProxy<IPortalFileChooser>(Service, DesktopPath);
    }

    /// <summary>The portal on the session bus, or null when there is no bus, no portal, or no answer within <paramref name="patience"/>.</summary>
    public static async Task<PortalFileChooser?> Find(string? sessionBus, TimeSpan patience)
    {
        if (string.IsNullOrEmpty(sessionBus)) return null;
        var connection = new Connection(sessionBus);
        try
        {
            var connecting = Task.Run(async () =>
            {
                var info = await connection.ConnectAsync();
                // A portal answers when its file chooser tells its version (starting the portal if need be).
                await connection.CreateProxy<IPortalFileChooser>(Service, DesktopPath).GetAsync<uint>("version");
                return info.LocalName;
            });
            if (await Task.WhenAny(connecting, Task.Delay(patience)) != connecting || await connecting is not { } name)
            {
                connection.Dispose();
                return null;
            }
            return new PortalFileChooser(connection, name);
        }
        catch (Exception e) when (e is DBusException or ConnectException or IOException or InvalidOperationException or ArgumentException
                                       or System.Net.Sockets.SocketException or DisconnectedException)
        {
            connection.Dispose();
            return null;
        }
    }

    /// <summary>A file to open, or to save as when <paramref name="save"/>; null when the person cancelled.</summary>
    public async Task<string?> Choose(FileKind kind, string title, string folder, bool save, string? suggestedName = null)
    {
        var token = "velora" + Guid.NewGuid().ToString("N");
        // The request's path is known before the call, so its answer cannot come before anyone listens.
        var sender = localName.TrimStart(':').Replace('.', '_');
        var request = connection.CreateProxy<IPortalRequest>(Service, new ObjectPath($"/org/freedesktop/portal/desktop/request/{sender}/{token}"));
        var answer = new TaskCompletionSource<(uint Response, IDictionary<string, object> Results)>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var watch = await request.WatchResponseAsync(r => answer.TrySetResult(r), e => answer.TrySetException(e));
        var options = new Dictionary<string, object>
        {
            ["handle_token"] = token,
            ["modal"] = true,
            ["filters"] = new[] { (kind.FilterName, kind.Extensions.Select(e => (0u, "*." + e)).ToArray()) },
            // A path as the portal takes it: its bytes, ending with a zero.
            ["current_folder"] = System.Text.Encoding.UTF8.GetBytes(folder + "\0"),
        };
        if (save && suggestedName != null) options["current_name"] = suggestedName;
        if (save) await chooser.SaveFileAsync("", title, options);
        else await chooser.OpenFileAsync("", title, options);
        var (response, results) = await answer.Task;
        if (response != 0 || !results.TryGetValue("uris", out var uris) || uris is not string[] { Length: > 0 } chosen) return null;
        return Uri.TryCreate(chosen[0], UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;
    }

    public void Dispose() => connection.Dispose();
}
