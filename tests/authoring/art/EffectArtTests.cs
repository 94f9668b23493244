using System.Numerics;
using System.Security.Cryptography;
using Velora.Authoring.Art;
using Velora.Platform.Rendering;

namespace Velora.Tests.Authoring.Art;

public sealed class EffectArtTests
{
    public static TheoryData<ArtName> AllNames => [.. Enum.GetValues<ArtName>()];

    // Shapes that are drawn as outlines, so their middle is meant to be clear.
    private static readonly ArtName[] Hollow = [ArtName.ThinRing, ArtName.HeartOutline, ArtName.ThinRingHalo];

    // Lights over a halo: their faint pixels are darker on purpose.
    private static readonly ArtName[] Shadowed =
        [ArtName.SoftDotHalo, ArtName.FourPointStarHalo, ArtName.SparkHalo, ArtName.EmberHalo, ArtName.ThinRingHalo, ArtName.BokehDiscHalo];

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Each_texture_is_a_power_of_two_up_to_256_clear_at_its_border_and_visible_inside(ArtName name)
    {
        var image = ArtCatalogue.Paint(name);
        var layout = ArtCatalogue.Layout(name);

        Assert.Equal((layout.Width, layout.Height), (image.Width, image.Height));
        Assert.True(IsPowerOfTwoUpTo256(image.Width) && IsPowerOfTwoUpTo256(image.Height), $"{image.Width}×{image.Height}");
        // A clamped sprite repeats its border pixels outwards; any alpha there would show as a hard edge.
        var border = BorderPixels(image.Width, image.Height).Select(p => image.AlphaAt(p.X, p.Y)).Max();
        Assert.True(border <= 2, $"the border reaches alpha {border}");
        var centre = image.AlphaAt(image.Width / 2, image.Height / 2);
        if (Hollow.Contains(name))
        {
            Assert.True(centre <= 2, $"the middle has alpha {centre}");
            Assert.True(Enumerable.Range(0, image.Width).Max(x => image.AlphaAt(x, image.Height / 2)) > 200, "the outline crosses the middle row");
        }
        else Assert.True(centre >= 32, $"the centre has alpha {centre}");
    }

    public static TheoryData<ArtName> UnshadowedNames => [.. Enum.GetValues<ArtName>().Except(Shadowed)];

    public static TheoryData<ArtName> ShadowedNames => [.. Shadowed];

