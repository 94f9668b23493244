namespace Velora.Desktop.Batch;

/// <summary>A sticker of a batch job: a picture placed as a user leaves it, in the scene's own units.</summary>
/// <param name="X">The sticker's centre in the scene, as the studio stores it; a new sticker starts at (0, 3.5).</param>
/// <param name="Scale">The size chosen, 1 for the picture's own.</param>
/// <param name="Rotation">Degrees, counterclockwise on screen.</param>
public sealed record StickerPlacement(string Image, float X, float Y, float Scale, float Rotation);
