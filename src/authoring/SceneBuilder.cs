/*
 * Turns the authoring layout and effects into a live object tree in a scene the caller supplies.
 * Build works in two passes: it first creates the recorded world, the recording camera, the canvas
 * and the hidden templates, then adds the controller and the bridge and links everything by
 * assigning fields. Layer, Words and ProgressPanel each create one group of objects and hand back
 * what the second pass links. Song, stickers and preview size are shared between groups, so those
 * parts must exist or be known before the groups that take them. EffectStage starts the scene once
 * Build has returned, when the links are in place.
 */
using System.Numerics;
using Velora.Authoring.Art;
using Velora.Authoring.Components;
using Velora.Platform.Audio;
using Velora.Platform.Effects;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora.Authoring;

/// <summary>The objects a host needs to reach after the scene is built.</summary>
public sealed record ComposedScene(Scene Scene, UIManager Controller, TalkToAndroid Bridge);

/// <summary>
/// Builds the composition scene from the authoring data. The controller's object comes before the bridge's, so the
/// controller's creation step (hidden layers, the high-quality target) runs before the bridge reads the launch extras.
/// </summary>
public static class SceneBuilder
{
    public const string BridgeObjectName = "TalkToAndroid";
    public const string ControllerObjectName = "UIManager";
    public const string WordsObjectName = "Words";
    /// <summary>
    /// EffectReload compares an effect object's layer with this value to decide whether the effect
    /// was showing, so whatever shows or hides effects must keep to it.
    /// </summary>
    public const int VisibleLayer = 0;

    /// <summary>Below every layer and effect the authoring data sorts.</summary>
    public const int BackdropSortingOrder = -1000;

