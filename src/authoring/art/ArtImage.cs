namespace Velora.Authoring.Art;

/// <summary>
/// An effect texture's pixels: RGBA8 with straight (not premultiplied) alpha, rows top first, as
/// <c>IRenderer.CreateTexture</c> takes them. The textures are white and grey so a sprite's tint gives the colour.
/// </summary>
public sealed class ArtImage
{
    public ArtImage(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}×{height} RGBA needs {width * height * 4} bytes; got {rgba.Length}.", nameof(rgba));
        (Width, Height, Rgba) = (width, height, rgba);
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public byte AlphaAt(int x, int y) => Rgba[(y * Width + x) * 4 + 3];

    /// <summary>
    /// Paints every pixel from a field: <paramref name="field"/> gets the pixel centre relative to the image centre
    /// (x right, y down, in pixels) and returns its grey level and alpha, each 0 to 1; it must be a pure function, as
    /// rows are painted on several threads at once. The grey is kept under
    /// zero alpha too, so filtering at an edge blends towards the shape's own colour, not black.
    /// </summary>
    public static ArtImage FromField(int width, int height, Func<float, float, (float Grey, float Alpha)> field)
    {
        var rgba = new byte[width * height * 4];
        float cx = width / 2f, cy = height / 2f;
        // Rows are independent, so they are painted in parallel; the pixels do not depend on the order.
        Parallel.For(0, height, y =>
        {
            for (var x = 0; x < width; x++)
            {
                var (grey, alpha) = field(x + 0.5f - cx, y + 0.5f - cy);
                var i = (y * width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = ToByte(grey);
                rgba[i + 3] = ToByte(alpha);
            }
        });
        return new ArtImage(width, height, rgba);
    }

    public static byte ToByte(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);
}
