/*
 * Turns a styled string into an RGBA image, or just measures it. Draw and Width trim and repair
 * the text, then build the list of usable fonts for the face; Draw breaks each paragraph with
 * Wrap, which measures candidate lines by calling Shape, and shapes the chosen lines once more for
 * drawing. Shape splits a line into runs and has ShapeRun turn each into glyphs and caret columns,
 * and Render places the lines on a bitmap. The opened fonts are shared between calls, so one lock
 * covers all shaping, drawing and disposal.
 */
using System.Runtime.InteropServices;
using System.Text;
using HarfBuzzSharp;
using SkiaSharp;
using Velora.Platform.Logging;

namespace Velora.Platform.Rendering.Text;

/// <summary>
/// Orders each paragraph's directions with the bidirectional resolver, shapes its runs with HarfBuzz (joining,
/// conjuncts, right-to-left runs, mirrored brackets, ligatures) and draws the glyph runs with Skia,
/// each character in the first of the style's face and the fallbacks that has it. A font file that is missing is
/// logged once and left out.
/// </summary>
public sealed class SkiaTextRasterizer(TextFonts fonts, IBidiResolver bidi, ILog log) : ITextRasterizer, IDisposable
{
    /// <summary>Neither side of an image goes beyond this; a longer text is drawn smaller to fit.</summary>
    public const int MaxSide = 2048;

    /// <summary>What is drawn of one text at most, in UTF-16 units; callers refuse longer texts before this.</summary>
    public const int MaxLength = 4096;

    /// <summary>
    /// Keyed by path. A null value records a file that would not open, so it is neither tried nor
    /// warned about again.
    /// </summary>
    private readonly Dictionary<string, ShapingFont?> opened = [];
    /// <summary>
    /// Held for the whole of Draw and Width, not just the lookup, so Dispose cannot free a font
    /// that is still shaping or drawing.
    /// </summary>
    private readonly Lock gate = new();

    /// <summary>
    /// A wrapWidth of zero or less means no wrapping; otherwise it is in pixels at the clamped
    /// style size, before padding and any shrinking to MaxSide.
    /// </summary>
    public TextImage Draw(string text, TextStyle style, float wrapWidth)
    {
        if (text.Length > MaxLength) text = text[..MaxLength];
        // This must follow the cut above, which can split a surrogate pair and leave half a
        // character at the end.
        text = TextSafety.WholeCharacters(text);
        if (text.Trim().Length == 0) return TextImage.Empty;
        lock (gate)
        {
            var chain = Chain(style.Face);
            if (chain.Count == 0) return TextImage.Empty;
            var size = Math.Clamp(style.Size, TextStyle.MinSize, TextStyle.MaxSize);
            var lines = new List<ShapedLine>();
            foreach (var paragraph in text.Split('\n'))
            {
                var levels = bidi.Resolve(paragraph);
                // Directions are resolved once for the whole paragraph, so breaking it into lines
                // does not change them. AddRange runs the lazy query here, while the lock is held.
                lines.AddRange(Wrap(paragraph, levels, chain, size, wrapWidth).Select(l => Shape(paragraph, l.Start, l.Length, levels, chain, size)));
            }
            return Render(lines, chain[0], style, size);
        }
    }

    /// <summary>
    /// The widest paragraph in pixels, unwrapped and without the padding or shrinking that Draw
    /// applies. Spaces count, so a blank text can have a width although Draw gives an empty image
    /// for it.
    /// </summary>
    public float Width(string text, TextStyle style)
    {
        if (text.Length > MaxLength) text = text[..MaxLength];
        text = TextSafety.WholeCharacters(text);
        lock (gate)
        {
            var chain = Chain(style.Face);
            if (chain.Count == 0) return 0;
            var size = Math.Clamp(style.Size, TextStyle.MinSize, TextStyle.MaxSize);
            return text.Split('\n').Max(p => Shape(p, 0, p.Length, bidi.Resolve(p), chain, size).Width);
        }
    }

