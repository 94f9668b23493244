using System.Numerics;
using Velora.Platform.Audio;
using Velora.Platform.Prefs;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora;

/// <summary>
/// The UI sticker's own gestures: a press selects the sticker, a drag of its body moves it with the pointer, and
/// the end of the drag stores where its sprite sticker went. The sticker's centre stays inside the preview and the
/// sprite within x −3 to 3 and y −6 to 6, the area the scene's main camera shows there. While the body is dragged
/// the dustbin shows; a sticker dropped on it is removed as its delete button removes it.
/// </summary>
public sealed class StickerDrag : Component, IPointerDownHandler, IDragHandler
{
    public UIManager uiManager = null!;

    /// <summary>The paired sprite sticker.</summary>
    public Transform sticker = null!;

    /// <summary>Shown while the sticker is selected.</summary>
    public SceneObject editStickerBorder = null!;

    public Button deleteButton = null!;

    /// <summary>The image file as the host gave it.</summary>
    public string? myPath;

    /// <summary>Moving is allowed; false while the pointer is over a rotate or scale handle of any sticker of the scene.</summary>
    public bool isDraggingSticker => uiManager.StickerMovesAllowed;

    public float savePosX;
    public float savePosY;

    private IPreferenceStore Prefs => Scene.Services.Prefs;

    /// <summary>
    /// A removal destroys both objects of the pair at the end of the frame, and with them the texture only they
    /// show. A sprite sticker that stays (two pairs briefly sharing a number) keeps it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (sticker is { Object.IsDestroyed: true } && GetComponent<UIImage>()?.Sprite is { } sprite) sprite.Texture.Dispose();
    }

    /// <summary>Selects this sticker alone: the others, and any text, are deselected.</summary>
    public void OnPointerDown(PointerEvent e)
    {
        uiManager.HideAllStickerBorders();
        uiManager.talkToAndroid.words?.Deselect();
        editStickerBorder.SetActive(true);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!isDraggingSticker) return;
        MoveTo(e.Position);
        uiManager.dustbin?.ShowWhileDragging(e.Position);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!isDraggingSticker) return;
        var dustbin = uiManager.dustbin;
        dustbin?.Hide();
        if (dustbin != null && dustbin.Holds(e.Position))
        {
            uiManager.RemoveCurrentSticker(StoredValues.ParseInt(Object.Name));
            return;
        }
        Prefs.SetString(TalkToAndroid.stickerXPosKey + Object.Name, StoredValues.FormatFloat(savePosX));
        Prefs.SetString(TalkToAndroid.stickerYPosKey + Object.Name, StoredValues.FormatFloat(savePosY));
        Prefs.Save();
    }

    /// <summary>Puts the UI sticker's centre at <paramref name="screen"/> (kept inside the preview) and the sprite sticker under it.</summary>
    public void MoveTo(Vector2 screen)
    {
        var (p, world) = PreviewPlace.Under(Scene, screen);
        Transform.Position = new Vector3(p.X, p.Y, 1);
        sticker.Position = new Vector3(world, 0);
        savePosX = world.X;
        savePosY = world.Y;
    }

    /// <summary>
    /// Puts the UI sticker where a move would have left it for the sprite's world position (x, y): the inverse
    /// of the move's mapping, so a sticker brought back from the store can be touched where its sprite shows.
    /// </summary>
    public void PlaceOverSprite(float x, float y)
    {
        var p = PreviewPlace.ScreenOf(Scene, new Vector2(x, y));
        // In the first frames the canvas may not be laid out for the screen yet, and a world position is in its pixels.
        Object.GetComponentInParent<UICanvas>()?.Layout(Scene.Services.Renderer.ScreenSize);
        Transform.Position = new Vector3(p.X, p.Y, 1);
    }

    /// <summary>
    /// The size the user chose: the top of the sprite's pulse. The sprite's own scale is wherever the music has
    /// it at the moment, up to 0.15 below.
    /// </summary>
    public float ChosenScale =>
        (sticker.Object.GetComponent<VolumeFollower>() ?? throw new InvalidOperationException($"Sticker '{sticker.Object.Name}' has no volume follower.")).maximumScale;
}
