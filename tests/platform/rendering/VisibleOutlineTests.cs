using System.Numerics;
using Velora.Platform.Rendering;

namespace Velora.Tests.Platform.Rendering;

/// <summary>Sprites drawn only over the part of their texture that shows: where that part lies, and that the picture stays the same.</summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class VisibleOutlineTests(RaylibWindowFixture window)
{
    private const int Width = 180, Height = 320;
    private const string Untrimmed = "test/untrimmed";

    public static TheoryData<(int X, int Y)[], VisibleArea> Areas => new()
    {
        { [], new VisibleArea(new RectI(0, 0, 0, 0), 0, 0, 0, 0) },
        { [(5, 2)], new VisibleArea(new RectI(5, 2, 1, 1), 7, 7, 3, 3) },
        // The extremes along the diagonals need not be where the rectangle's edges are.
        { [(1, 6), (6, 1), (3, 3)], new VisibleArea(new RectI(1, 1, 6, 6), 6, 7, -5, 5) },
        { [(0, 0), (7, 7)], new VisibleArea(new RectI(0, 0, 8, 8), 0, 14, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void The_visible_area_holds_every_pixel_with_some_alpha_and_no_more((int X, int Y)[] shown, VisibleArea expected)
    {
        var rgba = new byte[8 * 8 * 4];
        Array.Fill(rgba, (byte)200);   // colour everywhere, alpha only where shown
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 0;
        foreach (var (x, y) in shown) rgba[(y * 8 + x) * 4 + 3] = 1;
        Assert.Equal(expected, VisibleArea.Of(rgba, 8, 8));
    }

    [Fact]
    public void A_disc_outline_cuts_the_corners_and_keeps_all_the_filter_reaches()
    {
        const int size = 64;
        var disc = Disc(size);
        var sprite = Sprite.Create(new Texture("disc", size, size) { Visible = VisibleArea.Of(disc, size, size) },
            new RectI(0, 0, size, size), new Vector2(0.5f, 0.5f), size / 2f);
        var outline = sprite.Outline;

        Assert.Equal(3, outline.Fan.Length);   // an octagon
        // A circle's octagon leaves out about a sixth of its square.
        Assert.InRange(outline.Saving / (2f * 2f), 0.1f, 0.2f);
        // Every point a sample can blend a visible pixel into, in the sprite's units (2 across, centred).
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                if (disc[(y * size + x) * 4 + 3] == 0) continue;
                foreach (var (dx, dy) in new[] { (-0.5f, -0.5f), (1.5f, -0.5f), (1.5f, 1.5f), (-0.5f, 1.5f) })
                {
                    var local = new Vector2(x + dx, size - (y + dy)) / (size / 2f) - Vector2.One;
                    Assert.True(outline.Fan.Any(q => Inside(q, local)), $"pixel ({x}, {y}) reaches {local} outside the outline");
                }
            }
    }

    [Fact]
    public void A_clear_texture_shows_nothing_and_an_opaque_one_all_of_itself()
    {
        var clear = new Texture("clear", 4, 4) { Visible = VisibleArea.Of(new byte[4 * 4 * 4], 4, 4) };
        Assert.True(Sprite.Whole(clear).Outline.IsEmpty);

        var opaque = Sprite.Create(new Texture("opaque", 4, 8) { Visible = VisibleArea.Whole(4, 8) }, new RectI(0, 0, 4, 8), new Vector2(0.25f, 0.5f), 2);
        Assert.Equal(Quad.ForSprite(opaque, Matrix4x4.Identity), opaque.Outline.Part);
        Assert.Equal(0, opaque.Outline.Saving);
    }

    /// <summary>
    /// Soft discs large (drawn as an octagon) and small (as their rectangle), turned and flipped, over stripes,
    /// against the same drawn whole by a copy of the sprite shader that does not say its sprites may be cut.
    /// </summary>
    [WindowTheory]
    [InlineData(BlendMode.Alpha)]
    [InlineData(BlendMode.Additive)]
    public void Cut_sprites_draw_the_same_pixels_as_whole_ones(BlendMode blend)
    {
        var (cut, whole) = window.Run(renderer =>
        {
            renderer.RegisterShader(new ShaderProgram(Untrimmed, SpriteShader.VertexSource, """
                #version 330
                in vec2 fragTexCoord;
                in vec4 fragColor;
                uniform sampler2D texture0;
                uniform vec4 colDiffuse;
                out vec4 finalColor;
                void main() { finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse; }
                """, []));
            var world = new RenderingScene(renderer);
            var target = renderer.CreateRenderTarget("view", Width, Height);
            world.AddCamera(target, orthographicSize: 1.6f, background: new Color(0.1f, 0.15f, 0.2f));
            var stripes = world.Solid("grey", 2, 2, 120, 90, 60);
            world.AddSprite("under", Sprite.Create(stripes, new RectI(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1f));
            var disc = renderer.CreateTexture("disc", 64, 64, Disc(64));
            var sprites = new List<SpriteRenderer>();
            foreach (var (x, y, scale, turn) in new[] { (0f, 0.5f, 1.6f, 20f), (-0.4f, -0.8f, -1.1f, 65f), (0.5f, -0.2f, 0.08f, 10f), (-0.6f, 1.1f, 0.05f, 0f) })
            {
                var s = world.AddSprite("disc", Sprite.Create(disc, new RectI(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64), new Vector2(x, y), sortingOrder: 1);
                s.Transform.LocalScale = new Vector3(scale, MathF.Abs(scale), 1);
                s.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180);
                s.Color = new Color(1f, 0.7f, 0.4f, 0.8f);
                s.Material.Blend = blend;
                sprites.Add(s);
            }
            world.Scene.Start();
            renderer.Render(world.Scene);
            var cut = new byte[Width * Height * 4];
            renderer.ReadPixels(target, cut);
            foreach (var s in sprites) s.Material = new Material(Untrimmed) { Blend = blend };
            renderer.Render(world.Scene);
            var whole = new byte[Width * Height * 4];
            renderer.ReadPixels(target, whole);
            target.Dispose();
            return (cut, whole);
        });

        Assert.Equal(Width * Height * 4, cut.Length);
        var worst = cut.Zip(whole, (a, b) => Math.Abs(a - b)).Max();
        Assert.InRange(worst, 0, 1);
        Assert.Contains(cut.Where((_, i) => i % 4 == 0), red => red > 200);   // the discs were drawn
    }

    /// <summary>A white disc whose alpha falls off to 0 well inside the square.</summary>
    private static byte[] Disc(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - size / 2f) * (x + 0.5f - size / 2f) + (y + 0.5f - size / 2f) * (y + 0.5f - size / 2f)) / (size * 0.45f);
                var i = (y * size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (255, 255, 255, (byte)(255 * Math.Clamp(1 - d * d, 0, 1)));
            }
        return pixels;
    }

    /// <summary>Whether p lies in the quad (either winding, edges included).</summary>
    private static bool Inside(Quad q, Vector2 p)
    {
        Vector2[] corners = [q.P0, q.P1, q.P2, q.P3];
        var (negative, positive) = (false, false);
        for (var i = 0; i < 4; i++)
        {
            var (a, b) = (corners[i], corners[(i + 1) % 4]);
            if (a == b) continue;
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            negative |= cross < -1e-5f;
            positive |= cross > 1e-5f;
        }
        return !(negative && positive);
    }
}