    /// <summary>The fonts tried for a face, in order, the emoji font last; an empty list when none can be read.</summary>
    private List<ShapingFont> Chain(TextFace face) =>
        [.. new[] { fonts.Face(face) }.Concat(fonts.Fallbacks).Append(fonts.Emoji).Distinct().Select(Open).OfType<ShapingFont>()];

    /// <summary>
    /// Reads and fills the shared dictionary without locking, so callers must already hold the
    /// gate.
    /// </summary>
    private ShapingFont? Open(string path)
    {
        if (opened.TryGetValue(path, out var font)) return font;
        font = ShapingFont.Open(path);
        if (font is null) log.Warn($"The font {path} cannot be read, so some words may show as boxes; scripts/setup.sh installs it.");
        return opened[path] = font;
    }

    /// <summary>
    /// Breaks a paragraph at spaces into lines no wider than <paramref name="wrapWidth"/>, each as its start and
    /// length; a word wider than that stays whole, and the space a line breaks at belongs to neither line.
    /// </summary>
    private static IEnumerable<(int Start, int Length)> Wrap(string paragraph, BidiLevels bidi, List<ShapingFont> chain, float size, float wrapWidth)
    {
        var n = paragraph.Length;
        // Each candidate is shaped as a whole, since joining, ligatures and font changes make a
        // line's width differ from the sum of its words.
        float Width(int start, int end) => Shape(paragraph, start, end - start, bidi, chain, size).Width;
        int BreakFrom(int from) => from >= n ? n : paragraph.IndexOf(' ', from) is var space and >= 0 ? space : n;

        if (wrapWidth <= 0 || Width(0, n) <= wrapWidth) { yield return (0, n); yield break; }
        for (var lineStart = 0; ;)
        {
            // The first word is taken unmeasured, which is how a too-wide word stays whole. In "aa
            // bb cc", if "aa bb" fits but the whole does not, end goes from 2 to 5, giving (0, 5)
            // and then (6, 2).
            var end = BreakFrom(lineStart);
            while (end < n && BreakFrom(end + 1) is var next && Width(lineStart, next) <= wrapWidth) end = next;
            yield return (lineStart, end - lineStart);
            if (end >= n) yield break;
            lineStart = end + 1;
        }
    }

    /// <summary>The line [start, start + length) of a paragraph shaped run by run and laid out in display order.</summary>
    private static ShapedLine Shape(string paragraph, int start, int length, BidiLevels bidi, List<ShapingFont> chain, float size)
    {
        var emoji = chain.Count - 1;
        // Gives an index into the chain; previous is the index used for the character before, or
        // -1 at the line's start.
        int FontFor(int codepoint, int previous)
        {
            if (TextRuns.IsEmoji(codepoint) && chain[emoji].Has(codepoint)) return emoji;
            // Spaces and punctuation stay in the font before them, so a run is not split at every space; the emoji
            // font's spaces are far wider than text's.
            if (previous >= 0 && previous != emoji && !Rune.IsLetter(new Rune(codepoint)) && chain[previous].Has(codepoint)) return previous;
            var found = chain.FindIndex(f => f.Has(codepoint));
            // When no font has the character, the first one draws its missing-glyph shape.
            return found >= 0 ? found : 0;
        }

        var logical = TextRuns.Split(paragraph, start, length, bidi, FontFor);
        var placed = new List<(ShapedRun, float)>();
        var stretches = new List<TextStretch>();
        // Starting from the first font gives a line without runs a height too; fallback fonts can
        // only raise these values.
        float x = 0, ascent = chain[0].Ascender * size, descent = chain[0].Descender * size;
        foreach (var run in TextRuns.Visual(logical))
        {
            var font = chain[run.Font];
            var (shaped, carets) = ShapeRun(paragraph, run, font, size, x);
            placed.Add((shaped, x));
            // Indices are rebased from the paragraph to the line. The carets need no shift,
            // because ShapeRun was given x and returns them in line columns.
            stretches.Add(new TextStretch(run.Start - start, run.Start - start + run.Length, x, x + shaped.Advance, run.RightToLeft, carets));
            x += shaped.Advance;
            ascent = Math.Max(ascent, font.Ascender * size);
            descent = Math.Max(descent, font.Descender * size);
        }
        return new ShapedLine(placed, x, ascent, descent, stretches, bidi.RightToLeft);
    }

