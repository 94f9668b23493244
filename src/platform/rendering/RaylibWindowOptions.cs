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
}
