using SkiaSharp;

namespace Velora.Authoring.Art;

/// <summary>
/// The sticker controls' icons, drawn at twice their size on a 720 × 1280 canvas: the delete button (white cross
/// on red), the rotate handle (a turning arrow) and the scale handle (a diagonal double arrow) on white discs with a
/// dark rim, so each reads on a dark and a bright photo; and the dustbin, a white bin that its image's colour tints.
/// </summary>
internal static class StickerControlArt
{
    public const int Size = 128;

    private static readonly SKColor Ink = new(34, 34, 40);
    private static readonly SKColor DeleteRed = new(226, 46, 58);

    public static ArtImage Delete() => Disc(DeleteRed, SKColors.White, (canvas, stroke) =>
    {
        const float arm = Size * 0.17f;
        canvas.DrawLine(Size / 2f - arm, Size / 2f - arm, Size / 2f + arm, Size / 2f + arm, stroke);
        canvas.DrawLine(Size / 2f + arm, Size / 2f - arm, Size / 2f - arm, Size / 2f + arm, stroke);
    });

    public static ArtImage Rotate() => Disc(SKColors.White, Ink, (canvas, stroke) =>
    {
        const float r = Size * 0.2f, c = Size / 2f;
        canvas.DrawArc(new SKRect(c - r, c - r, c + r, c + r), -60, 290, false, stroke);
        // The arrow head at the arc's end, pointing along the turn.
        var end = -60 * MathF.PI / 180;
        var tip = new SKPoint(c + r * MathF.Cos(end), c + r * MathF.Sin(end));
        using var head = SkiaArt.Path(p =>
        {
            p.MoveTo(tip.X + Size * 0.1f, tip.Y - Size * 0.02f);
            p.LineTo(tip.X - Size * 0.02f, tip.Y - Size * 0.1f);
            p.LineTo(tip.X - Size * 0.01f, tip.Y + Size * 0.06f);
            p.Close();
        });
        using var fill = new SKPaint { IsAntialias = true, Color = stroke.Color };
        canvas.DrawPath(head, fill);
    });

    public static ArtImage Scale() => Disc(SKColors.White, Ink, (canvas, stroke) =>
    {
        const float a = Size * 0.32f, b = Size * 0.68f, head = Size * 0.11f;
        canvas.DrawLine(a + 4, a + 4, b - 4, b - 4, stroke);
        using var fill = new SKPaint { IsAntialias = true, Color = stroke.Color };
        using var heads = SkiaArt.Path(p =>
        {
            p.MoveTo(a, a); p.LineTo(a + head * 1.3f, a); p.LineTo(a, a + head * 1.3f); p.Close();
            p.MoveTo(b, b); p.LineTo(b - head * 1.3f, b); p.LineTo(b, b - head * 1.3f); p.Close();
        });
        canvas.DrawPath(heads, fill);
    });

    /// <summary>A bin with a lid and ribs, white, for a tint to colour.</summary>
    public static ArtImage Dustbin() => SkiaArt.Draw(Size, Size, canvas =>
    {
        using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var body = SkiaArt.Path(p =>
        {
            p.MoveTo(Size * 0.27f, Size * 0.34f);
            p.LineTo(Size * 0.73f, Size * 0.34f);
            p.LineTo(Size * 0.68f, Size * 0.88f);
            p.LineTo(Size * 0.32f, Size * 0.88f);
            p.Close();
        });
        canvas.DrawPath(body, fill);
        canvas.DrawRoundRect(new SKRect(Size * 0.2f, Size * 0.22f, Size * 0.8f, Size * 0.3f), 4, 4, fill);
        canvas.DrawRoundRect(new SKRect(Size * 0.42f, Size * 0.13f, Size * 0.58f, Size * 0.22f), 3, 3, fill);
        using var rib = new SKPaint { IsAntialias = true, Color = SKColors.Transparent, BlendMode = SKBlendMode.Clear, StrokeWidth = Size * 0.04f };
        foreach (var x in new[] { 0.41f, 0.5f, 0.59f }) canvas.DrawLine(Size * x, Size * 0.42f, Size * x, Size * 0.8f, rib);
    });

    /// <summary>A disc of <paramref name="face"/> with a dark rim and a soft shadow, and a mark drawn with a round stroke of <paramref name="ink"/>.</summary>
    private static ArtImage Disc(SKColor face, SKColor ink, Action<SKCanvas, SKPaint> mark) => SkiaArt.Draw(Size, Size, canvas =>
    {
        const float c = Size / 2f, r = Size * 0.4f;
        using (var shadow = SkiaArt.Soft(Size * 0.04f))
        {
            shadow.Color = new SKColor(0, 0, 0, 110);
            canvas.DrawCircle(c, c + Size * 0.03f, r, shadow);
        }
        using (var rim = new SKPaint { IsAntialias = true, Color = Ink })
            canvas.DrawCircle(c, c, r, rim);
        using (var disc = new SKPaint { IsAntialias = true, Color = face })
            canvas.DrawCircle(c, c, r - Size * 0.035f, disc);
        using var stroke = new SKPaint
        {
            IsAntialias = true, Color = ink, Style = SKPaintStyle.Stroke, StrokeWidth = Size * 0.075f, StrokeCap = SKStrokeCap.Round,
        };
        mark(canvas, stroke);
    });
}
