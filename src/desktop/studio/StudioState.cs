using System.Globalization;
using Velora.Platform.Prefs;

namespace Velora.Desktop.Studio;

/// <summary>The composition as the store holds it: what the panel shows as chosen.</summary>
public sealed class StudioState(IPreferenceStore prefs)
{
    /// <summary>The studio's own entry beside the composition's: whether exports carry the watermark.</summary>
    public const string WatermarkShownKey = "STUDIO_SHOW_WATERMARK";

    public string? Song => prefs.GetString(TalkToAndroid.songKey);
    public string? Picture => prefs.GetString(TalkToAndroid.imageKey);
    public string? Theme => prefs.GetString(TalkToAndroid.themeKey);
    public string Backdrop => prefs.GetString(TalkToAndroid.backdropKey) ?? UIManager.BackdropBars;
    public string? WatermarkPath => prefs.GetString(TalkToAndroid.watermarkPathKey);

    public int? EffectId =>
        int.TryParse(prefs.GetString(TalkToAndroid.effectKey), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id) ? id : null;

    public string? Frame => Flag(TalkToAndroid.isFrameActive) ? prefs.GetString(TalkToAndroid.frameKey) : null;
    public string? Overlay => Flag(TalkToAndroid.isOverlayActive) ? prefs.GetString(TalkToAndroid.overlayKey) : null;
    /// <summary>The highest stored sticker number, when stickers are on and there are any.</summary>
    /// <summary>Texts or lyrics are stored, for the words layer to bring back.</summary>
    public bool HasWords => prefs.GetString(WordsLayer.ItemsKey) is not (null or "[]") || prefs.GetString(WordsLayer.LyricsKey) is not null;

    public int? StickerCount => Flag(TalkToAndroid.isStickerActive) && prefs.GetInt(TalkToAndroid.stickerCountKey, -1) is var n and >= 0 ? n : null;

    /// <summary>True until the person switches it off.</summary>
    public bool WatermarkShown
    {
        get => prefs.GetString(WatermarkShownKey) != "False";
        set
        {
            prefs.SetString(WatermarkShownKey, value ? "True" : "False");
            prefs.Save();
        }
    }

    /// <summary>The studio's own entry: the projects opened or saved last, newest first, one path a line.</summary>
    public const string RecentProjectsKey = "STUDIO_RECENT_PROJECTS";

    private const int RecentKept = 8;

    /// <summary>The studio's own entries: how loud the preview plays, 0 to 1, and whether it is muted.</summary>
    public const string PreviewVolumeKey = "STUDIO_PREVIEW_VOLUME";
    public const string PreviewMutedKey = "STUDIO_PREVIEW_MUTED";

    /// <summary>The studio's own entries: the export sheet's quality and folder, as last used.</summary>
    public const string ExportQualityKey = "STUDIO_EXPORT_QUALITY";
    public const string ExportFolderKey = "STUDIO_EXPORT_FOLDER";

    /// <summary>Medium until another is chosen.</summary>
    public RecordingQuality ExportQuality =>
        Enum.TryParse<RecordingQuality>(prefs.GetString(ExportQualityKey), out var q) && Enum.IsDefined(q) ? q : RecordingQuality.Medium;

    public string? ExportFolder => prefs.GetString(ExportFolderKey) is { Length: > 0 } f && Path.IsPathRooted(f) ? f : null;

    /// <exception cref="IOException">The store could not be saved.</exception>
    public void RememberExport(RecordingQuality quality, string folder)
    {
        prefs.SetString(ExportQualityKey, quality.ToString());
        prefs.SetString(ExportFolderKey, folder);
        prefs.Save();
    }

    public float PreviewVolume =>
        float.TryParse(prefs.GetString(PreviewVolumeKey), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? Math.Clamp(v, 0, 1) : 1;

    public bool PreviewMuted => prefs.GetString(PreviewMutedKey) == StoredValues.True;

    /// <exception cref="IOException">The store could not be saved.</exception>
    public void SetPreviewSound(float volume, bool muted)
    {
        prefs.SetString(PreviewVolumeKey, StoredValues.FormatFloat(Math.Clamp(volume, 0, 1)));
        prefs.SetString(PreviewMutedKey, StoredValues.Flag(muted));
        prefs.Save();
    }

    /// <summary>The whole composition as stored now.</summary>
    public Composition Composition => Composition.Read(prefs);

    /// <summary>The recent projects that still exist, newest first.</summary>
    public IReadOnlyList<string> RecentProjects =>
        (prefs.GetString(RecentProjectsKey) ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(File.Exists).ToArray();

    /// <summary>The studio's own entry: the project the stored composition was last opened from or saved as.</summary>
    public const string CurrentProjectKey = "STUDIO_PROJECT";

    /// <summary>None after New; a project that is gone counts as none.</summary>
    public string? CurrentProject => prefs.GetString(CurrentProjectKey) is { Length: > 0 } p && File.Exists(p) ? p : null;

    /// <exception cref="IOException">The store could not be saved.</exception>
    public void SetCurrentProject(string? path)
    {
        prefs.SetString(CurrentProjectKey, path ?? "");
        prefs.Save();
    }

    /// <summary>Puts a project at the head of the recent ones.</summary>
    /// <exception cref="IOException">The store could not be saved.</exception>
    public void AddRecentProject(string path)
    {
        var full = Path.GetFullPath(path);
        var kept = (prefs.GetString(RecentProjectsKey) ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(p => p != full).Take(RecentKept - 1);
        prefs.SetString(RecentProjectsKey, string.Join('\n', kept.Prepend(full)));
        prefs.Save();
    }

    /// <summary>The studio's own entry: the folders files were last picked from in the panel's browser, newest first.</summary>
    public const string RecentPlacesKey = "STUDIO_RECENT_PLACES";

    public IReadOnlyList<string> RecentPlaces =>
        (prefs.GetString(RecentPlacesKey) ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(Directory.Exists).ToArray();

    /// <exception cref="IOException">The store could not be saved.</exception>
    public void AddRecentPlace(string folder)
    {
        var kept = (prefs.GetString(RecentPlacesKey) ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(p => p != folder).Take(RecentKept - 1);
        prefs.SetString(RecentPlacesKey, string.Join('\n', kept.Prepend(folder)));
        prefs.Save();
    }

    /// <summary>Nothing of a composition is stored yet: the first start.</summary>
    public bool IsEmpty => Song is null && Picture is null && EffectId is null;

    /// <summary>Writes a starting composition into the store, as if the person had chosen it.</summary>
    public void BeginWith(string? song, string? picture, int? effectId, string theme)
    {
        if (song is not null) prefs.SetString(TalkToAndroid.songKey, song);
        if (picture is not null) prefs.SetString(TalkToAndroid.imageKey, picture);
        if (effectId is { } id) prefs.SetString(TalkToAndroid.effectKey, id.ToString(CultureInfo.InvariantCulture));
        prefs.SetString(TalkToAndroid.themeKey, theme);
        prefs.Save();
    }

    private bool Flag(string key) => prefs.GetString(key) == "True";
}
