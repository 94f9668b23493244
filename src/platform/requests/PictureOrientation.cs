using SkiaSharp;

namespace Velora.Platform.Requests;

/// <summary>How a picture's stored pixels map onto the way it is meant to be shown (the EXIF orientation).</summary>
internal static class PictureOrientation
{
    /// <summary>True when the shown picture is the stored one turned on its side, so width and height trade places.</summary>
    public static bool SwapsSides(SKEncodedOrigin origin) =>
        origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;

    /// <summary>
    /// The matrix taking stored coordinates (width <paramref name="w"/>, height <paramref name="h"/>) to shown ones.
    /// Each origin names where the stored first row and first column end up.
    /// </summary>
    public static SKMatrix ToShown(SKEncodedOrigin origin, int w, int h) => origin switch
    {
        // first row on top, first column on the right: mirrored left to right
        SKEncodedOrigin.TopRight => Map(-1, 0, w, 0, 1, 0),
        // first row at the bottom, first column on the right: half a turn
        SKEncodedOrigin.BottomRight => Map(-1, 0, w, 0, -1, h),
        // first row at the bottom, first column on the left: mirrored top to bottom
        SKEncodedOrigin.BottomLeft => Map(1, 0, 0, 0, -1, h),
        // first row on the left, first column on top: mirrored across the diagonal
        SKEncodedOrigin.LeftTop => Map(0, 1, 0, 1, 0, 0),
        // first row on the right, first column on top: a quarter turn clockwise
        SKEncodedOrigin.RightTop => Map(0, -1, h, 1, 0, 0),
        // first row on the right, first column at the bottom: mirrored across the other diagonal
        SKEncodedOrigin.RightBottom => Map(0, -1, h, -1, 0, w),
        // first row on the left, first column at the bottom: a quarter turn anticlockwise
        SKEncodedOrigin.LeftBottom => Map(0, 1, 0, -1, 0, w),
        _ => SKMatrix.Identity,
    };

    // x' = xx·x + xy·y + tx, y' = yx·x + yy·y + ty
    private static SKMatrix Map(float xx, float xy, float tx, float yx, float yy, float ty) =>
        new(xx, xy, tx, yx, yy, ty, 0, 0, 1);
}
