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
    int? Microphone = null);
