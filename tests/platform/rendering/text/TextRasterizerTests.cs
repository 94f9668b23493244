/*
 * Draws text with the real rasterizer and checks the pixels, the stretches and the spans that
 * Covered gives for a number of characters read. Pixel tests build a second image in Reference,
 * where HarfBuzz shapes the same text and Skia draws it, and AssertSameInk compares the two after
 * Ink has cropped both, so that margins do not matter. Sweep tests compare positions as shares of
 * the image width instead, which leaves room for the font's exact measures. The tests are marked
 * as needing the word fonts.
 */
using HarfBuzzSharp;
using SkiaSharp;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Text;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Rendering.Text;

public sealed class TextRasterizerTests
{
    /// <summary>
    /// White without an edge, as Reference paints it, so the alpha of both images is the coverage
    /// of the glyphs alone.
    /// </summary>
    private static readonly TextStyle Plain = new(TextFace.Sans, 64, Color.White, TextEdge.None, TextAlign.Left);

    /// <summary>
    /// Right-to-left and Devanagari samples against what HarfBuzz makes of them alone, in the font the fallback
    /// chain must pick: drawn glyph run for glyph run, the two match once cropped to their ink.
    /// </summary>
    [NeedsTheory(Need.WordFonts)]
    [InlineData("שלום עולם", 0)]                    // Hebrew: DejaVu Sans, right to left
    [InlineData("عيد ميلاد سعيد", 0)]               // Arabic: joined forms, right to left
    [InlineData("नमस्ते दुनिया, क्षत्रिय", 1)]          // Hindi: conjuncts and the reordered vowel sign
    public void A_script_is_drawn_as_the_shaping_library_shapes_it(string text, int fallback)
    {
        using var rasterizer = WordFonts.Rasterizer();
        var ours = rasterizer.Draw(text, Plain, 0);
        // The reference uses the font at this place in the chain, so the test also fails when the
        // rasterizer picks a font with other shapes.
        var reference = Reference(text, WordFonts.Fonts.Fallbacks[fallback], Plain.Size);

        AssertSameInk(ours.Rgba, ours.Width, ours.Height, reference);
    }

    [NeedsFact(Need.WordFonts)]
    public void A_right_to_left_line_sweeps_from_the_right_and_a_left_to_right_one_from_the_left()
    {
        using var rasterizer = WordFonts.Rasterizer();
        var hebrew = rasterizer.Draw("שלום עולם", Plain, 0);
        var english = rasterizer.Draw("Hello world", Plain, 0);

        Assert.True(hebrew.RightToLeft);
        // Covered(1) is the part read after one character. Single also checks that it is one span
        // and not several.
        var firstLetter = Assert.Single(hebrew.Covered(1));
        Assert.True(firstLetter.Left > hebrew.Width * 0.7f && firstLetter.Right > hebrew.Width * 0.8f, $"The first letter read is at {firstLetter}.");
        Assert.True(Assert.Single(hebrew.Covered(hebrew.Length)).Left < hebrew.Width * 0.2f);
        Assert.False(english.RightToLeft);
        Assert.True(Assert.Single(english.Covered(1)).Right < english.Width * 0.2f);
        // Samples the sweep in quarter characters, 45 steps for the 11 of "Hello world". Where
        // nothing is covered yet the right edge counts as 0, and Single throws if a step gives
        // more than one span.
        var reached = Enumerable.Range(0, english.Length * 4 + 1).Select(q => english.Covered(q / 4f).Select(c => c.Right).DefaultIfEmpty(0).Single()).ToList();
        Assert.True(reached.Zip(reached.Skip(1)).All(p => p.First <= p.Second + 0.01f), "The sweep of a left-to-right line only moves right.");
        Assert.True(reached[^1] > english.Width * 0.8f);
    }

