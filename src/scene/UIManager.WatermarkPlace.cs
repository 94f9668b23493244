using System.Numerics;

namespace Velora;

/// <summary>The corner of the view the watermark sits in.</summary>
public enum WatermarkCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// Where the watermark sits: one of the four corners at a size, 1 being the authored one. The authored place (a
/// bottom-right corner) gives the margins: the watermark keeps them in every corner and at every size.
/// </summary>
public sealed partial class UIManager
{
    public const float SmallestWatermark = 0.25f;
    public const float LargestWatermark = 3f;

    private (Vector3 Position, Vector3 Scale)? watermarkHome;

    public WatermarkCorner WatermarkCorner { get; private set; } = WatermarkCorner.BottomRight;
    public float WatermarkSize { get; private set; } = 1;

    public void SetWatermarkPlace(WatermarkCorner corner, float size)
    {
        try
        {
            if (!Enum.IsDefined(corner) || !float.IsFinite(size)) throw new ArgumentException($"'{corner} {size}' is no corner and size for the watermark.");
            WatermarkCorner = corner;
            WatermarkSize = Math.Clamp(size, SmallestWatermark, LargestWatermark);
            PlaceWatermark();
        }
        catch (Exception e) { talkToAndroid.SendErrorMessage("Watermark Error " + e.Message); }
    }

    /// <summary>Puts the watermark where its corner and size say, for the picture it shows now.</summary>
    private void PlaceWatermark()
    {
        var transform = watermarkImg.Transform;
        var (home, homeScale) = watermarkHome ??= (transform.LocalPosition, transform.LocalScale);
        var half = (watermarkImg.Sprite?.Size ?? Vector2.Zero) * new Vector2(MathF.Abs(homeScale.X), MathF.Abs(homeScale.Y)) / 2;
        // Growing by s about its centre, the watermark keeps its margin when the centre moves in by (s − 1) halves.
        var x = MathF.Abs(home.X) + (1 - WatermarkSize) * half.X;
        var y = MathF.Abs(home.Y) + (1 - WatermarkSize) * half.Y;
        var right = WatermarkCorner is WatermarkCorner.TopRight or WatermarkCorner.BottomRight;
        var top = WatermarkCorner is WatermarkCorner.TopLeft or WatermarkCorner.TopRight;
        transform.LocalPosition = new Vector3(right ? x : -x, top ? y : -y, home.Z);
        transform.LocalScale = new Vector3(homeScale.X * WatermarkSize, homeScale.Y * WatermarkSize, homeScale.Z);
    }
}
