using System.Numerics;
using Velora.Platform.Runtime;

namespace Velora.Platform.Rendering;

/// <summary>
/// A renderer without a GPU: textures keep their pixels, rendering walks cameras and drawables in the real
/// order and records what would have been drawn, so tests can check order and filtering. Its render targets hold
/// no pictures, so it offers neither read-back nor screenshots: a video or a picture from it would be black.
/// </summary>
public sealed class NullRenderer : IRenderer, IDrawContext, IUIContext
{
    private readonly RenderQueue queue = new();
    private readonly List<SpriteDraw> spriteDraws = [];
    private readonly List<UIDraw> uiDraws = [];
    private Camera? currentCamera;
    private IDrawable? currentDrawable;
    private UIElement? currentElement;

    public int MaxTextureSize => 16384;

    /// <summary>The virtual screen the UI is laid out on; the default window's size unless a test sets another.</summary>
    public Vector2 ScreenSize { get; set; } = new(450, 800);
    public bool CloseRequested => false;
    public long FramesRendered { get; private set; }

    /// <summary>Every sprite draw of the last frame, in drawing order.</summary>
    public IReadOnlyList<SpriteDraw> SpriteDraws => spriteDraws;

    /// <summary>Every UI draw of the last frame, in drawing order.</summary>
    public IReadOnlyList<UIDraw> UIDraws => uiDraws;

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        CheckSize(width, height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}×{height} RGBA needs {width * height * 4} bytes; got {rgba.Length}.", nameof(rgba));
        return new Texture(name, width, height) { Native = rgba.ToArray() };
    }

    public RenderTarget CreateRenderTarget(string name, int width, int height)
    {
        CheckSize(width, height);
        return new RenderTarget(name, width, height);
    }

    /// <summary>The pixels a texture of this renderer was made from (rows top first), or none.</summary>
    public static byte[]? PixelsOf(Texture texture) => texture.Native as byte[];

    public void Render(Scene scene)
    {
        spriteDraws.Clear();
        uiDraws.Clear();
        queue.Gather(scene, ScreenSize);
        foreach (var camera in queue.Cameras)
        {
            currentCamera = camera;
            foreach (var drawable in queue.DrawablesFor(camera))
            {
                currentDrawable = drawable;
                drawable.Draw(this);
            }
        }
        currentCamera = null;
        currentDrawable = null;
        foreach (var element in queue.UIElements)
        {
            currentElement = element;
            element.DrawUI(this);
        }
        currentElement = null;
        FramesRendered++;
    }

    public void Dispose() { }

    void IDrawContext.DrawSprite(Sprite sprite, in Matrix4x4 world, Color tint, Material material) =>
        spriteDraws.Add(new SpriteDraw(currentCamera!, currentDrawable!, sprite, world, tint, material));

    void IUIContext.DrawTexture(Texture texture, in Matrix4x4 placement, Vector2 size, Color tint) =>
        uiDraws.Add(new UIDraw(currentElement!, texture, null, null, placement, size, tint));

    void IUIContext.DrawSprite(Sprite sprite, in Matrix4x4 placement, Vector2 size, Color tint) =>
        uiDraws.Add(new UIDraw(currentElement!, sprite.Texture, sprite, null, placement, size, tint));

    void IUIContext.DrawText(string text, in Matrix4x4 placement, float fontSize, Color tint) =>
        uiDraws.Add(new UIDraw(currentElement!, null, null, text, placement, new Vector2(fontSize), tint));

    private void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxTextureSize || height > MaxTextureSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}×{height} is not a texture size (1 to {MaxTextureSize}).");
    }
}

/// <summary>One sprite drawn by a drawable for a camera.</summary>
public sealed record SpriteDraw(Camera Camera, IDrawable Drawable, Sprite Sprite, Matrix4x4 World, Color Tint, Material Material);

/// <summary>One UI draw: a texture, a sprite or a text (whose size is its font size).</summary>
public sealed record UIDraw(UIElement Element, Texture? Texture, Sprite? Sprite, string? Text, Matrix4x4 Placement, Vector2 Size, Color Tint);
