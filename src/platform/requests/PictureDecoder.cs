using SkiaSharp;

namespace Velora.Platform.Requests;

/// <summary>A decoded picture: straight (not premultiplied) RGBA8 pixels, rows top first, as it is meant to be shown.</summary>
internal sealed record DecodedPicture(string Name, int Width, int Height, byte[] Rgba);

/// <summary>
/// Decodes PNG, JPEG, WebP, GIF (first frame) and BMP: turned upright by the EXIF orientation and scaled down
/// to fit the largest texture side. Content that cannot be decoded fails as a data-processing error.
/// </summary>
internal static class PictureDecoder
{
    /// <summary>Pictures with more pixels than this are refused before decoding; they would need gigabytes.</summary>
    public const long MaxPixels = 100_000_000;

    public static DecodedPicture Decode(byte[] encoded, string name, int maxSide, CancellationToken cancel)
    {
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data) ?? throw Undecodable(name, "its format is not recognised or its header is damaged");
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        CheckPixelCount(name, w, h);
        var origin = codec.EncodedOrigin;
        var (shownW, shownH) = PictureOrientation.SwapsSides(origin) ? (h, w) : (w, h);
        var (outW, outH) = FitWithin(shownW, shownH, maxSide);
        cancel.ThrowIfCancellationRequested();

        if (origin is SKEncodedOrigin.TopLeft && outW == w && outH == h)
            return new DecodedPicture(name, w, h, DecodeStraight(codec, name));

        // Turning and scaling blend neighbours, which is only right on premultiplied pixels; the result is converted back.
        using var stored = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        Check(codec.GetPixels(stored.Info, stored.GetPixels()), name);
        stored.SetImmutable();
        cancel.ThrowIfCancellationRequested();
        using var image = SKImage.FromBitmap(stored);
        var toOutput = SKMatrix.CreateScale(outW / (float)shownW, outH / (float)shownH)
            .PreConcat(PictureOrientation.ToShown(origin, w, h));
        var sampling = outW == shownW && outH == shownH
            ? new SKSamplingOptions(SKFilterMode.Nearest)
            : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        return new DecodedPicture(name, outW, outH, Draw(image, toOutput, sampling, outW, outH, name));
    }

    /// <summary>Refuses a picture whose header claims more than <see cref="MaxPixels"/> pixels.</summary>
    internal static void CheckPixelCount(string name, int width, int height)
    {
        if ((long)width * height > MaxPixels)
            throw Undecodable(name, $"it is {width}×{height}, more than {MaxPixels / 1_000_000} megapixels");
    }

    /// <summary>The size that fits a <paramref name="maxSide"/> square, keeping the aspect; unchanged when it already fits.</summary>
    internal static (int Width, int Height) FitWithin(int width, int height, int maxSide)
    {
        if (width <= maxSide && height <= maxSide) return (width, height);
        return width >= height
            ? (maxSide, Math.Max(1, (int)Math.Round(height * (double)maxSide / width)))
            : (Math.Max(1, (int)Math.Round(width * (double)maxSide / height)), maxSide);
    }

    private static byte[] DecodeStraight(SKCodec codec, string name)
    {
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.BytesSize64];
        Check(codec.GetPixels(info, rgba), name);
        return rgba;
    }

    private static unsafe byte[] Draw(SKImage image, SKMatrix toOutput, SKSamplingOptions sampling, int width, int height, string name)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw Undecodable(name, "no memory for the scaled picture");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.SetMatrix(toOutput);
        canvas.DrawImage(image, 0, 0, sampling, null);
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[straight.BytesSize64];
        fixed (byte* pixels = rgba)
            if (!surface.ReadPixels(straight, (IntPtr)pixels, straight.RowBytes, 0, 0))
                throw Undecodable(name, "its pixels could not be converted");
        return rgba;
    }

    // A cut-off file still gives the rows it has, as image viewers show it.
    private static void Check(SKCodecResult result, string name)
    {
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw Undecodable(name, $"decoding failed ({result})");
    }

    private static RequestFailedException Undecodable(string name, string why) =>
        new(RequestResult.DataProcessingError, $"The picture '{name}' cannot be used: {why}.");
}
