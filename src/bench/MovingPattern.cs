namespace Velora.Bench;

/// <summary>
/// A synthetic picture for the encoder: a smooth colour field with rings and a little fine noise, scrolling a few
/// rows per frame. Made once at twice the height, so each frame is one copy of a window into it.
/// </summary>
public sealed class MovingPattern : IFrameSource
{
    private const int RowsPerFrame = 6;
    private readonly byte[] field;
    private int frame;

    public MovingPattern(int width, int height, int seed = 7)
    {
        Width = width;
        Height = height;
        field = new byte[width * height * 2 * 4];
        var random = new Random(seed);
        for (var y = 0; y < 2 * height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The field repeats after one height, so the scroll wraps without a seam.
                var v = 2 * Math.PI * (y % height) / height;
                var u = 2 * Math.PI * x / width;
                var ring = Math.Sin(Math.Sqrt(Math.Pow(x - width / 2.0, 2) + Math.Pow(y % height - height / 2.0, 2)) / 9);
                var noise = random.Next(-6, 7);
                var i = (y * width + x) * 4;
                field[i] = Channel(110 + 90 * Math.Sin(u + v) + 30 * ring + noise);
                field[i + 1] = Channel(120 + 80 * Math.Sin(2 * v - u) + noise);
                field[i + 2] = Channel(130 + 70 * Math.Cos(3 * u) * Math.Sin(v) - 30 * ring + noise);
                field[i + 3] = 255;
            }
        }
    }

    public int Width { get; }
    public int Height { get; }

    public void Next(Span<byte> rgba)
    {
        var row = frame++ * RowsPerFrame % Height;
        field.AsSpan(row * Width * 4, Width * Height * 4).CopyTo(rgba);
    }

    private static byte Channel(double value) => (byte)Math.Clamp(Math.Round(value), 0, 255);
}