    /// <summary>
    /// The glyph points count from the run's own start; x0 moves only the carets.
    /// </summary>
    private static (ShapedRun Run, float[] Carets) ShapeRun(string paragraph, TextRuns.Run run, ShapingFont font, float size, float x0)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        // The whole paragraph goes in as context, so letters join across a change of font.
        buffer.AddUtf16(paragraph, run.Start, run.Length);
        buffer.Direction = run.RightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        if (run.Script != Script.Common) buffer.Script = run.Script;
        // Fills in only what is still unset, so the direction and script must be set before it.
        buffer.GuessSegmentProperties();
        font.Font.Shape(buffer);
        // These spans look into the buffer's own memory, so everything needed is copied out before
        // the buffer is disposed.
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        // With 1000 units per em and a size of 72, an advance of 500 units becomes 36 pixels.
        var scale = size / font.UnitsPerEm;
        var glyphs = new ushort[infos.Length];
        var points = new SKPoint[infos.Length];
        float pen = 0;
        for (var g = 0; g < infos.Length; g++)
        {
            // After shaping, Codepoint holds a glyph index in this font, no longer a character.
            glyphs[g] = (ushort)infos[g].Codepoint;
            // HarfBuzz counts y upwards and Skia downwards, hence the minus. Offsets shift only
            // this glyph, while the advance moves the pen.
            points[g] = new SKPoint(pen + positions[g].XOffset * scale, -positions[g].YOffset * scale);
            pen += positions[g].XAdvance * scale;
        }
        return (new ShapedRun(font, glyphs, points, pen), Carets(infos, positions, scale, run, x0));
    }

    /// <summary>Where each UTF-16 index of the run begins as it reads, spread evenly over a cluster of several.</summary>
    private static float[] Carets(ReadOnlySpan<GlyphInfo> infos, ReadOnlySpan<GlyphPosition> positions, float scale, TextRuns.Run run, float x0)
    {
        // Keyed by the paragraph index where each cluster starts. Sorting matters because
        // right-to-left glyphs arrive with falling indices, and the next key marks where a cluster
        // ends.
        var extents = new SortedDictionary<int, (float Left, float Right)>();
        float pen = x0;
        for (var g = 0; g < infos.Length; g++)
        {
            var advance = positions[g].XAdvance * scale;
            var cluster = (int)infos[g].Cluster;
            // Several glyphs can share a cluster, such as a letter and its mark, so their spans
            // are merged.
            extents[cluster] = extents.TryGetValue(cluster, out var e) ? (Math.Min(e.Left, pen), Math.Max(e.Right, pen + advance)) : (pen, pen + advance);
            pen += advance;
        }
        var caret = new float[run.Length];
        var clusters = extents.Keys.ToList();
        for (var c = 0; c < clusters.Count; c++)
        {
            var first = clusters[c];
            var end = c + 1 < clusters.Count ? clusters[c + 1] : run.Start + run.Length;
            var (left, right) = extents[first];
            for (var i = first; i < end; i++)
            {
                // For a cluster at indices 4 and 5 spanning columns 10 to 30, the carets are 10
                // and 20 left to right, or 30 and 20 right to left.
                var fraction = (i - first) / (float)Math.Max(1, end - first);
                caret[i - run.Start] = run.RightToLeft ? right - fraction * (right - left) : left + fraction * (right - left);
            }
        }
        return caret;
    }

    private static TextImage Render(List<ShapedLine> lines, ShapingFont primary, TextStyle style, float size)
    {
        // Size 100 gives 12 pixels a side, or 22 with an edge, leaving room for the stroke or
        // shadow beyond the glyphs.
        var pad = MathF.Ceiling(size * 0.12f + (style.Edge == TextEdge.None ? 0 : size * 0.1f));
        var lineHeight = (primary.Ascender + primary.Descender) * size * 1.1f;
        var contentWidth = lines.Max(l => l.Width);
        // Baselines are one lineHeight apart whatever fonts the lines use; only the first ascent
        // and last descent come from the lines themselves.
        var contentHeight = lines[0].Ascent + lineHeight * (lines.Count - 1) + lines[^1].Descent;
        // Only shrinks: a padded width of 4096 gives 0.5, and smaller images keep 1.
        var fit = Math.Min(1f, Math.Min(MaxSide / (contentWidth + 2 * pad), MaxSide / (contentHeight + 2 * pad)));
        var width = Math.Clamp((int)MathF.Ceiling((contentWidth + 2 * pad) * fit), 1, MaxSide);
        var height = Math.Clamp((int)MathF.Ceiling((contentHeight + 2 * pad) * fit), 1, MaxSide);

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(fit);
            // Built in unshrunk pixels, as the canvas scale applies the fit. It is null when there
            // are no glyphs, and the image then stays transparent.
            using var blob = Blob(lines, style.Align, size, pad, contentWidth, lineHeight);
            if (blob is not null) DrawBlob(canvas, blob, style, size);
        }

        var first = lines[0];
        var firstLeft = pad + LineOffset(first, style.Align, contentWidth);
        // Stretches do not pass through the canvas, so the same offset and scale are applied here
        // to keep them aligned with the pixels.
        var stretches = first.Stretches.Select(r => r.Moved(firstLeft, fit)).ToList();
        return new TextImage(width, height, Straight(bitmap), stretches, first.RightToLeft);
    }

    /// <summary>
    /// In a content width of 300, a line of 200 starts at 0, 50 or 100 for left, centre or right.
    /// </summary>
    private static float LineOffset(ShapedLine line, TextAlign align, float contentWidth) => align switch
    {
        TextAlign.Left => 0,
        TextAlign.Right => contentWidth - line.Width,
        _ => (contentWidth - line.Width) / 2,
    };

    private static SKTextBlob? Blob(List<ShapedLine> lines, TextAlign align, float size, float pad, float contentWidth, float lineHeight)
    {
        using var builder = new SKTextBlobBuilder();
        var baseline = pad + lines[0].Ascent;
        foreach (var line in lines)
        {
            var left = pad + LineOffset(line, align, contentWidth);
            foreach (var (run, x) in line.Runs)
            {
                if (run.Glyphs.Length == 0) continue;
                using var font = new SKFont(run.Font.Typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
                var at = run.Positions.Select(p => new SKPoint(p.X + left + x, p.Y + baseline)).ToArray();
                builder.AddPositionedRun(run.Glyphs, font, at);
            }
            // Advances for a line without runs too, so blank paragraphs keep their space.
            baseline += lineHeight;
        }
        return builder.Build();
    }

    private static void DrawBlob(SKCanvas canvas, SKTextBlob blob, TextStyle style, float size)
    {
        // The edge is drawn first so the fill lies over the inner half of the stroke.
        switch (style.Edge)
        {
            case TextEdge.Outline:
                using (var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.09f, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(0, 0, 0, 230) })
                    canvas.DrawText(blob, 0, 0, stroke);
                break;
            case TextEdge.Shadow:
                using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.04f) })
                    canvas.DrawText(blob, size * 0.05f, size * 0.06f, shadow);
                break;
        }
        var c = style.Colour;
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A)) };
        canvas.DrawText(blob, 0, 0, fill);
    }

    /// <summary>
    /// Out-of-range channels are clamped: 0.5 gives 128, and 1.2 gives 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    /// <summary>Skia draws premultiplied; textures take straight alpha.</summary>
    private static byte[] Straight(SKBitmap bitmap)
    {
        var rgba = new byte[bitmap.Width * bitmap.Height * 4];
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Skia writes through a raw pointer, so the array must not be moved by the garbage
        // collector until the copy ends.
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try { bitmap.PeekPixels().ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0); }
        finally { handle.Free(); }
        return rgba;
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var font in opened.Values) font?.Dispose();
            opened.Clear();
        }
    }
}
