namespace Velora.Platform.Rendering;

/// <summary>
/// What one frame cost: cameras rendered, quads and draw batches over all passes (world and UI), UI elements, and
/// the target pixels the world's sprites asked the GL to fill (their quads' area, before any cut): a software GL's
/// work, counted the same on a busy machine as on an idle one.
/// </summary>
public readonly record struct RenderStats(int Cameras, int Quads, int Batches, int UIElements, double SpritePixels = 0);
