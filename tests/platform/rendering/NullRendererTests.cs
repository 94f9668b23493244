/*
 * Checks which sprites and UI elements NullRenderer records as drawn, in what order and with what
 * tint, camera, texture or text. Each test builds a scene through the shared RenderingScene,
 * starts it, renders once and then reads SpriteDraws or UIDraws. xUnit makes a new instance per
 * test, so the recorded draws never carry over from one to the next. The last test covers textures
 * and the abilities this renderer must not claim.
 */
using System.Numerics;
using Velora.Platform.Rendering;

namespace Velora.Tests.Platform.Rendering;

public sealed class NullRendererTests
{
    private readonly NullRenderer renderer = new();
    private readonly RenderingScene world;
    private readonly Sprite sprite;

    public NullRendererTests()
    {
        world = new RenderingScene(renderer);
        sprite = Sprite.Whole(world.Solid("white", 2, 2, 255, 255, 255));
    }

    /// <summary>
    /// Keeps the order of the draws, which the tests rely on. Without a camera it takes the draws
    /// of all cameras, so a sprite seen by two would be listed twice.
    /// </summary>
    private string[] DrawnNames(Camera? camera = null) => renderer.SpriteDraws
        .Where(d => camera == null || d.Camera == camera)
        .Select(d => ((SpriteRenderer)d.Drawable).Object.Name).ToArray();

    [Fact]
    public void Drawables_go_by_sorting_order_then_hierarchy_order()
    {
        world.AddCamera(renderer.CreateRenderTarget("view", 9, 16));
        var parent = world.AddSprite("parent", sprite, sortingOrder: 1);
        // The child has order 0 and its parent 1, so the child is drawn first: sorting order wins
        // over parenthood. Hierarchy order only settles ties, as between "parent" and "second at
        // 1".
        world.AddSprite("child of parent", sprite, sortingOrder: 0, parent: parent.Object);
        world.AddSprite("back", sprite, sortingOrder: -5);
        world.AddSprite("front", sprite, sortingOrder: 10);
        world.AddSprite("second at 1", sprite, sortingOrder: 1);
        world.Scene.Start();

        renderer.Render(world.Scene);

        Assert.Equal(["back", "child of parent", "parent", "second at 1", "front"], DrawnNames());
    }

