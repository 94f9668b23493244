/*
 * Draws small scenes with the real renderer and checks the pixels, frame statistics and log that
 * result. Each test hands a function to window.Run, which executes it on the thread that owns the
 * window: there the scene is built, started and rendered, and its pixels are copied to byte arrays
 * or a screenshot file. Apart from a few checks inside those functions, the assertions run
 * afterwards on the test's own thread against the copies. An exception thrown on the window's
 * thread comes back through Run and fails the test. The renderer is shared by the whole
 * collection, so each test makes its own render targets and disposes them before its function
 * returns.
 */
using System.Numerics;
using SkiaSharp;
using Velora.Platform.Rendering;

namespace Velora.Tests.Platform.Rendering;

/// <summary>Renders real frames under X (Xvfb in CI) and reads them back.</summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class RaylibRendererTests(RaylibWindowFixture window)
{
    /// <summary>
    /// 9:16 like the letterboxed canvas, so the preview scales by 5 in both directions (90 × 160 to
    /// 450 × 800) and a window pixel maps to a target pixel by plain division.
    /// </summary>
    private const int TargetWidth = 90, TargetHeight = 160;
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// A camera at the origin seeing 0.9 × 1.6 units over a blue background: a red square in the middle, a yellow
    /// bar near the top, an additive red bar near the bottom (blue + red = magenta), a half-transparent white bar
    /// below the middle, and a green square over the red one on a layer the camera does not see.
    /// </summary>
    private static (RenderingScene World, RenderTarget Target) BuildScene(RaylibRenderer renderer)
    {
        // Textures and targets are created through the renderer, so this must be called inside
        // window.Run. The caller owns the returned target and disposes it.
        var world = new RenderingScene(renderer);
        var target = renderer.CreateRenderTarget("view", TargetWidth, TargetHeight);
        // The orthographic size is half the visible height: 160 pixels over 1.6 units gives 100
        // target pixels a unit. The mask has only bit 0 set, which leaves out layer 5.
        world.AddCamera(target, cullingMask: 1 << 0, orthographicSize: 0.8f, background: Blue);
        // 4 texture pixels at 10 a unit make 0.4 units, so the square covers 40 × 40 target
        // pixels; the 8 × 1 bars cover 80 × 10, from column 5 to 85.
        world.AddSprite("red", Sprite.Create(world.Solid("red", 4, 4, 255, 0, 0), new RectI(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 10));
        world.AddSprite("yellow", Sprite.Create(world.Solid("yellow", 8, 1, 255, 255, 0), new RectI(0, 0, 8, 1), new Vector2(0.5f, 0.5f), 10), new Vector2(0, 0.6f));
        world.AddSprite("additive red", Sprite.Create(world.Solid("red bar", 8, 1, 255, 0, 0), new RectI(0, 0, 8, 1), new Vector2(0.5f, 0.5f), 10), new Vector2(0, -0.6f))
            .Material.Blend = BlendMode.Additive;
        world.AddSprite("half white", Sprite.Create(world.Solid("white bar", 8, 1, 255, 255, 255), new RectI(0, 0, 8, 1), new Vector2(0.5f, 0.5f), 10), new Vector2(0, -0.3f))
            .Color = new Color(1, 1, 1, 0.5f);
        // Same size and place as the red square but sorted above it, so if the culling mask were
        // ignored the centre would turn green.
        world.AddSprite("hidden green", Sprite.Create(world.Solid("green", 4, 4, 0, 255, 0), new RectI(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 10),
            layer: 5, sortingOrder: 10);
        world.AddUI<RawImage>("preview", new Vector2(UIElement.CanvasWidth, UIElement.CanvasHeight)).Texture = target;
        world.AddUI<TextLabel>("caption", new Vector2(400, 80), new Vector2(0, -500)).Text = "Velora";
        world.Scene.Start();
        return (world, target);
    }

    [WindowFact]
    public void The_window_shows_the_camera_view_upright_in_a_letterbox()
    {
        var path = Path.Combine(Path.GetTempPath(), $"velora-shot-{Guid.NewGuid():N}.png");
        try
        {
            // The statistics are returned as a value and the picture goes through the file, so
            // nothing below touches the GPU.
            var stats = window.Run(renderer =>
            {
                var (world, target) = BuildScene(renderer);
                renderer.Render(world.Scene);
                renderer.SaveScreenshot(path);
                target.Dispose();
                return renderer.LastFrame;
            });

            using var shot = SKBitmap.Decode(path);
            Assert.Equal((RaylibWindowFixture.Width, RaylibWindowFixture.Height), (shot.Width, shot.Height));
            const int left = 75; // 600 × 800 window: the 450 × 800 canvas sits between 75 px bars.
            AssertColour(255, 0, 0, shot.GetPixel(300, 400), "centre: the red sprite, not the hidden green one");
            // Window pixel (95, 300) is target pixel (4, 60) from the top left, one column outside
            // the widest bars.
            AssertColour(0, 0, 255, shot.GetPixel(left + 20, 300), "the camera's background");
            // World y 0.6 of 0.8 is 1/8 of the height from the top: 100 px.
            AssertColour(255, 255, 0, shot.GetPixel(300, 100), "the yellow bar near the top");
            AssertColour(255, 0, 255, shot.GetPixel(300, 700), "the additive bar near the bottom");
            // Half white over blue gives 0.5 × 255 = 128 in red and green, while blue stays at
            // 255.
            AssertColour(128, 128, 255, shot.GetPixel(300, 550), "the half-transparent bar, seen through an opaque preview");
            var bar = shot.GetPixel(20, 400);
            Assert.True(bar.Red < 30 && bar.Green < 30 && bar.Blue < 30, $"letterbox bar should be near black, was {bar}");
            // The searched area also holds part of the magenta bar, which spans window rows 675 to
            // 725. Its green is 0, so BrightestIn scores it 0 and only whitish pixels can pass
            // 200.
            Assert.True(BrightestIn(shot, new SKRectI(200, 660, 400, 740)) > 200, "the caption's white text below the middle");
            // Four sprites, the preview and six glyphs; a batch per texture or blend run.
            Assert.Equal(new RenderStats(Cameras: 1, Quads: 11, Batches: 6, UIElements: 2), stats with { SpritePixels = 0 });
            // A 0.4-unit square and three bars of 0.8 × 0.1 at 100 target pixels a unit.
            Assert.Equal(4000, stats.SpritePixels, 0.5);
            // The log belongs to the shared window, so a warning logged by an earlier test of the
            // collection can make this fail too.
            Assert.DoesNotContain(window.Log.Entries, e => e.Level != Velora.Platform.Logging.LogLevel.Info);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Takes four pictures: the target as drawn, its copy, the target it was moved to, and the old
    /// target after another frame.
    /// </summary>
    [WindowFact]
    public void A_render_target_reads_back_bottom_row_first_and_copies_or_moves_unchanged()
    {
        var (original, copy, moved, redrawn) = window.Run(renderer =>
        {
            var (world, target) = BuildScene(renderer);
            renderer.Render(world.Scene);
            var copyTarget = renderer.CreateRenderTarget("copy", TargetWidth, TargetHeight);
            var moveTarget = renderer.CreateRenderTarget("move", TargetWidth, TargetHeight);
            renderer.CopyRenderTarget(target, copyTarget);
            var a = new byte[TargetWidth * TargetHeight * 4];
            var b = new byte[a.Length];
            var c = new byte[a.Length];
            var d = new byte[a.Length];
            // Source and copy are both read before the move, which takes the picture out of the
            // source.
            renderer.ReadPixels(target, a);
            renderer.ReadPixels(copyTarget, b);
            renderer.MoveRenderTarget(target, moveTarget);
            renderer.ReadPixels(moveTarget, c);
            // The camera draws into what its target holds now; the moved picture stays.
            world.Scene.FindComponent<Camera>()!.Background = Color.White;
            renderer.Render(world.Scene);
            renderer.ReadPixels(target, d);
            // Reads the moved picture again after the second frame. It would differ from the first
            // reading if that frame had drawn into the storage that was moved.
            Assert.Equal(c, ReadBack(renderer, moveTarget));
            foreach (var t in new[] { target, copyTarget, moveTarget }) t.Dispose();
            return (a, b, c, d);
        });

        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(original, TargetWidth / 2, TargetHeight / 2));
        // The yellow bar is near the picture's top, which is near the end of a bottom-first buffer.
        Assert.Equal(new byte[] { 255, 255, 0, 255 }, Pixel(original, TargetWidth / 2, TargetHeight - 1 - TargetHeight / 8));
        // Row 20 from the bottom is world y -0.6. With the rows in the opposite order this check
        // would find yellow and the one before it magenta.
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, Pixel(original, TargetWidth / 2, TargetHeight / 8));
        // Pixel (2, 2) lies left of the bars and below the lowest one, so it shows the background
        // alone. The later background checks use it for the same reason.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(original, 2, 2));
        // Translucent sprites leave an opaque target opaque, so the preview does not darken under them.
        Assert.Equal(255, Pixel(original, TargetWidth / 2, 50)[3]);
        Assert.Equal(original, copy);
        Assert.Equal(original, moved);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Pixel(redrawn, 2, 2));
    }

    [WindowFact]
    public void Work_put_off_until_the_next_render_runs_before_that_frame_draws_and_only_once()
    {
        var (before, after, runs) = window.Run(renderer =>
        {
            var (world, target) = BuildScene(renderer);
            renderer.Render(world.Scene);
            var seen = new byte[TargetWidth * TargetHeight * 4];
            var runs = 0;
            // The callback copies what the target holds when it runs, so the colour in seen tells
            // whether it ran before or after the frame was drawn.
            renderer.BeforeNextRender(() =>
            {
                runs++;
                renderer.ReadPixels(target, seen);
            });
            Assert.Equal(0, runs);
            // Changed after the callback is registered but before the next frame: blue in seen
            // therefore means the callback came first, white that it came too late.
            world.Scene.FindComponent<Camera>()!.Background = Color.White;
            renderer.Render(world.Scene);
            // A second frame with nothing newly registered; a callback kept after its first run
            // would bring runs to 2.
            renderer.Render(world.Scene);
            var now = ReadBack(renderer, target);
            target.Dispose();
            return (seen, now, runs);
        });

        Assert.Equal(1, runs);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(before, 2, 2));
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Pixel(after, 2, 2));
    }

    /// <summary>
    /// Sizes the buffer from the target at 4 bytes a pixel. Call it on the window's thread, before
    /// the target is disposed.
    /// </summary>
    private static byte[] ReadBack(IRenderTargetReadback renderer, RenderTarget target)
    {
        var pixels = new byte[target.Width * target.Height * 4];
        renderer.ReadPixels(target, pixels);
        return pixels;
    }

    [WindowFact]
    public void A_registered_shader_reads_its_float_parameters_per_material()
    {
        const string fragment = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform float _EffectAmount;
            out vec4 finalColor;
            void main() { finalColor = vec4(_EffectAmount, 0.0, 0.0, 1.0) * texture(texture0, fragTexCoord); }
            """;
        var pixels = window.Run(renderer =>
        {
            // Materials find the shader by the name "amount", and the listed parameter has to
            // match the uniform's name in the source and the one given to SetFloat.
            renderer.RegisterShader(new ShaderProgram("amount", SpriteShader.VertexSource, fragment, ["_EffectAmount"]));
            var world = new RenderingScene(renderer);
            var target = renderer.CreateRenderTarget("view", TargetWidth, TargetHeight);
            world.AddCamera(target, orthographicSize: 0.8f);
            // Both objects use this one sprite, so the parameter is the only thing besides
            // position that tells them apart. At x ±0.25 they cover target columns 0 to 40 and 50
            // to 90.
            var white = Sprite.Create(world.Solid("white", 4, 4, 255, 255, 255), new RectI(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 10);
            foreach (var (x, amount) in new[] { (-0.25f, 1f), (0.25f, 0.5f) })
            {
                var sprite = world.AddSprite($"amount {amount}", white, new Vector2(x, 0));
                sprite.Material = new Material("amount");
                sprite.Material.SetFloat("_EffectAmount", amount);
            }
            world.Scene.Start();
            renderer.Render(world.Scene);
            var read = new byte[TargetWidth * TargetHeight * 4];
            renderer.ReadPixels(target, read);
            target.Dispose();
            return read;
        });

        // Same texture and shader but different parameters: two batches, each with its own value.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(pixels, TargetWidth / 2 - 22, TargetHeight / 2));
        // 0.5 × 255 is 127.5; the range leaves room for rounding but excludes the other sprite's
        // 255.
        Assert.InRange(Pixel(pixels, TargetWidth / 2 + 22, TargetHeight / 2)[0], 120, 135);
    }

    [WindowFact]
    public void An_opaque_texture_covers_what_lies_below_and_anything_translucent_still_blends()
    {
        var pixels = window.Run(renderer =>
        {
            var world = new RenderingScene(renderer);
            var target = renderer.CreateRenderTarget("view", TargetWidth, TargetHeight);
            world.AddCamera(target, orthographicSize: 0.8f, background: Blue);
            // 0.8 × 1.6 units: 80 columns wide and the full height of the view, so red added to
            // blue makes a magenta ground under all three green sprites.
            var red = Sprite.Create(world.Solid("red", 8, 16, 255, 0, 0), new RectI(0, 0, 8, 16), new Vector2(0.5f, 0.5f), 10);
            world.AddSprite("additive red", red).Material.Blend = BlendMode.Additive;
            // Over the magenta: an opaque green (drawn without blending), a half-tinted one, and one whose texture
            // has a clear pixel, which must keep blending (its clear half shows the magenta).
            var green = world.Solid("green", 4, 4, 0, 255, 0);
            world.AddSprite("opaque green", Sprite.Create(green, new RectI(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 10), new Vector2(0, 0.5f), sortingOrder: 1);
            // Shares the opaque texture, but its tint has alpha 0.5. Half green over magenta gives
            // about 128 in each channel, whereas skipping the blend because the texture is opaque
            // would leave pure green.
            world.AddSprite("faded green", Sprite.Create(green, new RectI(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 10), new Vector2(0, 0), sortingOrder: 1)
                .Color = new Color(1, 1, 1, 0.5f);
            // Only the left pixel is written; the right one keeps the array's zeros and so has
            // alpha 0.
            var halfClear = new byte[2 * 1 * 4];
            (halfClear[0], halfClear[1], halfClear[2], halfClear[3]) = (0, 255, 0, 255);
            var split = renderer.CreateTexture("half clear", 2, 1, halfClear);
            var splitSprite = world.AddSprite("half clear", Sprite.Create(split, new RectI(0, 0, 2, 1), new Vector2(0.5f, 0.5f), 5), new Vector2(0, -0.5f), sortingOrder: 1);
            // 2 × 1 pixels at 5 a unit are 0.4 × 0.2 units; doubling the height makes a 40-pixel
            // square whose two halves meet at the target's middle column.
            splitSprite.Transform.LocalScale = new Vector3(1, 2, 1);
            world.Scene.Start();
            renderer.Render(world.Scene);
            var read = new byte[TargetWidth * TargetHeight * 4];
            renderer.ReadPixels(target, read);
            target.Dispose();
            return (Opaque: green.IsOpaque, Split: split.IsOpaque, Pixels: read);
        });

        Assert.True(pixels.Opaque);
        Assert.False(pixels.Split);
        var rgba = pixels.Pixels;
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, Pixel(rgba, TargetWidth / 2, TargetHeight / 2 + 50));
        var faded = Pixel(rgba, TargetWidth / 2, TargetHeight / 2);
        Assert.True(faded[0] is > 110 and < 145 && faded[1] is > 110 and < 145 && faded[2] is > 110 and < 145, string.Join(",", faded));
        // 15 pixels from the seam, clear of the 10 on either side where a linear filter would mix
        // the two texture pixels.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, Pixel(rgba, TargetWidth / 2 - 15, TargetHeight / 2 - 50));
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, Pixel(rgba, TargetWidth / 2 + 15, TargetHeight / 2 - 50));
    }

    /// <summary>
    /// Returns a copy of one pixel's RGBA bytes from a bottom-first buffer that is TargetWidth
    /// wide: (45, 20) starts at byte (20 × 90 + 45) × 4 = 7380. An x outside the row is not caught
    /// and lands in a neighbouring row.
    /// </summary>
    private static byte[] Pixel(byte[] rgba, int x, int rowFromBottom) => rgba.AsSpan((rowFromBottom * TargetWidth + x) * 4, 4).ToArray();

    /// <summary>
    /// Allows each channel to be off by up to 7, for rounding in blending and scaling. Alpha is not
    /// compared.
    /// </summary>
    private static void AssertColour(byte r, byte g, byte b, SKColor actual, string what) =>
        Assert.True(Math.Abs(actual.Red - r) < 8 && Math.Abs(actual.Green - g) < 8 && Math.Abs(actual.Blue - b) < 8,
            $"{what}: expected ({r}, {g}, {b}), was {actual}");

    /// <summary>
    /// Scores a pixel by its weakest channel, so saturated colours count as dark: magenta (255, 0,
    /// 255) scores 0, white 255. The right and bottom edges of the area are excluded, and an empty
    /// area gives 0.
    /// </summary>
    private static int BrightestIn(SKBitmap bitmap, SKRectI area)
    {
        var brightest = 0;
        for (var y = area.Top; y < area.Bottom; y++)
            for (var x = area.Left; x < area.Right; x++)
            {
                var c = bitmap.GetPixel(x, y);
                brightest = Math.Max(brightest, Math.Min(c.Red, Math.Min(c.Green, c.Blue)));
            }
        return brightest;
    }
}
