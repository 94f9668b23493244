namespace Velora.Authoring.Art;

/// <summary>
/// Turns a light that is drawn added onto the picture into one drawn over it, with a soft shadow around it: added
/// light vanishes on a bright photo, while a bright core in a darker halo reads on any photo. The result is meant
/// for alpha blending; where the light was L (grey × alpha) it shows white at alpha L, and around it a mid tone
/// at the halo's strength, so the core looks as it did over black. The halo is not black: the sprite's tint
/// colours it, so over a bright photo it reads as a shadow of the light's own hue, where a black one reads as grime.
/// </summary>
internal static class DarkHalo
{
    /// <summary>The share of the side the light itself takes; sizes given for the halo art include the halo.</summary>
    public const float Core = 0.625f;

    /// <summary>The halo's brightness before the tint: dark enough to frame the core, light enough to keep the tint's hue.</summary>
    private const float Shade = 0.6f;

    /// <param name="paint">Paints the light on a square of the given side.</param>
    /// <param name="size">The side of the result; the light takes the middle <see cref="Core"/> of it, the halo the rest.</param>
    /// <param name="strength">The halo's alpha around the light, 0 to 1.</param>
    public static ArtImage Under(Func<int, ArtImage> paint, int size, float strength)
    {
        var light = paint((int)(size * Core));
        int width = size, height = size, offset = (size - light.Width) / 2;
        var amount = new float[width * height];
        for (var y = 0; y < light.Height; y++)
            for (var x = 0; x < light.Width; x++)
            {
                var i = (y * light.Width + x) * 4;
                amount[(y + offset) * width + x + offset] = light.Rgba[i] / 255f * (light.Rgba[i + 3] / 255f);
            }
        // The halo reaches about as far beyond the light as the margin left for it.
        var sigma = size * (1 - Core) / 6;
        var halo = Blur(amount, width, height, sigma);
        var peak = halo.Max();
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < amount.Length; p++)
        {
            int x = p % width, y = p / width;
            // The halo fades out before the border, so the clamped sprite never shows an edge.
            var window = Falloff.Window(x + 0.5f - width / 2f, y + 0.5f - height / 2f, width, height, Math.Min(width, height) / 8f);
            // Full strength where the blurred light is above 60 % of its peak, fading out by 15 %: a halo with a long faint
            // fringe reads grey over a bright photo, however it is tinted.
            var shadow = peak > 0 ? strength * Falloff.SmoothStep(0.15f, 0.6f, halo[p] / peak) * window : 0;
            var core = amount[p];
            var alpha = core + shadow * (1 - core);
            var i = p * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = ArtImage.ToByte(alpha > 0 ? (core + shadow * (1 - core) * Shade) / alpha : 0);
            rgba[i + 3] = ArtImage.ToByte(alpha);
        }
        return new ArtImage(width, height, rgba);
    }

    /// <summary>A separable gaussian blur; outside the image counts as clear.</summary>
    private static float[] Blur(float[] source, int width, int height, float sigma)
    {
        var radius = (int)MathF.Ceiling(3 * sigma);
        var kernel = Enumerable.Range(-radius, 2 * radius + 1).Select(d => Falloff.Gaussian(d, sigma)).ToArray();
        var sum = kernel.Sum();
        for (var k = 0; k < kernel.Length; k++) kernel[k] /= sum;
        var across = new float[source.Length];
        var result = new float[source.Length];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                float v = 0;
                for (var k = -radius; k <= radius; k++)
                    if (x + k >= 0 && x + k < width) v += kernel[k + radius] * source[y * width + x + k];
                across[y * width + x] = v;
            }
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                float v = 0;
                for (var k = -radius; k <= radius; k++)
                    if (y + k >= 0 && y + k < height) v += kernel[k + radius] * across[(y + k) * width + x];
                result[y * width + x] = v;
            }
        return result;
    }
}
