using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Text;

namespace Velora;

/// <summary>How the lyrics box shows the current line: its text style, the karaoke fill's colour and whether it sweeps, and where its centre stands in the world.</summary>
public sealed record LyricsLook(TextStyle Style, Color Fill, bool Karaoke, float Y, float X = 0)
{
    public static LyricsLook Default { get; } = new(TextStyle.Default with { Size = 60 }, new Color(1f, 0.8f, 0.2f), false, -4.3f);
}