    /// <summary>
    /// Lines that mix directions against HarfBuzz shaping each run alone in the direction the bidirectional
    /// algorithm gives it, runs side by side in display order: Arabic and Hebrew with English words, numbers and
    /// brackets (which HarfBuzz mirrors in a right-to-left run).
    /// </summary>
    [NeedsTheory(Need.WordFonts)]
    [InlineData("Happy birthday يا أحمد 25!", ">Happy birthday |>25|<يا أحمد |>!")]
    [InlineData("שלום Anna, יום הולדת 30 שמח!", "< שמח!|>30|<, יום הולדת |>Anna|<שלום ")]
    [InlineData("אני (Anna) כאן", "<) כאן|>Anna|<אני (")]
    public void A_mixed_line_is_drawn_as_its_runs_shaped_one_by_one_in_display_order(string text, string runs)
    {
        var sans = WordFonts.Fonts.Fallbacks[0];
        // Every slot holds the same font, so the line is not divided by font and the reference,
        // which knows one font only, can match it.
        var oneFont = WordFonts.Fonts with { Display = sans, Sans = sans, Script = sans, Fallbacks = [sans] };
        using var rasterizer = new SkiaTextRasterizer(oneFont, IcuBidiResolver.TryOpen()!, new Velora.Platform.Logging.MemoryLog());
        var ours = rasterizer.Draw(text, Plain, 0);
        // The first character of each part gives the direction and the rest is the text: ">25"
        // becomes "25" from left to right. The parts are already in display order, as Reference
        // lays them side by side.
        var reference = Reference([.. runs.Split('|').Select(r => (r[1..], (Direction?)(r[0] == '<' ? Direction.RightToLeft : Direction.LeftToRight)))], sans, Plain.Size);
        AssertSameInk(ours.Rgba, ours.Width, ours.Height, reference);
    }

    [NeedsTheory(Need.WordFonts)]
    [InlineData("Happy birthday يا أحمد 25!")]
    [InlineData("short\na longer second line 🎉")]
    public void A_width_measured_without_drawing_is_the_drawn_line_s(string text)
    {
        using var rasterizer = WordFonts.Rasterizer();
        // A line's width runs from its leftmost stretch to its rightmost, without the image's
        // margins, and the widest line is the width of the text.
        var widest = text.Split('\n').Select(line => rasterizer.Draw(line, Plain, 0)).Max(i => i.Stretches.Max(s => s.Right) - i.Stretches.Min(s => s.Left));
        Assert.Equal(widest, rasterizer.Width(text, Plain), 0.5f);
    }

    [NeedsFact(Need.WordFonts)]
    public void The_sweep_of_a_mixed_line_follows_the_words_as_they_read()
    {
        using var rasterizer = WordFonts.Rasterizer();
        const string text = "Happy birthday يا أحمد 25!";
        var image = rasterizer.Draw(text, Plain, 0);
        // The whole English part has been read and nothing after it, so one span is expected,
        // ending well before the Arabic.
        var english = Assert.Single(image.Covered("Happy birthday ".Length));
        Assert.True(english.Left < image.Width * 0.1f && english.Right < image.Width * 0.6f, $"The English words span {english}.");

        // Two letters into the Arabic: it reads from its right end, which stands right of the number, left of the '!'.
        var spans = image.Covered("Happy birthday يا".Length);
        // One span is the English, read in full, and the other is the part of the Arabic read so
        // far. They cannot join, because the number stands between them and is read later.
        Assert.Equal(2, spans.Count);
        Assert.Equal(english, spans[0]);
        var arabic = image.Stretches.Single(s => s.RightToLeft);
        var number = image.Stretches.Single(s => s.Start == text.IndexOf('2'));
        Assert.True(number.Right <= arabic.Left + 0.5f, "The number stands left of the Arabic.");
        // The Arabic is entered from its right edge, so the new span shares that edge and grows to
        // the left.
        Assert.Equal(arabic.Right, spans[1].Right, 0.5f);
        Assert.True(spans[1].Left > number.Right, "The number is not read yet.");

        // With everything read the gaps are closed, and the spans must have merged into one.
        var all = Assert.Single(image.Covered(text.Length));
        Assert.True(all.Left < image.Width * 0.1f && all.Right > image.Width * 0.9f, $"The whole line read spans {all}.");
    }

