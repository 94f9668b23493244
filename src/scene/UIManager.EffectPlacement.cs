using System.Numerics;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// Effects are authored on the whole 9:16 view. A picture of another shape leaves bars above and below it (or at
/// its sides), which are not the stage: every effect's root lays its children out on the picture's own rectangle,
/// so an effect's corners are the picture's corners whatever its shape.
/// </summary>
public sealed partial class UIManager
{
    /// <summary>How the effects are laid out on the picture shown; every effect root, and one built later, takes it.</summary>
    public Placement EffectPlacement { get; private set; } = Placement.Identity;

    /// <summary>Lays the effects out on the picture as it is now sized; called whenever a picture is shown.</summary>
    private void PlaceEffectsOnPicture()
    {
        EffectPlacement = Placement.Between(new RectangleArea(Vector2.Zero, ViewSize()), PictureArea());
        foreach (var effect in allEffects) effect.Transform.ChildPlacement = EffectPlacement;
    }

    /// <summary>The width and height of what the recording camera sees, in scene units.</summary>
    private Vector2 ViewSize()
    {
        var height = recordingCamera.OrthographicSize * 2;
        return new Vector2(height * saveQuality.Width / saveQuality.Height, height);
    }

    /// <summary>
    /// The part of the view the picture covers, at its base size (the beat's pulse is not a new shape), relative to
    /// the view's centre; a picture larger than the view is cut to it, as the camera cuts it.
    /// </summary>
    private RectangleArea PictureArea()
    {
        var view = ViewSize();
        var camera = recordingCamera.Transform.Position;
        var centre = new Vector2(mainImage.Transform.Position.X - camera.X, mainImage.Transform.Position.Y - camera.Y);
        var size = mainImage.Sprite is { } sprite ? sprite.Size * defaultImgScale : Vector2.Zero;
        var low = Vector2.Max(centre - size / 2, -view / 2);
        var high = Vector2.Min(centre + size / 2, view / 2);
        return new RectangleArea((low + high) / 2, Vector2.Max(high - low, Vector2.Zero));
    }
}
