/*
 * Builds help text from two separate switches, one for an extra's description and one for its
 * value placeholder, plus a writer that lists effects from the given catalogue and themes from
 * TalkToAndroid.
 */
using Velora.Desktop.Studio;

namespace Velora.Desktop;

/// <summary>The words of --help: what each launch extra takes, and the names a person can use for effects and themes.</summary>
public static class LaunchHelp
{
    /// <summary>
    /// Matching is case-sensitive, and an unlisted name gets a generic line instead of an
    /// exception, so a forgotten description shows only in the output.
    /// </summary>
    public static string Extra(string name) => name switch
    {
        "song" => "The song to play (MP3, WAV, OGG, FLAC…)",
        "image" => "The picture that moves to the beat: a file, or an http(s) address",
        "effect" => "The effect, by name (Neon_2) or by id (42); the names are listed below",
        "frame" => "A frame picture (a PNG with a clear centre), or None",
        "sticker" => "A sticker picture (PNG) to add, or None",
        "overlay" => "An overlay picture (PNG), or None",
        "watermarkPath" => "The watermark picture (PNG)",
        "videoPath" => "Record the stored composition into this MP4 file, then quit",
        "showWatermark" => "With --videoPath: false leaves the watermark out of the video",
        _ => $"Launch extra '{name}'",
    };

    /// <summary>
    /// Song, image and watermarkPath reach the FILE default; a new extra that takes anything else
    /// needs its own arm here.
    /// </summary>
    public static string ExtraValue(string name) => name switch
    {
        "effect" => "NAME|ID",
        "showWatermark" => "true|false",
        "videoPath" => "FILE.mp4",
        "frame" or "sticker" or "overlay" => "FILE|None",
        _ => "FILE",
    };

    /// <summary>
    /// A null catalogue costs only the effect list; the themes are still written.
    /// </summary>
    public static void WriteNames(TextWriter output, EffectCatalogue? effects)
    {
        output.WriteLine("Effects (--effect, or the SelectEffect command):");
        if (effects is null) output.WriteLine("  (the effect data could not be read)");
        else
            foreach (var category in effects.Categories)
            {
                // Two to a line keeps the list within 80 columns.
                var named = effects.In(category).Select(e => $"{e.Name,-11} {e.Title}").ToArray();
                // Steps by pairs within one category: five effects give rows of two, two and one,
                // the last without padding. Longer names or titles are not cut, so they push the
                // second column right.
                for (var i = 0; i < named.Length; i += 2)
                    output.WriteLine("  " + (i + 1 < named.Length ? $"{named[i],-34}  {named[i + 1]}" : named[i]));
            }
        output.WriteLine();
        output.WriteLine("Themes (the SelectTheme command):");
        output.WriteLine("  " + string.Join(", ", TalkToAndroid.ThemeNames.Select(n => $"\"{n}\"")));
        output.WriteLine();
    }
}
