using System.Numerics;
using Raylib_cs;
using Velora.Platform.Rendering.Text;

namespace Velora.Platform.Rendering.Panel;

/// <summary>
/// Panel texts drawn by the shaping rasterizer (in white, tinted when drawn) and kept as textures: the ones used
/// lately, up to <see cref="Kept"/>, the longest unused let go first. Main thread only.
/// </summary>
internal sealed class RaylibShapedTexts(ITextRasterizer rasterizer) : IDisposable
{
    private const int Kept = 96;

    /// <summary>Widths are kept apart from textures: fitting a long text to its box measures many of its beginnings.</summary>
    private const int WidthsKept = 2048;

    private sealed class Shaped(Texture2D texture, float origin, float width, float height)
    {
        public Texture2D Texture { get; } = texture;

        /// <summary>Where the line's first column is in the texture, how wide the line is and how high the texture.</summary>
        public float Origin { get; } = origin;
        public float Width { get; } = width;
        public float Height { get; } = height;
        public long Used { get; set; }
    }

    private readonly Dictionary<(string Text, int Pixels), Shaped?> kept = [];
    private readonly Dictionary<(string Text, int Pixels), float> widths = [];
    private long uses;

    public Vector2 Measure(string text, int pixels, float lineHeight)
    {
        if (!widths.TryGetValue((text, pixels), out var width))
        {
            if (widths.Count >= WidthsKept) widths.Clear();
            widths[(text, pixels)] = width = rasterizer.Width(text, Style(pixels));
        }
        return new Vector2(width, lineHeight);
    }

    private static TextStyle Style(int pixels) => new(TextFace.Sans, pixels, Color.White, TextEdge.None, TextAlign.Left);

    /// <summary>Draws the text with its line's left end at <paramref name="at"/>, centred on a line <paramref name="lineHeight"/> high.</summary>
    public void Draw(Vector2 at, string text, int pixels, float lineHeight, Raylib_cs.Color tint)
    {
        if (Get(text, pixels) is not { } s) return;
        var position = new Vector2(MathF.Round(at.X - s.Origin), MathF.Round(at.Y + (lineHeight - s.Height) / 2));
        Raylib.DrawTextureV(s.Texture, position, tint);
    }

    private unsafe Shaped? Get(string text, int pixels)
    {
        if (kept.TryGetValue((text, pixels), out var known))
        {
            if (known is not null) known.Used = ++uses;
            return known;
        }
        if (kept.Count >= Kept) Forget(kept.MinBy(k => k.Value?.Used ?? 0).Key);

        var image = rasterizer.Draw(text, Style(pixels), 0);
        Shaped? shaped = null;
        if (image.Stretches.Count > 0)
        {
            Texture2D texture;
            fixed (byte* rgba = image.Rgba)
                texture = Raylib.LoadTextureFromImage(new Image { Data = rgba, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            if (texture.Id != 0)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                var left = image.Stretches.Min(s => s.Left);
                shaped = new Shaped(texture, left, image.Stretches.Max(s => s.Right) - left, image.Height) { Used = ++uses };
            }
        }
        return kept[(text, pixels)] = shaped;
    }

    private void Forget((string, int) key)
    {
        if (kept.Remove(key, out var s) && s is not null) Raylib.UnloadTexture(s.Texture);
    }

    public void Dispose()
    {
        foreach (var key in kept.Keys.ToList()) Forget(key);
    }
}