    [Fact]
    public void A_material_colour_multiplies_into_its_renderers_own_and_stays_with_its_instance()
    {
        world.AddCamera(renderer.CreateRenderTarget("view", 9, 16));
        var tinted = world.AddSprite("tinted", sprite);
        tinted.Color = new Color(0.5f, 1, 1, 0.5f);
        tinted.Material.Color = new Color(1, 0.5f, 0, 1);
        var copy = world.Scene.Instantiate(tinted.Object, new Vector3(1, 2, 0), Quaternion.Identity).GetComponent<SpriteRenderer>()!;
        // Set on the copy after instantiation. If the two shared a material, this would also turn
        // the first sprite's material white and its tint below would be wrong.
        copy.Material.Color = Color.White;
        world.Scene.Start();

        renderer.Render(world.Scene);

        // Channel by channel, (0.5, 1, 1, 0.5) × (1, 0.5, 0, 1) gives (0.5, 0.5, 0, 0.5). The copy
        // keeps the same own colour, and white leaves it unchanged.
        Assert.Equal(new Color(0.5f, 0.5f, 0, 0.5f), renderer.SpriteDraws.Single(d => d.Drawable == tinted).Tint);
        Assert.Equal(new Color(0.5f, 1, 1, 0.5f), renderer.SpriteDraws.Single(d => d.Drawable == copy).Tint);
        Assert.Null(copy.Object.Parent);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.Position);
    }

    [Fact]
    public void Only_live_drawables_on_the_cameras_layers_are_drawn()
    {
        // The mask is 1 + 8 = 9, one bit per layer. Layer 4 has the bit 16, which is not in it.
        world.AddCamera(renderer.CreateRenderTarget("view", 9, 16), cullingMask: (1 << 0) | (1 << 3));
        world.AddSprite("layer 0", sprite, layer: 0);
        world.AddSprite("layer 3", sprite, layer: 3);
        world.AddSprite("layer 4, not in the mask", sprite, layer: 4);
        world.AddSprite("disabled", sprite).Enabled = false;
        world.AddSprite("inactive", sprite).Object.SetActive(false);
        var hiddenParent = world.Scene.CreateObject("inactive parent");
        hiddenParent.SetActive(false);
        // This sprite is active itself; only its parent is not, so the renderer has to take the
        // ancestors into account.
        world.AddSprite("under an inactive parent", sprite, parent: hiddenParent);
        world.AddSprite("no sprite", sprite).Sprite = null;
        world.Scene.Start();

        renderer.Render(world.Scene);

        Assert.Equal(["layer 0", "layer 3"], DrawnNames());
    }

    [Fact]
    public void Cameras_render_by_depth_and_only_with_a_live_target()
    {
        var late = world.AddCamera(renderer.CreateRenderTarget("late", 9, 16), depth: 5);
        var early = world.AddCamera(renderer.CreateRenderTarget("early", 9, 16), depth: -1);
        // A camera without a target must be passed over, not make Render fail.
        world.AddCamera(null!);
        var disposedTarget = renderer.CreateRenderTarget("gone", 9, 16);
        world.AddCamera(disposedTarget);
        disposedTarget.Dispose();
        world.AddCamera(renderer.CreateRenderTarget("disabled", 9, 16)).Enabled = false;
        world.AddSprite("seen twice", sprite);
        world.Scene.Start();

        renderer.Render(world.Scene);

        // One sprite and two usable cameras give two draws. Depth −1 comes before 5 although that
        // camera was added second.
        Assert.Equal([early, late], renderer.SpriteDraws.Select(d => d.Camera));
    }

    [Fact]
    public void UI_elements_draw_in_hierarchy_order_when_live()
    {
        var image = world.AddUI<RawImage>("preview", new Vector2(720, 1280));
        image.Texture = renderer.CreateRenderTarget("view", 9, 16);
        world.AddUI<UIImage>("panel", new Vector2(100, 50));
        world.AddUI<TextLabel>("title", new Vector2(300, 60)).Text = "Velora";
        // With no text set there is nothing to draw, so this label must be missing from the names
        // below.
        world.AddUI<TextLabel>("empty label", new Vector2(300, 60));
        world.AddUI<UIImage>("disabled", new Vector2(10, 10)).Enabled = false;
        world.AddUI<UIImage>("inactive", new Vector2(10, 10)).Object.SetActive(false);
        world.Scene.Start();

        renderer.Render(world.Scene);

        Assert.Equal(["preview", "panel", "title"], renderer.UIDraws.Select(d => d.Element.Object.Name));
        // Index 1 is the panel, which was given no texture: the draw carries the shared blank one
        // instead of null.
        Assert.Same(BlankTexture.Instance, renderer.UIDraws[1].Texture);
        Assert.Equal("Velora", renderer.UIDraws[2].Text);
    }

    [Fact]
    public void Textures_keep_their_pixels_and_nothing_black_is_offered_as_a_picture()
    {
        var texture = world.Solid("red", 2, 1, 255, 0, 0);
        // Two pixels of four bytes each; Solid was given only red, green and blue, and the alpha
        // comes out as 255.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 0, 0, 255 }, NullRenderer.PixelsOf(texture));
        // 2 × 2 pixels need 16 bytes, so 15 is one too few.
        Assert.Throws<ArgumentException>(() => renderer.CreateTexture("short", 2, 2, new byte[15]));

        // Its targets hold no pictures: a read-back or a screenshot would be black.
        IRenderer any = renderer;
        // TwoToneRenderer shows the opposite case: it wraps a NullRenderer and implements the
        // read-back interface because it fills in pixels of its own.
        Assert.False(any is IRenderTargetReadback);
        Assert.False(any is IScreenshotSource);
    }
}
