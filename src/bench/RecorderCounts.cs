using System.Globalization;
using System.Text.RegularExpressions;

namespace Velora.Bench;

/// <summary>
/// The recorder's counts from its "Recording complete" log line: how the 30 fps grid was filled and how the sound
/// was placed (sample frames).
/// </summary>
public sealed partial record RecorderCounts(
    long SlotsFilled, long SlotsRepeated, long FramesReplaced, long FramesLate, long FramesDropped,
    long AudioGapFilled, long AudioTrimmed, long AudioDropped)
{
    /// <summary>The share of grid slots that got a rendered frame of their own rather than a repeat.</summary>
    public double GridFill => SlotsFilled + SlotsRepeated == 0 ? 0 : SlotsFilled / (double)(SlotsFilled + SlotsRepeated);

    public static RecorderCounts? Parse(string report)
    {
        long? Field(string name)
        {
            var match = Regex.Match(report, $@"\b{name} = (\d+)");
            return match.Success ? long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        }
        if (Field("SlotsFilled") is not { } filled || Field("SlotsRepeated") is not { } repeated) return null;
        return new RecorderCounts(filled, repeated, Field("FramesReplaced") ?? 0, Field("FramesLate") ?? 0, Field("FramesDropped") ?? 0,
            Field("AudioGapFilled") ?? 0, Field("AudioTrimmed") ?? 0, Field("AudioDropped") ?? 0);
    }
}
