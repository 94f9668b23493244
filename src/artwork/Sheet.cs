/*
 * Turns raw RGBA frames into bitmaps of one size with Scaled, which callers collect in pairs and
 * hand to Draw to be laid out in a grid and written as a single PNG.
 */
using SkiaSharp;

namespace Velora.Artwork;

/// <summary>A contact sheet: up to five effects to a row, each as two pictures side by side with its name and title below.</summary>
internal static class Sheet
{
    private const int PerRow = 5, Gap = 10, LabelHeight = 26;

    /// <summary>
    /// Pictures are drawn unscaled, so each must already be width by height; the bitmaps stay the
    /// caller's to dispose.
    /// </summary>
    public static void Draw(List<(string Name, string Title, SKBitmap Left, SKBitmap Right)> shots, int width, int height, string fontPath, string path)
    {
        var cell = 2 * width + 2;
        // Fewer than five shots narrow the sheet to fit; the lower bound of 1 keeps an empty list
        // from dividing by zero below.
        var perRow = Math.Clamp(shots.Count, 1, PerRow);
        // Rounds up, so 7 shots at 5 per row give (7 + 4) / 5 = 2 rows.
        var rows = (shots.Count + perRow - 1) / perRow;
        int sheetWidth = Gap + perRow * (cell + Gap), sheetHeight = Gap + rows * (height + LabelHeight + Gap);
        using var surface = SKSurface.Create(new SKImageInfo(sheetWidth, sheetHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x18, 0x18, 0x1C));
        using var typeface = SKTypeface.FromFile(fontPath);
        using var font = new SKFont(typeface, 13);
        using var ink = new SKPaint { Color = new SKColor(0xE8, 0xE8, 0xEE), IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear);
        for (var i = 0; i < shots.Count; i++)
        {
            // Column is i % perRow and row is i / perRow: with five per row, shot 7 lands in
            // column 2 of row 1.
            float x = Gap + i % perRow * (cell + Gap), y = Gap + i / perRow * (height + LabelHeight + Gap);
            using var left = SKImage.FromBitmap(shots[i].Left);
            using var right = SKImage.FromBitmap(shots[i].Right);
            canvas.DrawImage(left, x, y, sampling, null);
            canvas.DrawImage(right, x + width + 2, y, sampling, null);
            // The y given is the text's baseline, 18 px into the 26 px label strip.
            canvas.DrawText($"{shots[i].Name}  {shots[i].Title}", x + 2, y + height + 18, SKTextAlign.Left, font, ink);
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, data.ToArray());
        Console.Error.WriteLine(path);
    }

    /// <summary>An RGBA frame, rows top first, scaled to <paramref name="toWidth"/> by <paramref name="toHeight"/>.</summary>
    public static SKBitmap Scaled(byte[] rgba, int width, int height, int toWidth, int toHeight)
    {
        using var full = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // Copies the whole array unchecked against the bitmap, so rgba must hold exactly width *
        // height * 4 bytes.
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, full.GetPixels(), rgba.Length);
        var small = new SKBitmap(new SKImageInfo(toWidth, toHeight, SKColorType.Rgba8888, SKAlphaType.Opaque));
        full.ScalePixels(small, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return small;
    }
}
