namespace Velora.Platform.Rendering.Text;

/// <summary>
/// The font files words are set in: one per face, then the fallbacks tried in order for what a face lacks. A
/// character takes the first font that has it; emoji try the colour emoji font first, since other fonts carry a few
/// plain outlines of them.
/// </summary>
public sealed record TextFonts(string Display, string Sans, string Script, IReadOnlyList<string> Fallbacks, string Emoji)
{
    /// <summary>Debian's fonts, as scripts/setup.sh installs them; <paramref name="shippedSans"/> covers Hebrew and Arabic.</summary>
    public static TextFonts Debian(string shippedSans) => new(
        "/usr/share/fonts/opentype/bebas-neue/BebasNeue-Regular.otf",
        "/usr/share/fonts/truetype/lato/Lato-Regular.ttf",
        "/usr/share/fonts/opentype/dancingscript/DancingScript-Regular.otf",
        [shippedSans, "/usr/share/fonts/truetype/lohit-devanagari/Lohit-Devanagari.ttf", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"],
        "/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf");

    public string Face(TextFace face) => face switch
    {
        TextFace.Display => Display,
        TextFace.Script => Script,
        _ => Sans,
    };
}