    [Theory]
    [MemberData(nameof(UnshadowedNames))]
    public void Edges_keep_the_shapes_own_colour_so_filtering_and_blending_do_not_darken_them(ArtName name)
    {
        var image = ArtCatalogue.Paint(name);
        var faults = new List<string>();
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var (grey, alpha) = GreyAndAlpha(image, x, y);
                // Straight alpha: a faint pixel of a white-and-grey texture is still light, not darkened by its alpha.
                if (alpha is >= 4 and <= 64 && grey < 100) faults.Add($"faint ({x}, {y}) is {grey} at alpha {alpha}");
                // Bilinear filtering blends a clear pixel into its visible neighbour, so it must carry that colour.
                if (alpha == 0 && VisibleNeighbourGrey(image, x, y) is { } near && Math.Abs(near - grey) > 40)
                    faults.Add($"clear ({x}, {y}) is {grey} beside {near:F0}");
            }
        Assert.True(faults.Count == 0, $"{faults.Count} pixels, e.g. {string.Join("; ", faults.Take(5))}");
    }

    /// <summary>
    /// Over white, a light with a halo darkens the photo around it and stands out lighter than that, so it still
    /// shows; tinted gold, as an effect tints it, the halo is a shadow of the light's own hue, not grey, which reads
    /// as grime.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShadowedNames))]
    public void A_light_over_its_halo_shows_on_white_with_a_shadow_of_its_own_hue(ArtName name)
    {
        (float R, float G, float B) gold = (1, 0.84f, 0.5f);
        var image = ArtCatalogue.Paint(name);
        int brightest = 0, darkest = 255, darkestColour = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var (grey, alpha) = GreyAndAlpha(image, x, y);
                int Over(float tint) => (int)((grey * tint * alpha + 255 * (255 - alpha)) / 255);
                var overWhite = Over(1);
                if (alpha > 128) brightest = Math.Max(brightest, overWhite);
                if (overWhite >= darkest) continue;
                darkest = overWhite;
                int r = Over(gold.R), g = Over(gold.G), b = Over(gold.B);
                darkestColour = Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
            }
        Assert.True(darkest <= 215, $"the halo darkens white only to {darkest}");
        Assert.True(brightest - darkest >= 25, $"the light reaches {brightest} over a halo of {darkest}");
        Assert.True(darkestColour >= 20, $"tinted gold, the halo's darkest pixel is grey: its channels lie {darkestColour} apart");
    }

    [Fact]
    public void Painting_again_gives_the_same_pixels()
    {
        var differ = Enum.GetValues<ArtName>()
            .Where(name => !SHA256.HashData(ArtCatalogue.Paint(name).Rgba).SequenceEqual(SHA256.HashData(ArtCatalogue.Paint(name).Rgba)))
            .ToArray();
        Assert.Empty(differ);
    }

    /// <summary>Anchored sprites: the pixel just above the pivot is on the anchor, not beside it.</summary>
    [Theory]
    [InlineData(ArtName.Bar, 3)]          // the foot: solid above the pivot, clear at the bottom row below it
    [InlineData(ArtName.TrailStreak, -1)] // the head: the brightest point
    [InlineData(ArtName.Balloon, -1)]     // inside the body
    public void An_anchored_pivot_sits_on_its_anchor(ArtName name, int clearRowBelow)
    {
        var image = ArtCatalogue.Paint(name);
        var pivot = ArtCatalogue.Layout(name).Pivot;
        var x = (int)(pivot.X * image.Width);
        // The pivot is measured from the bottom; rows count from the top, so this is the first row below it.
        var below = image.Height - (int)MathF.Round(pivot.Y * image.Height);
        var above = image.AlphaAt(x, below - 1);
        Assert.True(above >= 200, $"alpha {above} just above the pivot");
        if (clearRowBelow >= 0) Assert.True(image.AlphaAt(x, below + clearRowBelow) <= 2, $"alpha {image.AlphaAt(x, below + clearRowBelow)} below the pivot");
        if (name == ArtName.TrailStreak)
            Assert.InRange(above, Enumerable.Range(0, image.Width).Max(c => image.AlphaAt(c, below - 1)) - 3, 255);
    }

    [Fact]
    public void Effect_art_uploads_each_texture_once_as_a_sprite_laid_out_by_the_catalogue()
    {
        using var renderer = new NullRenderer();
        var art = new EffectArt(renderer);

        var first = art.Get(ArtName.Balloon);
        Assert.Same(first, art.Get(ArtName.Balloon));
        Assert.NotSame(first.Texture, art.Get(ArtName.Glow).Texture);

        var layout = ArtCatalogue.Layout(ArtName.Balloon);
        Assert.Equal(new RectI(0, 0, layout.Width, layout.Height), first.Rect);
        Assert.Equal((layout.Pivot, layout.PixelsPerUnit), (first.Pivot, first.PixelsPerUnit));
        Assert.Equal(ArtCatalogue.Paint(ArtName.Balloon).Rgba, NullRenderer.PixelsOf(first.Texture));

        art.Dispose();
        Assert.True(first.Texture.IsDisposed);
    }

    private static bool IsPowerOfTwoUpTo256(int side) => side <= 256 && int.IsPow2(side);

    private static IEnumerable<(int X, int Y)> BorderPixels(int width, int height)
    {
        for (var x = 0; x < width; x++) { yield return (x, 0); yield return (x, height - 1); }
        for (var y = 0; y < height; y++) { yield return (0, y); yield return (width - 1, y); }
    }

    private static (int Grey, int Alpha) GreyAndAlpha(ArtImage image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (Math.Max(image.Rgba[i], Math.Max(image.Rgba[i + 1], image.Rgba[i + 2])), image.Rgba[i + 3]);
    }

    /// <summary>The alpha-weighted grey of the visible pixels around (x, y), or none.</summary>
    private static float? VisibleNeighbourGrey(ArtImage image, int x, int y)
    {
        float sum = 0, weight = 0;
        for (var ny = Math.Max(0, y - 1); ny <= Math.Min(image.Height - 1, y + 1); ny++)
            for (var nx = Math.Max(0, x - 1); nx <= Math.Min(image.Width - 1, x + 1); nx++)
            {
                var (grey, alpha) = GreyAndAlpha(image, nx, ny);
                (sum, weight) = (sum + grey * alpha, weight + alpha);
            }
        return weight > 0 ? sum / weight : null;
    }
}
