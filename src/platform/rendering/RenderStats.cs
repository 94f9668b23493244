namespace Velora.Platform.Rendering;

/// <summary>What one frame cost: cameras rendered, quads and draw batches over all passes (world and UI), UI elements.</summary>
public readonly record struct RenderStats(int Cameras, int Quads, int Batches, int UIElements);
