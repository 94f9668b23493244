using Velora.Desktop.Studio;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;

namespace Velora.Desktop;

/// <summary>
/// A project named at launch. For the studio it becomes the stored composition, which the start then restores;
/// a recording start records it from a store of its own, so the person's stored composition stays as it was.
/// </summary>
public static class LaunchProject
{
    /// <summary>The store the scene runs on, with the project in it; null when a recording start has no usable project.</summary>
    public static IPreferenceStore? Apply(LaunchSettings settings, IPreferenceStore stored, ILog log, out ProjectLoad? load)
    {
        load = settings.Project is { } path ? ProjectFile.Load(path) : null;
        if (load is null) return stored;
        var recording = settings.Extras.ContainsKey("videoPath");
        foreach (var problem in load.Problems)
        {
            if (load.Composition is null) log.Error(problem);
            else log.Warn(problem);
        }
        if (load.Composition is not { } composition) return recording ? null : stored;
        var store = recording ? new MemoryPreferenceStore() : stored;
        try
        {
            composition.WriteTo(store);
        }
        catch (IOException e)
        {
            log.Error($"The project {settings.Project} could not be stored: {e.Message}");
            return recording ? null : stored;
        }
        log.Info("Project " + Path.GetFullPath(settings.Project!));
        return store;
    }
}
