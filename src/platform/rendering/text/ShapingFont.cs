using HarfBuzzSharp;
using SkiaSharp;

namespace Velora.Platform.Rendering.Text;

/// <summary>One font file as both libraries see it: HarfBuzz to shape with, Skia to draw its glyphs.</summary>
internal sealed class ShapingFont : IDisposable
{
    private readonly Blob blob;
    private readonly Face face;

    private ShapingFont(string path, Blob blob, Face face, HarfBuzzSharp.Font font, SKTypeface typeface)
    {
        Path = path;
        this.blob = blob;
        this.face = face;
        Font = font;
        Typeface = typeface;
        UnitsPerEm = Math.Max(1, face.UnitsPerEm);
        // Shaped in the font's own units; callers scale to pixels.
        font.SetScale(UnitsPerEm, UnitsPerEm);
        font.SetFunctionsOpenType();
        if (!font.TryGetHorizontalFontExtents(out var extents)) extents = new FontExtents { Ascender = UnitsPerEm * 4 / 5, Descender = -UnitsPerEm / 5 };
        Ascender = extents.Ascender / (float)UnitsPerEm;
        Descender = -extents.Descender / (float)UnitsPerEm;
    }

    public string Path { get; }
    public HarfBuzzSharp.Font Font { get; }
    public SKTypeface Typeface { get; }
    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, in ems.</summary>
    public float Ascender { get; }

    /// <summary>Below the baseline, in ems, positive.</summary>
    public float Descender { get; }

    /// <summary>Opens a font file; null when it is missing or neither library can read it.</summary>
    public static ShapingFont? Open(string path)
    {
        if (!File.Exists(path)) return null;
        var typeface = SKTypeface.FromFile(path);
        if (typeface is null) return null;
        var blob = Blob.FromFile(path);
        var face = new Face(blob, 0);
        if (face.GlyphCount == 0)
        {
            face.Dispose();
            blob.Dispose();
            typeface.Dispose();
            return null;
        }
        return new ShapingFont(path, blob, face, new HarfBuzzSharp.Font(face), typeface);
    }

    public bool Has(int codepoint) => Font.TryGetGlyph(codepoint, out var glyph) && glyph != 0;

    public void Dispose()
    {
        Font.Dispose();
        face.Dispose();
        blob.Dispose();
        Typeface.Dispose();
    }
}
