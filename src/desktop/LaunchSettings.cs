using Velora.Platform.Recording;

namespace Velora.Desktop;

/// <summary>Everything the command line chose for this run.</summary>
/// <param name="Extras">The launch extras given, by name without dashes ("song", "watermarkPath", ...), in the order the options are declared.</param>
/// <param name="Microphone">The capture device the effects' audio behaviours follow instead of the song, by number; none: the song.</param>
public sealed record LaunchSettings(
    IReadOnlyDictionary<string, string> Extras,
    string DataDirectory,
    bool Offline,
    bool NoWindow,
    double? RunSeconds,
    string? ScreenshotPath,
    bool DumpPreferences,
    bool Authoring,
    string? CommandSocketPath,
    int AudioChannels,
    int? Microphone = null)
{
    /// <summary>The window is opened unmapped: frames and screenshots work, nothing shows on the screen.</summary>
    public bool HiddenWindow { get; init; }

    /// <summary>The preview alone fills the window, without the studio's panel.</summary>
    public bool NoPanel { get; init; }

    /// <summary>A project file to open: the composition to edit, or the one a recording start records.</summary>
    public string? Project { get; init; }

    /// <summary>The quality a recording in this run is made at: a recording start's, or one the host asks for.</summary>
    public RecordingQuality Quality { get; init; } = RecordingQuality.Medium;

    /// <summary>The piece of a split export this run records; none: the whole video.</summary>
    public RecordingPart? RecordingPart { get; init; }

    /// <summary>How many processes draw an offline export's frames, as asked; none: the count its cores serve well.</summary>
    public int? Drawers { get; init; }

    /// <summary>This run draws frames for another's export, as this drawer of them; none: it records its own.</summary>
    public FrameShare? DrawerShare { get; init; }

    /// <summary>Where a drawing process sends its frames (<see cref="DrawerShare"/>).</summary>
    public string? FrameSocket { get; init; }

    /// <summary>An export on the virtual clock that records its own video: the runs whose frames several processes may draw.</summary>
    public bool RecordsOffline => Offline && Extras.ContainsKey("videoPath") && DrawerShare is null && RecordingPart is null;

    /// <summary>
    /// An author asked to see the effect files' saves: only then are they watched, since an installed program's
    /// effects never change under it. An export or a batch run only reads them.
    /// </summary>
    public bool WatchesEffects => Authoring && !Offline && !Extras.ContainsKey("videoPath");

    /// <summary>A person works here: a live window that is not recording a stored composition.</summary>
    public bool ShowsStudio => !NoWindow && !HiddenWindow && !Offline && !NoPanel && !Authoring && !Extras.ContainsKey("videoPath");
}
