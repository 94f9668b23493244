using Velora.Platform.Logging;
using Velora.Platform.Rendering.Text;

namespace Velora.Tests.Support;

/// <summary>The fonts the words on the video are set in, as the studio finds them.</summary>
public static class WordFonts
{
    public static TextFonts Fonts { get; } = TextFonts.Debian(Velora.Desktop.AssetPaths.Font);

    public static SkiaTextRasterizer Rasterizer(ILog? log = null, IBidiResolver? bidi = null)
    {
        log ??= new MemoryLog();
        return new(Fonts, bidi ?? IcuBidiResolver.Load(log), log);
    }

    /// <summary>The first font file that is not there, or null when all are.</summary>
    public static string? Missing() =>
        new[] { Fonts.Display, Fonts.Sans, Fonts.Script, Fonts.Emoji }.Concat(Fonts.Fallbacks).FirstOrDefault(f => !File.Exists(f));
}
