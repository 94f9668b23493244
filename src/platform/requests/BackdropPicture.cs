using SkiaSharp;

namespace Velora.Platform.Requests;

/// <summary>Turns a decoded picture into a backdrop: cropped to fill the frame, blurred, and darkened to let the picture lead.</summary>
internal static class BackdropPicture
{
    /// <summary>How much of its brightness the backdrop keeps.</summary>
    private const float Brightness = 0.45f;

    /// <summary>The blur's spread as a share of the backdrop's width.</summary>
    private const float BlurShare = 0.06f;

    public static unsafe DecodedPicture Make(DecodedPicture picture, int width, int height)
    {
        fixed (byte* source = picture.Rgba)
        {
            var sourceInfo = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var image = SKImage.FromPixels(sourceInfo, (IntPtr)source, sourceInfo.RowBytes)
                ?? throw new RequestFailedException(RequestResult.DataProcessingError, $"The picture '{picture.Name}' cannot be blurred.");
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var surface = SKSurface.Create(info)
                ?? throw new RequestFailedException(RequestResult.DataProcessingError, "No surface for the backdrop.");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Black);
            var sigma = width * BlurShare;
            // Clamped at the edges, so the blur does not fade to black there.
            using var blur = SKImageFilter.CreateBlur(sigma, sigma, SKShaderTileMode.Clamp);
            using var darken = SKColorFilter.CreateColorMatrix(
            [
                Brightness, 0, 0, 0, 0,
                0, Brightness, 0, 0, 0,
                0, 0, Brightness, 0, 0,
                0, 0, 0, 1, 0,
            ]);
            using var paint = new SKPaint { ImageFilter = blur, ColorFilter = darken };
            canvas.DrawImage(image, CoverSource(picture.Width, picture.Height, width, height), new SKRect(0, 0, width, height),
                new SKSamplingOptions(SKFilterMode.Linear), paint);
            var pixels = new byte[info.BytesSize64];
            fixed (byte* target = pixels)
                if (!surface.ReadPixels(info, (IntPtr)target, info.RowBytes, 0, 0))
                    throw new RequestFailedException(RequestResult.DataProcessingError, "The backdrop could not be read back.");
            // Nothing of the picture shows through its backdrop.
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            return new DecodedPicture(picture.Name + " backdrop", width, height, pixels, width, height);
        }
    }

    /// <summary>The centred part of a picture with the frame's proportions.</summary>
    private static SKRect CoverSource(int pictureWidth, int pictureHeight, int width, int height)
    {
        var frameAspect = width / (float)height;
        var pictureAspect = pictureWidth / (float)pictureHeight;
        if (pictureAspect > frameAspect)
        {
            var keep = pictureHeight * frameAspect;
            return SKRect.Create((pictureWidth - keep) / 2, 0, keep, pictureHeight);
        }
        var keepHeight = pictureWidth / frameAspect;
        return SKRect.Create(0, (pictureHeight - keepHeight) / 2, pictureWidth, keepHeight);
    }
}
