using System.Text.Json;
using Velora.Platform.Rendering.Panel;

namespace Velora.Desktop.Studio;

/// <summary>
/// Where the panel's named controls are, in window pixels, written as JSON to the file VELORA_UI_MAP names, so a
/// script can click them with the real pointer. Written only when something moved.
/// </summary>
public sealed class UiMap(string? path)
{
    private string written = "";

    public static UiMap FromEnvironment() => new(Environment.GetEnvironmentVariable("VELORA_UI_MAP") is { Length: > 0 } p ? p : null);

    public void Write(IReadOnlyDictionary<string, PanelRect> marks)
    {
        if (path is null) return;
        var rects = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
        foreach (var (name, r) in marks) rects[name] = [(int)r.X, (int)r.Y, (int)r.Width, (int)r.Height];
        var json = JsonSerializer.Serialize(rects);
        if (json == written) return;
        written = json;
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, json);
        File.Move(temporary, path, overwrite: true);
    }
}
