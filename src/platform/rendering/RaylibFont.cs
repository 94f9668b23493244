using System.Numerics;
using System.Text;
using Raylib_cs;
using Velora.Platform.Logging;

namespace Velora.Platform.Rendering;

/// <summary>One glyph of a laid-out line: its box from the line's top left (y down) and its pixels in the atlas.</summary>
internal readonly record struct PlacedGlyph(Vector2 TopLeft, Vector2 Size, Vector2 UvTopLeft, Vector2 UvBottomRight);

/// <summary>
/// The UI font, rasterised once into an atlas at <see cref="AtlasSize"/> px and drawn scaled. Covers Latin-1 and
/// a few symbols; a missing file falls back to raylib's built-in font with a warning.
/// </summary>
internal sealed class RaylibFont : IDisposable
{
    public const int AtlasSize = 64;

    private static readonly int[] Codepoints =
    [
        .. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96),
        '–', '—', '‘', '’', '“', '”', '•', '…', '€', '♥', '★', '♪', '♫', '✓',
    ];

    private readonly Font font;
    private readonly bool owned;

    public RaylibFont(string path, ILog log)
    {
        if (File.Exists(path))
        {
            font = Raylib.LoadFontEx(path, AtlasSize, Codepoints, Codepoints.Length);
            owned = Raylib.IsFontValid(font) && font.Texture.Id != 0;
        }
        if (!owned)
        {
            log.Warn($"Renderer: could not load the font '{path}'; text uses the built-in font.");
            font = Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    public uint TextureId => font.Texture.Id;

    /// <summary>Lays <paramref name="text"/> out on one line at <paramref name="size"/> units per line; returns the line's width.</summary>
    public unsafe float Layout(string text, float size, List<PlacedGlyph> glyphs)
    {
        glyphs.Clear();
        var scale = size / font.BaseSize;
        float atlasWidth = font.Texture.Width, atlasHeight = font.Texture.Height;
        var pad = font.GlyphPadding;
        var x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var index = Raylib.GetGlyphIndex(font, rune.Value);
            var info = font.Glyphs[index];
            var rect = font.Recs[index];
            if (!Rune.IsWhiteSpace(rune))
            {
                var source = new Vector2(rect.X - pad, rect.Y - pad);
                var sourceSize = new Vector2(rect.Width + 2 * pad, rect.Height + 2 * pad);
                glyphs.Add(new PlacedGlyph(
                    new Vector2(x + (info.OffsetX - pad) * scale, (info.OffsetY - pad) * scale),
                    sourceSize * scale,
                    new Vector2(source.X / atlasWidth, source.Y / atlasHeight),
                    new Vector2((source.X + sourceSize.X) / atlasWidth, (source.Y + sourceSize.Y) / atlasHeight)));
            }
            x += (info.AdvanceX != 0 ? info.AdvanceX : rect.Width) * scale;
        }
        return x;
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
    }
}
