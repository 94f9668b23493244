using System.Globalization;
using Velora.Platform.Logging;

namespace Velora;

public sealed partial class TalkToAndroid
{
    /// <summary>Our own entries beside the sixteen: the watermark's corner ("BottomRight") and size (1 is the authored one).</summary>
    public const string watermarkCornerKey = "WATERMARK_CORNER";
    public const string watermarkSizeKey = "WATERMARK_SIZE";

    /// <summary>"Corner size", the corner one of TopLeft, TopRight, BottomLeft, BottomRight; stored as the controller takes it.</summary>
    public void SetWatermarkPlace(string place)
    {
        Log.Info("Watermark place " + place);
        var (corner, size) = ParseWatermarkPlace(place);
        uiManager.SetWatermarkPlace(corner, size);
        Prefs.SetString(watermarkCornerKey, uiManager.WatermarkCorner.ToString());
        Prefs.SetString(watermarkSizeKey, StoredValues.FormatFloat(uiManager.WatermarkSize));
        Prefs.Save();
    }

    /// <exception cref="FormatException">The text is not a corner's name and a number.</exception>
    public static (WatermarkCorner Corner, float Size) ParseWatermarkPlace(string place)
    {
        var parts = place.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !Enum.TryParse<WatermarkCorner>(parts[0], ignoreCase: false, out var corner) || !Enum.IsDefined(corner)
            || int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            throw new FormatException($"'{place}' is not a watermark corner (TopLeft, TopRight, BottomLeft, BottomRight) and a size.");
        return (corner, StoredValues.ParseFloat(parts[1]));
    }

    /// <summary>The stored place belongs to the composition in every start, as the backdrop does.</summary>
    private void RestoreWatermarkPlace()
    {
        if (Prefs.GetString(watermarkCornerKey) is not { } corner) return;
        try
        {
            var (c, size) = ParseWatermarkPlace(corner + " " + (Prefs.GetString(watermarkSizeKey) ?? "1"));
            uiManager.SetWatermarkPlace(c, size);
        }
        catch (FormatException e)
        {
            Log.Error("The stored watermark place is not used: " + e.Message);
        }
    }
}
