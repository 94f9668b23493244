namespace Velora.Platform.Rendering;

/// <summary>What one frame cost: cameras rendered, sprite quads, draw batches (all passes) and UI elements.</summary>
public readonly record struct RenderStats(int Cameras, int Sprites, int Batches, int UIElements);
