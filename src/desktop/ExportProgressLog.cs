using System.Globalization;
using Velora.Platform.Logging;

namespace Velora.Desktop;

/// <summary>
/// An export's progress as log lines, "Export progress 37 %", once per whole percent: the studio follows its
/// exports by them, and a script reading the log can too.
/// </summary>
public sealed class ExportProgressLog(ILog log)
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
}
