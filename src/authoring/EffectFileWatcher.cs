using System.Collections.Concurrent;
using Velora.Authoring.Art;
using Velora.Platform.Logging;
using Velora.Platform.Runtime;

namespace Velora.Authoring;

/// <summary>
/// Watches the effect files while the studio runs: when an author saves one, its effect is read again and put in
/// place of the old one at the next quiet moment, so the preview shows it within a second. A file that cannot be
/// read is logged with its name and line and skipped: its effect keeps what it had. The file system reports
/// changes on a thread of its own; they are only queued there and applied in the frame tick, on the main thread.
/// </summary>
public sealed class EffectFileWatcher : Component, IFrameTick
{
    /// <summary>
    /// Seconds with no further change before a file is read: an editor's save is often a few writes (or a write and a
    /// rename), and the file is only whole after the last.
    /// </summary>
    public const float Settle = 0.15f;

    private readonly ConcurrentQueue<string> changed = new();
    private readonly HashSet<string> pending = new(StringComparer.Ordinal);
    private FileSystemWatcher? watcher;
    private EffectReload? reload;
    private EffectArt? art;
    private string directory = "";
    private double lastChange;

    /// <summary>
    /// Starts watching the effects under <paramref name="authoringDirectory"/> (its effects folder) for the controller's
    /// effects. Where the system will not watch (no such folder, or its limit of watches reached) the studio runs
    /// on without reloading, and says so.
    /// </summary>
    public static EffectFileWatcher Attach(Scene scene, UIManager controller, string authoringDirectory)
    {
        var watching = scene.CreateObject("EffectFileWatcher").AddComponent<EffectFileWatcher>();
        watching.directory = authoringDirectory;
        watching.art = new EffectArt(scene.Services.Renderer);
        watching.reload = new EffectReload(controller, watching.art);
        var folder = Path.Combine(authoringDirectory, EffectFiles.Folder);
        try
        {
            var watcher = new FileSystemWatcher(folder, "*.json") { NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
            watcher.Changed += (_, e) => watching.changed.Enqueue(e.Name ?? "");
            watcher.Created += (_, e) => watching.changed.Enqueue(e.Name ?? "");
            watcher.Renamed += (_, e) => watching.changed.Enqueue(e.Name ?? "");
            watcher.EnableRaisingEvents = true;
            watching.watcher = watcher;
            scene.Log.Info("Watching effects " + folder);
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            scene.Log.Warn($"The effect files in {folder} are not watched, so saved changes show at the next start: {e.Message}");
        }
        return watching;
    }

    public void FrameTick()
    {
        while (changed.TryDequeue(out var name))
        {
            pending.Add(Path.GetFileNameWithoutExtension(name));
            lastChange = Scene.Time.Now;
        }
        if (pending.Count == 0 || Scene.Time.Now - lastChange < Settle) return;
        var names = pending.ToArray();
        pending.Clear();
        Apply(names);
    }

    private void Apply(string[] names)
    {
        var data = AuthoringData.LoadEffects(directory);
        foreach (var name in names)
        {
            var file = $"{EffectFiles.Folder}/{name}.json";
            var problem = data.Problems.FirstOrDefault(p => p.StartsWith(file, StringComparison.Ordinal));
            if (problem != null)
            {
                // The reader's line ends by saying the effect is left empty; here it keeps what it had.
                var emptied = $" The effect {name} is empty.";
                var said = problem.EndsWith(emptied, StringComparison.Ordinal) ? problem[..^emptied.Length] : problem;
                Scene.Log.Error($"{said} Not reloaded; {name} keeps what it showed.");
                continue;
            }
            if (data.Effects.FirstOrDefault(e => e.Name == name) is not { } effect) continue;
            if (reload!.Replace(effect, data.Effects)) Scene.Log.Info("Effect reloaded " + file);
            else Scene.Log.Error($"{file} cannot be built (see above). Not reloaded; {name} keeps what it showed.");
        }
    }

    protected override void OnDestroy()
    {
        watcher?.Dispose();
        art?.Dispose();
    }
}