    [NeedsFact(Need.WordFonts)]
    public void Emoji_are_drawn_in_colour_and_Chinese_in_the_fallback_font()
    {
        using var rasterizer = WordFonts.Rasterizer();
        var party = rasterizer.Draw("🎉🎂", Plain, 0);
        // The style is white, so a strongly coloured pixel can only come from the emoji's own
        // colours.
        Assert.Contains(Enumerable.Range(0, party.Width * party.Height), p => Colourful(party.Rgba, p));

        var chinese = rasterizer.Draw("生日快乐", Plain, 0);
        var alone = Reference("生日快乐", WordFonts.Fonts.Fallbacks[2], Plain.Size);
        // Only the widths of the ink are compared, within 1.5 pixels, which tells whether the same
        // font was used but not whether each pixel agrees.
        Assert.Equal(Ink(alone.Rgba, alone.Width, alone.Height).Width, Ink(chinese.Rgba, chinese.Width, chinese.Height).Width, 1.5f);
    }

    /// <summary>
    /// Each row is a name for the failure message and a text. The two long ones have 1,048,576 and
    /// 1,050,000 characters, one without any place to break and one with a space after each word.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "a lone high surrogate", "Happy \uD83C birthday" },
        { "a lone low surrogate first", "\uDF89 party" },
        { "control characters", "tab\there\u0000nul\u001Besc" },
        { "a megabyte on one line", new string('W', 1 << 20) },
        { "a megabyte of spaces and words", string.Concat(Enumerable.Repeat("la ", 350_000)) },
    };

    [NeedsTheory(Need.WordFonts)]
    [MemberData(nameof(Hostile))]
    public void Hostile_text_draws_within_bounds(string what, string text)
    {
        using var rasterizer = WordFonts.Rasterizer();
        var image = rasterizer.Draw(text, TextStyle.Default, 1000);
        Assert.True(image.Width is > 0 and <= SkiaTextRasterizer.MaxSide && image.Height is > 0 and <= SkiaTextRasterizer.MaxSide, what);
        // The buffer must match the reported size at four bytes a pixel, also where the size had
        // to be limited.
        Assert.Equal(image.Width * image.Height * 4, image.Rgba.Length);
    }

    [NeedsFact(Need.WordFonts)]
    public void A_long_line_wraps_at_spaces_and_alignment_moves_the_shorter_lines()
    {
        using var rasterizer = WordFonts.Rasterizer();
        var oneLine = rasterizer.Draw("Happy birthday", Plain, 0);
        var text = "Happy birthday to you, dear Anna, from all of us";
        // The last argument is the width to wrap at, where 0 above keeps the text on one line.
        var left = rasterizer.Draw(text, Plain, 500);
        var right = rasterizer.Draw(text, Plain with { Align = TextAlign.Right }, 500);

        Assert.True(left.Width < 600, $"The wrapped text is {left.Width} pixels wide.");
        Assert.True(left.Height > 2.5 * oneLine.Height, "It takes several lines.");
        Assert.True(right.Stretches[0].Left > left.Stretches[0].Left, "The right-aligned first line starts further right.");
    }

    /// <summary>
    /// Takes a pixel's index, not its byte offset. A pixel counts when it is nearly opaque and its
    /// strongest and weakest channels are more than 80 apart; white and grey have a difference of
    /// 0.
    /// </summary>
    private static bool Colourful(byte[] rgba, int p)
    {
        int r = rgba[p * 4], g = rgba[p * 4 + 1], b = rgba[p * 4 + 2], a = rgba[p * 4 + 3];
        return a > 200 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 80;
    }

    /// <summary>The text shaped by HarfBuzz in one font with the properties it guesses, drawn by Skia at its pen positions.</summary>
    private static (byte[] Rgba, int Width, int Height) Reference(string text, string fontPath, float size) => Reference([(text, null)], fontPath, size);

    /// <summary>
    /// Runs shaped by HarfBuzz one by one in one font, each in the direction given (or the one it guesses), drawn by
    /// Skia side by side from the left at their pen positions.
    /// </summary>
    private static (byte[] Rgba, int Width, int Height) Reference((string Text, Direction? Direction)[] runs, string fontPath, float size)
    {
        using var blob = Blob.FromFile(fontPath);
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        // With the scale set to the units per em, HarfBuzz gives positions in font units, and the
        // factor below turns them into pixels: at size 64 and 2048 units, an advance of 1024
        // becomes 32.
        font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        var scale = size / face.UnitsPerEm;
        var glyphs = new List<ushort>();
        var points = new List<SKPoint>();
        float pen = 0;
        foreach (var (text, direction) in runs)
        {
            using var buffer = new HarfBuzzSharp.Buffer();
            buffer.AddUtf16(text);
            // Set before the guess, which fills in only what is still unset, so a given direction
            // is kept.
            if (direction is { } d) buffer.Direction = d;
            buffer.GuessSegmentProperties();
            font.Shape(buffer);
            var infos = buffer.GetGlyphInfoSpan();
            var positions = buffer.GetGlyphPositionSpan();
            for (var i = 0; i < infos.Length; i++)
            {
                // After shaping, Codepoint holds the glyph's index in the font and no longer the
                // character.
                glyphs.Add((ushort)infos[i].Codepoint);
                // The origin lies one size from the left and 1.5 sizes down, 64 and 96 at size 64,
                // which leaves room for marks and overhang. The vertical offset is subtracted
                // because HarfBuzz counts upwards and Skia downwards.
                points.Add(new SKPoint(size + pen + positions[i].XOffset * scale, size * 1.5f - positions[i].YOffset * scale));
                // The pen is not reset between runs, so each starts where the last one ended.
                // HarfBuzz returns right-to-left glyphs in display order, so moving right suits
                // both directions.
                pen += positions[i].XAdvance * scale;
            }
        }
        var (width, height) = ((int)(pen + 2 * size), (int)(size * 2.5f));
        using var typeface = SKTypeface.FromFile(fontPath);
        using var skFont = new SKFont(typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var builder = new SKTextBlobBuilder();
        builder.AddPositionedRun([.. glyphs], skFont, [.. points]);
        using var textBlob = builder.Build()!;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            canvas.DrawText(textBlob, 0, 0, paint);
        }
        return (bitmap.Bytes, width, height);
    }

    /// <summary>Both images cropped to their ink are the same size and differ in under one inked pixel in fifty.</summary>
    private static void AssertSameInk(byte[] ours, int width, int height, (byte[] Rgba, int Width, int Height) reference)
    {
        var (a, aw, ah) = Ink(ours, width, height);
        var (b, bw, bh) = Ink(reference.Rgba, reference.Width, reference.Height);
        // Antialiasing can add or lose a faint edge row or column, so sizes may differ by one, and
        // the comparison below keeps to the area both images have.
        Assert.InRange(aw, bw - 1, bw + 1);
        Assert.InRange(ah, bh - 1, bh + 1);
        var (w, h) = (Math.Min(aw, bw), Math.Min(ah, bh));
        long differ = 0, inked = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Only alpha is compared, and each image is indexed with its own width since the
                // two may differ by a pixel.
                int pa = a[(y * aw + x) * 4 + 3], pb = b[(y * bw + x) * 4 + 3];
                if (pa > 0 || pb > 0) inked++;
                // A difference up to 96 of 255 passes as a slightly shifted edge; beyond that the
                // pixel counts as different.
                if (Math.Abs(pa - pb) > 96) differ++;
            }
        Assert.True(differ < inked / 50, $"{differ} of {inked} inked pixels differ from the reference.");
    }

    /// <summary>The pixels inside the box around every pixel with some ink.</summary>
    private static (byte[] Rgba, int Width, int Height) Ink(byte[] rgba, int width, int height)
    {
        // The box starts inside out, so the first inked pixel sets all four sides.
        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                if (rgba[(y * width + x) * 4 + 3] > 24)
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
        // A blank image leaves x1 at -1, which would give a negative size for the crop, so it
        // fails here with a clear message.
        Assert.True(x1 >= 0, "Something is drawn.");
        var (w, h) = (x1 - x0 + 1, y1 - y0 + 1);
        var crop = new byte[w * h * 4];
        // Copied row by row, because a row of the crop is shorter than a row of the source.
        for (var y = 0; y < h; y++) Array.Copy(rgba, ((y0 + y) * width + x0) * 4, crop, y * w * 4, w * 4);
        return (crop, w, h);
    }
}
