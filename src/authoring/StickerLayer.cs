using System.Numerics;
using Velora.Authoring.Art;
using Velora.Platform.Audio;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora.Authoring;

/// <summary>
/// The sticker layer's objects: the two templates, the UI stickers' parent, the dustbin, the empty preview's press
/// catcher and the scene's main camera.
/// </summary>
public sealed record StickerObjects(SceneObject SpriteTemplate, SceneObject UITemplate, SceneObject TextUITemplate, Transform UIParent,
    DustbinOver Dustbin, StickerDeselect Deselect, Camera MainCamera);

/// <summary>
/// Builds the sticker layer so that a UI sticker lies exactly over its sprite sticker in the preview. The preview
/// shows the recording camera's whole view on the canvas, so a world point has one place in canvas units; the UI
/// stickers' parent is offset so that a new UI sticker's place is over a new sprite sticker's, and the main camera's
/// view on the screen is the move area (x −3 to 3, y −6 to 6), so a pointer's viewport point maps back to the world
/// point under it.
/// </summary>
internal static class StickerLayer
{
    private static readonly Vector2 MoveAreaMin = new(-3, -6);
    private static readonly Vector2 MoveAreaMax = new(3, 6);
    private static readonly Color BorderColour = new(1, 1, 1, 0.95f);
    private static readonly Color BorderShade = new(0, 0, 0, 0.35f);