    /// <summary>
    /// Throws InvalidDataException when the frame's animation reports a problem or a render target
    /// lacks a usable size. Objects made up to that point stay in the scene, so a caller should not
    /// go on with it after a failure.
    /// </summary>
    public static ComposedScene Build(Scene scene, AuthoringData data, ArtPainting? painting = null)
    {
        var layout = data.Layout;
        var renderer = scene.Services.Renderer;
        var world = scene.CreateObject("Composition");

        // The song's object is also the one the audio behaviours look for by name: its analyzer reads the song.
        var song = scene.CreateObject(AudioAnalyzer.ObjectName, world);
        // The same source goes to the effects, stickers, words, lyrics and controller, which keeps
        // them all on one song.
        var audioSource = song.AddComponent<AudioSource>();
        var analyzer = song.AddComponent<SpectrumAnalyzer>();
        // A layout without analyzer settings gets the default ones, so the component is added
        // either way.
        song.AddComponent((layout.AudioAnalyzer ?? AuthoredValues<AudioAnalyzer>.Defaults).Create());
        song.AddComponent<AudioSampler>().audioSources = [audioSource];
        var alternate = scene.CreateObject("AudibleSong", world).AddComponent<AudioSource>();

        // Behind all the camera draws; shown once a backdrop other than the bars is chosen.
        var backdrop = scene.CreateObject("Backdrop", world).AddComponent<SpriteRenderer>();
        backdrop.SortingOrder = BackdropSortingOrder;
        backdrop.Object.SetActive(false);
        var picture = Layer(scene, world, "Picture", layout.Picture);
        var effectsRoot = scene.CreateObject("Effects", world);
        // EffectReload builds a replacement under the old effect's parent, so this offset also
        // holds for reloaded effects.
        effectsRoot.Transform.LocalPosition = DataValues.Vector3(layout.Effects.Position);
        // One set of textures for every effect, released with the renderer.
        var effects = EffectBuilder.Build(scene, effectsRoot, data.Effects, new EffectArt(renderer, painting), audioSource);
        var frame = Layer(scene, world, "Frame", layout.Frame);
        // A layout with no animation passes this check and leaves the Animator's clip null; one
        // that reports a problem stops the build here instead of failing during play.
        if (layout.Frame.Animation?.Problem() is { } problem) throw new InvalidDataException($"The frame's animation cannot play: {problem}.");
        frame.Object.AddComponent<Animator>().clip = layout.Frame.Animation;
        var overlay = Layer(scene, world, "Overlay", layout.Overlay);
        var watermarkPage = scene.CreateObject("Watermark", world);
        // The image sits under a page object of its own, and the controller receives both, so the
        // page can be switched as a whole.
        var watermark = Layer(scene, watermarkPage, "WatermarkImage", layout.Watermark);
        var stickerSprites = scene.CreateObject("StickerSprites", world);
        stickerSprites.Transform.LocalPosition = DataValues.Vector3(layout.Stickers.Position);


        var camera = scene.CreateObject("RecordingCamera", world).AddComponent<Camera>();
        camera.Transform.LocalPosition = DataValues.Vector3(layout.Camera.Position);
        camera.OrthographicSize = layout.Camera.OrthographicSize;
        // Sets one bit per listed layer: layers 0 and 2 give 1 | 4 = 5, and an empty list gives 0.
        // Layer numbers must stay within 0 to 31, because C# shifts an int by the low five bits of
        // the count and 32 would set bit 0 again.
        camera.CullingMask = layout.Camera.VisibleLayers.Aggregate(0, (mask, layer) => mask | (1 << layer));
        camera.Background = DataValues.Color(layout.Camera.Background);

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();
        var preview = scene.CreateObject("Preview", canvas).AddComponent<RawImage>();
        preview.Size = DataValues.Vector2(layout.Preview.Size);
        // A template's copies are made from it by the controller; the templates themselves never show.
        var templates = scene.CreateObject("Templates");
        templates.SetActive(false);
        // Must come before Words, which takes the text template and the dustbin from the result.
        var stickers = StickerLayer.Build(scene, canvas, templates, layout, audioSource);
        // Above the stickers on the preview, as the texts are above them in the video.
        var (words, wordsParent, lyricsBox) = Words(scene, world, canvas, layout, audioSource, stickers);
        var (progressPanel, progressText) = ProgressPanel(scene, canvas, layout.ProgressPanel);

        RenderTarget Target(string name) =>
            layout.RenderTargets.TryGetValue(name, out var size) && size.Length == 2
                ? renderer.CreateRenderTarget(name, size[0], size[1])
                : throw new InvalidDataException($"The render target '{name}' needs a width and a height.");

        // Controller and bridge refer to each other, so both are created before either is linked.
        var controller = scene.CreateObject(ControllerObjectName).AddComponent<UIManager>();
        var bridge = scene.CreateObject(BridgeObjectName).AddComponent<TalkToAndroid>();

        // The analyzer was made with the song, before the picture and the controller existed, so
        // its links wait until here.
        analyzer.mainImage = picture.Object;
        analyzer.videoCreationManager = controller;

        controller.progressPanel = progressPanel;
        controller.waterMarkPage = watermarkPage;
        controller.talkToAndroid = bridge;
        controller.mainImage = picture;
        controller.watermarkImg = watermark;
        controller.audioSource = audioSource;
        controller.alternateAudioSource = alternate;
        controller.preview = preview;
        controller.progressTxt = progressText;
        controller.recordingCamera = camera;
        controller.lowQuality = Target("lowQuality");
        controller.mediumQuality = Target("mediumQuality");
        controller.highQuality = Target("highQuality");
        controller.analyzer = analyzer;
        // An effect's id is its index in this list. EffectReload overwrites the entry in place,
        // which keeps the other ids valid.
        controller.allEffects = effects.Effects;
        controller.genericFrame = frame.Object;
        controller.genericOverlay = overlay.Object;
        controller.backdropImage = backdrop;
        controller.stickerSpriteRenderer = stickers.SpriteTemplate;
        controller.stickerUIObject = stickers.UITemplate;
        controller.stickerSpriteParent = stickerSprites.Transform;
        controller.stickerUIObjectParent = stickers.UIParent;
        controller.dustbin = stickers.Dustbin;
        stickers.Deselect.uiManager = controller;
        stickers.Deselect.words = words;

        words.talkToAndroid = bridge;
        words.itemParent = wordsParent;
        words.lyricsBox = lyricsBox;
        lyricsBox.controller = controller;
        bridge.words = words;

        bridge.uiManager = controller;
        // Comes from the same EffectBuilder result as allEffects; take both from one build so that
        // they agree.
        bridge.effectStart = effects.Categories;
        return new ComposedScene(scene, controller, bridge);
    }

