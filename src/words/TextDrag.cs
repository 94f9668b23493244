using System.Numerics;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// A text's gesture area over the preview, lying on its text as a UI sticker lies on its sticker, with the sticker's
/// border and handles: a press selects the text (its border and handles show), a drag moves it with the pointer
/// within the area stickers move in, and the end of the drag stores where it went. While it is dragged the dustbin
/// shows; a text dropped on it is removed as its delete button removes it.
/// </summary>
public sealed class TextDrag : Component, IPointerDownHandler, IDragHandler
{
    public WordsLayer words = null!;

    /// <summary>The text's object in the world.</summary>
    public Transform text = null!;

    /// <summary>The border with the handles, shown while the text is selected.</summary>
    public SceneObject border = null!;

    public Button deleteButton = null!;

    public void OnPointerDown(PointerEvent e) => words.Select(this);

    public void OnDrag(PointerEvent e)
    {
        MoveTo(e.Position);
        words.dustbin?.ShowWhileDragging(e.Position);
    }

    /// <summary>Removes the text when it was dropped on the dustbin; else stores the place, and puts the area back over the text where the pointer went beyond the move area.</summary>
    public void OnEndDrag(PointerEvent e)
    {
        var dustbin = words.dustbin;
        dustbin?.Hide();
        if (dustbin != null && dustbin.Holds(e.Position))
        {
            words.Remove(this);
            return;
        }
        words.StorePlace(this);
        PlaceOverText();
    }

    /// <summary>Puts the area's centre at <paramref name="screen"/> (kept inside the preview) and the text under it.</summary>
    public void MoveTo(Vector2 screen)
    {
        var (p, world) = PreviewPlace.Under(Scene, screen);
        Transform.Position = new Vector3(p.X, p.Y, 1);
        text.LocalPosition = new Vector3(world, 0);
    }

    /// <summary>Puts the area over the text where it stands in the world, turned and sized as it is.</summary>
    public void PlaceOverText()
    {
        var at = text.LocalPosition;
        var p = PreviewPlace.ScreenOf(Scene, new Vector2(at.X, at.Y));
        // In the first frames the canvas may not be laid out for the screen yet, and a world position is in its pixels.
        Object.GetComponentInParent<UICanvas>()?.Layout(Scene.Services.Renderer.ScreenSize);
        Transform.Position = new Vector3(p.X, p.Y, 1);
        Transform.LocalEulerAngles = new Vector3(0, 0, text.LocalEulerAngles.Z);
        Transform.LocalScale = text.LocalScale;
    }
}
