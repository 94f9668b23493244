using System.Globalization;
using System.Text.RegularExpressions;
using Velora.Platform.Logging;

namespace Velora.Desktop;

/// <summary>
/// An export's progress as log lines, "Export progress 37 %", once per whole percent: the studio follows its
/// exports by them, and a script reading the log can too.
/// </summary>
public sealed partial class ExportProgressLog(ILog log)
{
    private int shown = -1;

    /// <summary><paramref name="fraction"/> runs from 0 to 1.</summary>
    public void Show(double fraction)
    {
        var percent = (int)Math.Floor(Math.Clamp(fraction, 0, 1) * 100);
        if (percent <= shown) return;
        shown = percent;
        log.Info("Export progress " + percent.ToString(CultureInfo.InvariantCulture) + " %");
    }

    /// <summary>Reads a progress line back from an export's log, as a fraction from 0 to 1.</summary>
    public static bool TryRead(string logLine, out double fraction)
    {
        fraction = 0;
        if (ProgressLine().Match(logLine) is not { Success: true } m
            || !double.TryParse(m.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var percent)) return false;
        fraction = Math.Clamp(percent / 100, 0, 1);
        return true;
    }

    [GeneratedRegex(@" INFO Export progress ([0-9]+(?:\.[0-9]+)?) %$")]
    private static partial Regex ProgressLine();
}