    /// <summary>
    /// The words' objects in the recorded world, above the stickers: the items' parent and the lyrics box, drawn at
    /// the full-size video's pixel density and no wider than the video less a margin.
    /// </summary>
    private static (WordsLayer Layer, Transform ItemParent, LyricsBox Box) Words(Scene scene, SceneObject world, SceneObject canvas, LayoutData layout, AudioSource song,
        StickerObjects stickers)
    {
        var full = layout.RenderTargets.TryGetValue("highQuality", out var size) && size.Length == 2 ? size : [1080, 1920];
        // The camera sees twice its orthographic size in height. With a 1080 by 1920 target and a
        // size of 5 this is 1920 / 10 = 192 pixels per unit, and the widest line below is 1080 /
        // 192 * 0.92 = 5.175 units.
        var pixelsPerUnit = full[1] / (2 * layout.Camera.OrthographicSize);
        var widest = full[0] / pixelsPerUnit * 0.92f;
        // The gap of 10 lifts words over the stickers' order; the lyrics' fill takes one more, so
        // it draws over its text.
        var sorting = layout.Stickers.SortingOrder + 10;

        var layer = scene.CreateObject(WordsObjectName).AddComponent<WordsLayer>();
        layer.song = song;
        layer.pixelsPerUnit = pixelsPerUnit;
        layer.widestUnits = widest;
        layer.sortingOrder = sorting;
        var items = scene.CreateObject("WordItems", world);
        // The lyrics' area over the stickers' UI and under the texts'.
        var area = scene.CreateObject("LyricsUI", canvas).AddComponent<UIImage>();
        // Alpha 0 keeps the area invisible over the stickers while it carries the drag component.
        area.Color = new Color(1, 1, 1, 0);
        var drag = area.Object.AddComponent<LyricsDrag>();
        layer.handleParent = scene.CreateObject("WordsUI", canvas).Transform;
        layer.itemUITemplate = stickers.TextUITemplate;
        layer.dustbin = stickers.Dustbin;
        layer.lyricsArea = area;
        // Converts by height, as StickerLayer does for its own placement: a preview 1280 high with
        // a camera size of 5 gives 128 canvas units per world unit. Change both formulas together,
        // or the UI handles no longer lie over what they move.
        layer.canvasUnitsPerWorldUnit = DataValues.Vector2(layout.Preview.Size).Y / (2 * layout.Camera.OrthographicSize);

        var box = scene.CreateObject("Lyrics", world).AddComponent<LyricsBox>();
        box.song = song;
        box.pixelsPerUnit = pixelsPerUnit;
        box.widestUnits = widest;
        // Text and fill are both children of the box, so moving the box moves them together.
        var text = scene.CreateObject("LyricsText", box.Object).AddComponent<SpriteRenderer>();
        text.SortingOrder = sorting;
        var fill = scene.CreateObject("LyricsFill", box.Object).AddComponent<SpriteRenderer>();
        fill.SortingOrder = sorting + 1;
        (box.textRenderer, box.fillRenderer) = (text, fill);
        (drag.box, drag.words, drag.canvasUnitsPerWorldUnit) = (box, layer, layer.canvasUnitsPerWorldUnit);
        return (layer, items.Transform, box);
    }

    /// <summary>
    /// Creates one sprite layer of the world, without a sprite. Scale and shader are optional in
    /// the data: when absent, the new object's own scale and the renderer's own material stay.
    /// </summary>
    private static SpriteRenderer Layer(Scene scene, SceneObject parent, string name, LayerData data)
    {
        var renderer = scene.CreateObject(name, parent).AddComponent<SpriteRenderer>();
        renderer.Transform.LocalPosition = DataValues.Vector3(data.Position);
        if (data.Scale is { } scale) renderer.Transform.LocalScale = DataValues.Vector3(scale);
        renderer.SortingOrder = data.SortingOrder;
        // A new material per layer, so changing one layer's material leaves the others as they
        // are.
        if (data.Shader is { } shader) renderer.Material = new Material(shader);
        return renderer;
    }

    /// <summary>
    /// The label is a child of the panel and takes the background's size, so it covers the panel
    /// and moves with it. The panel is not hidden here; the controller receives it along with the
    /// label.
    /// </summary>
    private static (SceneObject Panel, TextLabel Text) ProgressPanel(Scene scene, SceneObject canvas, ProgressPanelData data)
    {
        var panel = scene.CreateObject("ProgressPanel", canvas);
        panel.Transform.LocalPosition = new Vector3(DataValues.Vector2(data.Position), 0);
        var background = panel.AddComponent<UIImage>();
        background.Size = DataValues.Vector2(data.Size);
        background.Color = DataValues.Color(data.Color);
        var text = scene.CreateObject("ProgressText", panel).AddComponent<TextLabel>();
        text.Size = background.Size;
        text.FontSize = data.TextSize;
        text.Color = DataValues.Color(data.TextColor);
        return (panel, text);
    }
}
