using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// A text's gesture area over the preview, lying on its text as a UI sticker lies on its sticker: a press selects
/// the text (its turn handle shows), a drag moves it with the pointer within the area stickers move in (x −3 to 3,
/// y −6 to 6), and the end of the drag stores where it went.
/// </summary>
public sealed class TextDrag : Component, IPointerDownHandler, IDragHandler
{
    public WordsLayer words = null!;

    /// <summary>The text's object in the world.</summary>
    public Transform text = null!;

    /// <summary>Shown while the text is selected.</summary>
    public SceneObject turnHandle = null!;

    public void OnPointerDown(PointerEvent e) => words.Select(this);

    public void OnDrag(PointerEvent e) => MoveTo(e.Position);

    /// <summary>Stores the place, and puts the area back over the text where the pointer went beyond the move area.</summary>
    public void OnEndDrag(PointerEvent e)
    {
        words.StorePlace(this);
        PlaceOverText();
    }

    /// <summary>Puts the area's centre at <paramref name="screen"/> (kept inside the preview) and the text under it.</summary>
    public void MoveTo(Vector2 screen)
    {
        var (min, size) = UICanvas.ScreenRect(Scene.Services.Renderer, Scene.Services.Renderer.ScreenSize);
        var p = Vector2.Clamp(screen, min, min + size);
        Transform.Position = new Vector3(p.X, p.Y, 1);
        var v = MainCamera.ScreenToViewportPoint(p);
        text.LocalPosition = new Vector3(-3 + 6 * Math.Clamp(v.X, 0f, 1f), -6 + 12 * Math.Clamp(v.Y, 0f, 1f), 0);
    }

    /// <summary>Puts the area over the text where it stands in the world: the inverse of the move's mapping.</summary>
    public void PlaceOverText()
    {
        var at = text.LocalPosition;
        var p = MainCamera.ViewportToScreenPoint(new Vector2((at.X + 3) / 6, (at.Y + 6) / 12));
        // In the first frames the canvas may not be laid out for the screen yet, and a world position is in its pixels.
        Object.GetComponentInParent<UICanvas>()?.Layout(Scene.Services.Renderer.ScreenSize);
        Transform.Position = new Vector3(p.X, p.Y, 1);
        Transform.LocalEulerAngles = new Vector3(0, 0, text.LocalEulerAngles.Z);
    }

    private Camera MainCamera => Camera.MainOf(Scene) ?? throw new InvalidOperationException("The scene has no main camera.");
}
