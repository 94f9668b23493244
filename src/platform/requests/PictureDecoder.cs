using System.Runtime.InteropServices;
using SkiaSharp;

namespace Velora.Platform.Requests;

/// <summary>
/// A decoded picture: straight (not premultiplied) RGBA8 pixels, rows top first, as it is meant to be shown.
/// <see cref="PictureWidth"/> and <see cref="PictureHeight"/> are the picture's own size, upright, which the pixels
/// are smaller than when it was decoded to fit.
/// </summary>
internal sealed record DecodedPicture(string Name, int Width, int Height, byte[] Rgba, int PictureWidth, int PictureHeight);

/// <summary>
/// Decodes PNG, JPEG, WebP, GIF (first frame) and BMP: scaled down to fit the largest texture side and turned
/// upright by the EXIF orientation. Content that cannot be decoded fails as a data-processing error.
/// </summary>
internal static class PictureDecoder
{
    /// <summary>Pictures with more pixels than this are refused before decoding; they would need gigabytes.</summary>
    public const long MaxPixels = 100_000_000;

    private static readonly SKSamplingOptions Filtered = new(SKFilterMode.Linear);

    /// <param name="turns">A large picture waits its turn here before its pixels are decoded, so several do not need their memory at once.</param>
    public static DecodedPicture Decode(byte[] encoded, string name, int maxSide, CancellationToken cancel, LargeDecodeTurns? turns = null)
    {
        // The codec reads the file's bytes where they are rather than from a native copy of a photo's megabytes.
        var pinned = GCHandle.Alloc(encoded, GCHandleType.Pinned);
        try { return Decode(pinned.AddrOfPinnedObject(), encoded, name, maxSide, cancel, turns); }
        finally { pinned.Free(); }
    }

