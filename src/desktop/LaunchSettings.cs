namespace Velora.Desktop;

/// <summary>Everything the command line chose for this run.</summary>
/// <param name="Extras">The launch extras given, by name without dashes ("song", "watermarkPath", ...), in the order the options are declared.</param>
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
    int AudioChannels);
