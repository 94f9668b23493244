/*
 * Builds a scene around a given renderer and fills it through helpers that create textures,
 * cameras, sprites and UI elements. Each Add helper creates an object, attaches the component,
 * sets it up and returns it, so the caller can change more before use. Tests add their content,
 * call Scene.Start and then pass the scene to the renderer.
 */
using Velora.Tests.Support;
using System.Numerics;
using Velora.Platform.Audio;
using Velora.Platform.Host;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Rendering;
using Velora.Platform.Requests;
using Velora.Platform.Runtime;
using Velora.Platform.UI;

namespace Velora.Tests.Platform.Rendering;

/// <summary>A scene drawn by the given renderer, with no-op services for everything else, and helpers to fill it.</summary>
internal sealed class RenderingScene
{
    public RenderingScene(IRenderer renderer)
    {
        Renderer = renderer;
        // Property initialisers run before the constructor's body, so Log already exists here.
        var mixer = new AudioMixer(Log);
        var audio = new AudioSystem(mixer, new SilentDevice());
        Scene = new Scene(TestServices.Create(Log, audio, renderer));
    }

    public MemoryLog Log { get; } = new();
    public IRenderer Renderer { get; }
    public Scene Scene { get; }

    /// <summary>
    /// Created by the first AddUI call and then shared as the parent of later elements; it stays
    /// null in a scene without UI.
    /// </summary>
    private SceneObject? canvas;

    /// <summary>A texture of one colour.</summary>
    public Texture Solid(string name, int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        // Four bytes per pixel in the order red, green, blue, alpha.
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
        return Renderer.CreateTexture(name, width, height, pixels);
    }

    /// <summary>
    /// The default mask of 1 sees layer 0, where AddSprite puts sprites by default. The
    /// orthographic size is half the visible height, so 6.4 shows 12.8 units.
    /// </summary>
    public Camera AddCamera(RenderTarget target, int cullingMask = 1, int depth = 0, float orthographicSize = 6.4f, Color? background = null)
    {
        var camera = Scene.CreateObject($"camera {depth}").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.CullingMask = cullingMask;
        camera.Depth = depth;
        camera.OrthographicSize = orthographicSize;
        camera.Background = background ?? Color.Black;
        return camera;
    }

    public SpriteRenderer AddSprite(string name, Sprite sprite, Vector2 position = default, int layer = 0, int sortingOrder = 0, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Layer = layer;
        // The position is local, so with a parent it is an offset from that parent.
        o.Transform.LocalPosition = new Vector3(position, 0);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    /// <summary>An element on the scene's canvas, at a position in canvas units.</summary>
    public T AddUI<T>(string name, Vector2 size, Vector2 position = default) where T : UIElement, new()
    {
        canvas ??= Scene.CreateObject("canvas").AddComponent<UICanvas>().Object;
        var o = Scene.CreateObject(name, canvas);
        o.Transform.LocalPosition = new Vector3(position, 0);
        var element = o.AddComponent<T>();
        element.Size = size;
        return element;
    }

    private sealed class SilentDevice : IAudioDevice
    {
        public void Start() { }
        public void AdvanceTo(double seconds) { }
        public void Dispose() { }
    }
}