    private static DecodedPicture Decode(IntPtr bytes, byte[] encoded, string name, int maxSide, CancellationToken cancel, LargeDecodeTurns? turns)
    {
        using var data = SKData.Create(bytes, encoded.Length);
        using var codec = SKCodec.Create(data) ?? throw Undecodable(name, "its format is not recognised or its header is damaged");
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        CheckPixelCount(name, w, h);
        using var turn = turns?.Wait((long)w * h, cancel);
        var origin = codec.EncodedOrigin;
        var swaps = PictureOrientation.SwapsSides(origin);
        var (outW, outH) = FitWithin(swaps ? h : w, swaps ? w : h, maxSide);
        // Scaling happens before turning, on the stored sides.
        var (fitW, fitH) = swaps ? (outH, outW) : (outW, outH);
        cancel.ThrowIfCancellationRequested();
        var stored = fitW == w && fitH == h
            ? DecodeAt(codec, new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), name)
            : DecodeShrunk(codec, encoded, fitW, fitH, name, cancel);
        cancel.ThrowIfCancellationRequested();
        var (shownW, shownH) = swaps ? (h, w) : (w, h);
        return new DecodedPicture(name, outW, outH, PictureOrientation.ToShown(stored, fitW, fitH, origin), shownW, shownH);
    }

    /// <summary>Refuses a picture whose header claims more than <see cref="MaxPixels"/> pixels.</summary>
    internal static void CheckPixelCount(string name, int width, int height)
    {
        if ((long)width * height > MaxPixels)
            throw Undecodable(name, $"it is {width}×{height}, more than {MaxPixels / 1_000_000} megapixels");
    }

    /// <summary>The size that fits a <paramref name="maxSide"/> square, keeping its proportions; unchanged when it already fits.</summary>
    internal static (int Width, int Height) FitWithin(int width, int height, int maxSide)
    {
        if (width <= maxSide && height <= maxSide) return (width, height);
        return width >= height
            ? (maxSide, Math.Max(1, (int)Math.Round(height * (double)maxSide / width)))
            : (Math.Max(1, (int)Math.Round(width * (double)maxSide / height)), maxSide);
    }

    /// <summary>
    /// Decodes at the smallest size the codec offers that is not below the target (JPEG can skip detail while
    /// decoding), or else averages blocks of a whole number of pixels while decoding (<see cref="RowShrinker"/>),
    /// halves while a half is still large enough, then filters the rest of the way. A 2:1 linear step
    /// averages each 2×2 block, so no detail is dropped however far a picture is shrunk. Blending neighbours is
    /// only right on premultiplied pixels, so the result is converted back to straight alpha at the end.
    /// </summary>
    private static unsafe byte[] DecodeShrunk(SKCodec codec, byte[] encoded, int width, int height, string name, CancellationToken cancel)
    {
        var full = codec.Info.Size;
        var offered = codec.GetScaledDimensions(Math.Max(width / (float)full.Width, height / (float)full.Height));
        SKBitmap current;
        if (offered.Width >= width && offered.Height >= height && offered != full)
        {
            current = new SKBitmap(new SKImageInfo(offered.Width, offered.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            Check(codec.GetPixels(current.Info, current.GetPixels()), name);
        }
        else
        {
            var factor = Math.Min(full.Width / width, full.Height / height);
            current = factor >= 2 ? RowShrinker.Decode(codec, encoded, factor, name, cancel) : DecodeWhole(codec, name);
        }
        try
        {
            while (current.Width / 2 >= width && current.Height / 2 >= height)
            {
                cancel.ThrowIfCancellationRequested();
                var half = ScaledCopy(current, current.Width / 2, current.Height / 2, name);
                current.Dispose();
                current = half;
            }
            var straightInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var straight = new byte[straightInfo.BytesSize64];
            fixed (byte* pixels = straight)
            {
                // Opaque pixels read the same either way, so the last step is filtered straight into the result.
                if (codec.Info.AlphaType == SKAlphaType.Opaque)
                {
                    using var target = new SKPixmap(straightInfo.WithAlphaType(SKAlphaType.Premul), (IntPtr)pixels, straightInfo.RowBytes);
                    if (!current.PeekPixels().ScalePixels(target, Filtered)) throw Undecodable(name, "it could not be scaled down");
                    return straight;
                }
                using var shrunk = ScaledCopy(current, width, height, name);
                // The larger step is not needed once the last one is made, and gives its memory back before the result's.
                current.Dispose();
                if (!shrunk.PeekPixels().ReadPixels(straightInfo, (IntPtr)pixels, straightInfo.RowBytes))
                    throw Undecodable(name, "its pixels could not be converted");
            }
            return straight;
        }
        finally { current.Dispose(); }
    }

    internal static SKBitmap DecodeWhole(SKCodec codec, string name)
    {
        var whole = new SKBitmap(new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        try
        {
            Check(codec.GetPixels(whole.Info, whole.GetPixels()), name);
            return whole;
        }
        catch
        {
            whole.Dispose();
            throw;
        }
    }

    private static SKBitmap ScaledCopy(SKBitmap source, int width, int height, string name)
    {
        var scaled = new SKBitmap(source.Info.WithSize(width, height));
        if (source.PeekPixels().ScalePixels(scaled.PeekPixels(), Filtered)) return scaled;
        scaled.Dispose();
        throw Undecodable(name, "it could not be scaled down");
    }

    private static byte[] DecodeAt(SKCodec codec, SKImageInfo info, string name)
    {
        var pixels = new byte[info.BytesSize64];
        Check(codec.GetPixels(info, pixels), name);
        return pixels;
    }

    // A cut-off file still gives the rows it has, as image viewers show it.
    internal static void Check(SKCodecResult result, string name)
    {
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw Undecodable(name, $"decoding failed ({result})");
    }

    internal static RequestFailedException Undecodable(string name, string why) =>
        new(RequestResult.DataProcessingError, $"The picture '{name}' cannot be used: {why}.");
}
