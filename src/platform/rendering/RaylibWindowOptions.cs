namespace Velora.Platform.Rendering;

/// <summary>How the raylib renderer opens its window: resizable, portrait by default, MSAA off.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 450;
    public int Height { get; init; } = 800;
    public string Title { get; init; } = "Velora";
    public bool VSync { get; init; } = true;

    /// <summary>Opens the window unmapped (off-screen work, tests); frames and screenshots work the same.</summary>
    public bool Hidden { get; init; }

    /// <summary>
    /// The window shows every this many rendered frames. Offline, frames come far faster than a screen shows them,
    /// and with software GL each present is a full stop of the frame pipeline; the cameras' targets are drawn every frame.
    /// </summary>
    public int PresentEvery { get; init; } = 1;

    /// <summary>A PNG the window manager shows for the window (title bar, task bar); none leaves the manager's own.</summary>
    public string? IconPath { get; init; }
}