    public static StickerObjects Build(Scene scene, SceneObject canvas, SceneObject templates, LayoutData layout, AudioSource song)
    {
        var renderer = scene.Services.Renderer;
        var controls = layout.StickerControls;
        var toCanvas = CanvasUnitsPerWorldUnit(layout);
        var cameraCentre = DataValues.Vector3(layout.Camera.Position);
        Vector2 CanvasOf(Vector2 world) => (world - new Vector2(cameraCentre.X, cameraCentre.Y)) * toCanvas;

        // Under everything else of the layer, so only a press that meets no sticker reaches it.
        var deselect = Image(scene, "StickerDeselect", canvas, 0, null, new Color(1, 1, 1, 0)).Object.AddComponent<StickerDeselect>();
        deselect.GetComponent<UIImage>()!.Size = UICanvas.ReferenceSize;

        var dustbinBack = Image(scene, "DustbinBack", canvas, controls.DustbinSize, null, new Color(1, 1, 1, 0.85f), hit: false);
        dustbinBack.Sprite = Icon(renderer, "disc", DiscArt());
        dustbinBack.Transform.LocalPosition = new Vector3(DataValues.Vector2(controls.DustbinPosition), 0);
        var dustbin = Image(scene, "Dustbin", dustbinBack.Object, controls.DustbinSize * 0.7f, Icon(renderer, "dustbin", StickerControlArt.Dustbin()), Color.White)
            .Object.AddComponent<DustbinOver>();
        dustbinBack.Object.SetActive(false);

        var uiParent = scene.CreateObject("StickerUI", canvas);
        var newSpriteAt = new Vector2(UIManager.NewStickerPosition.X, UIManager.NewStickerPosition.Y);
        uiParent.Transform.LocalPosition = new Vector3(CanvasOf(newSpriteAt) - new Vector2(UIManager.NewStickerUIPosition.X, UIManager.NewStickerUIPosition.Y), 0);

        var camera = scene.CreateObject("MainCamera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.CullingMask = 0;
        camera.OrthographicSize = (MoveAreaMax.Y - MoveAreaMin.Y) / 2;
        var min = CanvasOf(MoveAreaMin) / UICanvas.ReferenceSize + new Vector2(0.5f);
        var max = CanvasOf(MoveAreaMax) / UICanvas.ReferenceSize + new Vector2(0.5f);
        camera.ScreenRect = new Vector4(min, max.X - min.X, max.Y - min.Y);

        var sprite = scene.CreateObject("StickerSpriteTemplate", templates);
        sprite.SetActive(false);
        sprite.AddComponent<SpriteRenderer>().SortingOrder = layout.Stickers.SortingOrder;
        sprite.AddComponent<VolumeFollower>().audioSource = song;

        var icons = new HandleIcons(Icon(renderer, "delete", StickerControlArt.Delete()), Icon(renderer, "rotate", StickerControlArt.Rotate()),
            Icon(renderer, "scale", StickerControlArt.Scale()));
        return new StickerObjects(sprite, UITemplate(scene, templates, controls, icons), TextUITemplate(scene, templates, controls, icons),
            uiParent.Transform, dustbin, deselect, camera);
    }

    /// <summary>The preview shows the recording camera's full height over the preview's height.</summary>
    private static float CanvasUnitsPerWorldUnit(LayoutData layout) =>
        DataValues.Vector2(layout.Preview.Size).Y / (2 * layout.Camera.OrthographicSize);

    /// <summary>The handles' icons, shared by every sticker and text.</summary>
    private sealed record HandleIcons(Sprite Delete, Sprite Rotate, Sprite Scale);

    /// <summary>
    /// The UI sticker: a see-through image that takes the pointer (the sprite sticker below is what shows and
    /// pulses), with the border and handles of <see cref="Handled"/>.
    /// </summary>
    private static SceneObject UITemplate(Scene scene, SceneObject templates, StickerControlsData controls, HandleIcons icons)
    {
        var (ui, border, delete) = Handled(scene, templates, "StickerUITemplate", controls, icons,
            rotate => rotate.AddComponent<StickerRotate>(), scale => scale.AddComponent<StickerScale>());
        var drag = ui.AddComponent<StickerDrag>();
        (drag.deleteButton, drag.editStickerBorder) = (delete, border);
        return ui;
    }

    /// <summary>A text's gesture area: the UI sticker's body, border and handles, acting on a text in the world.</summary>
    private static SceneObject TextUITemplate(Scene scene, SceneObject templates, StickerControlsData controls, HandleIcons icons)
    {
        var (ui, border, delete) = Handled(scene, templates, "TextUITemplate", controls, icons,
            rotate => rotate.AddComponent<TextTurn>(), scale => scale.AddComponent<TextResize>());
        var drag = ui.AddComponent<TextDrag>();
        (drag.deleteButton, drag.border) = (delete, border);
        return ui;
    }

    /// <summary>
    /// A see-through body that takes the pointer, and its border, shown while selected, carrying the delete button and
    /// the rotate and scale handles at its corners (their gestures added by <paramref name="rotate"/> and
    /// <paramref name="scale"/>); the handles keep their size on screen as the body is resized, and stay on the
    /// preview where a corner lies beyond it.
    /// </summary>
    private static (SceneObject Body, SceneObject Border, Button Delete) Handled(Scene scene, SceneObject templates, string name,
        StickerControlsData controls, HandleIcons icons, Action<SceneObject> rotate, Action<SceneObject> scale)
    {
        var ui = Image(scene, name, templates, 100, null, new Color(1, 1, 1, 0)).Object;
        ui.SetActive(false);

        var border = Image(scene, "Border", ui, 0, null, new Color(1, 1, 1, 0), hit: false);
        Anchor(border.Object, Vector2.Zero, Vector2.One, new Vector2(2 * controls.BorderPadding));
        foreach (var (min, max) in new[] { (new Vector2(0, 1), Vector2.One), (Vector2.Zero, new Vector2(1, 0)), (Vector2.Zero, new Vector2(0, 1)), (new Vector2(1, 0), Vector2.One) })
        {
            var horizontal = min.Y == max.Y;
            foreach (var (part, colour, width) in new[] { ("Shade", BorderShade, controls.BorderWidth + 2), ("Line", BorderColour, controls.BorderWidth) })
            {
                var bar = Image(scene, part, border.Object, 0, null, colour, hit: false);
                bar.Size = horizontal ? new Vector2(0, width) : new Vector2(width, 0);
                Anchor(bar.Object, min, max, horizontal ? new Vector2(width, 0) : new Vector2(0, width));
            }
        }

        var delete = Handle(scene, "Delete", border.Object, ui, new Vector2(0, 1), icons.Delete, controls.HandleSize).AddComponent<Button>();
        rotate(Handle(scene, "Rotate", border.Object, ui, new Vector2(1, 1), icons.Rotate, controls.HandleSize));
        scale(Handle(scene, "Scale", border.Object, ui, new Vector2(1, 0), icons.Scale, controls.HandleSize));
        return (ui, border.Object, delete);
    }

    private static SceneObject Handle(Scene scene, string name, SceneObject border, SceneObject sticker, Vector2 corner, Sprite icon, float size)
    {
        var handle = Image(scene, name, border, size, icon, Color.White).Object;
        Anchor(handle, corner, corner, Vector2.Zero);
        handle.AddComponent<UIKeepInCanvas>();
        handle.AddComponent<FixedSizeButtons>().parent = sticker;
        return handle;
    }

    private static UIImage Image(Scene scene, string name, SceneObject parent, float size, Sprite? sprite, Color colour, bool hit = true)
    {
        var image = scene.CreateObject(name, parent).AddComponent<UIImage>();
        image.Size = new Vector2(size);
        image.Sprite = sprite;
        image.Color = colour;
        image.HitTarget = hit;
        return image;
    }

    private static void Anchor(SceneObject o, Vector2 min, Vector2 max, Vector2 sizeDelta)
    {
        var anchor = o.AddComponent<UIAnchor>();
        (anchor.AnchorMin, anchor.AnchorMax, anchor.SizeDelta) = (min, max, sizeDelta);
    }

    private static Sprite Icon(IRenderer renderer, string name, ArtImage art) =>
        Sprite.Whole(renderer.CreateTexture("sticker-controls/" + name, art.Width, art.Height, art.Rgba));

    private static ArtImage DiscArt() => ArtImage.FromField(StickerControlArt.Size, StickerControlArt.Size, (x, y) =>
        (1f, Falloff.SmoothStep(StickerControlArt.Size * 0.42f, StickerControlArt.Size * 0.4f, MathF.Sqrt(x * x + y * y))));
}
