/*
 * Builds the table in one pass, two fixed header lines and then a row per measure in the order
 * given, so a new column must go into all three strings.
 */
using System.Globalization;
using System.Text;

namespace Velora.Artwork.Measure;

/// <summary>The measures of the effects as a Markdown table, one row an effect.</summary>
public static class MeasureTable
{
    public static string Format(IEnumerable<EffectMeasure> measures)
    {
        var text = new StringBuilder();
        text.AppendLine("| Effect | Kick punch | Bright changed | Grey share | Face share | In the bars | 3:4 fullness | CPU ms/frame |");
        text.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        // The P formats multiply by 100, so a punch of 0.1 prints as 10 %; the invariant culture
        // keeps the decimal point on any machine.
        foreach (var m in measures)
            text.AppendLine(CultureInfo.InvariantCulture,
                $"| {m.Name} | {m.KickPunch:P0} | {m.BrightChanged:P1} | {m.GreyShare:P0} | {m.FaceShare:P1} | {m.BarsShare:P1} | {m.LetterboxFullness:P0} | {m.CpuMsPerFrame:F1} |");
        return text.ToString();
    }
}
