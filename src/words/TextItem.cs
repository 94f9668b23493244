using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Text;

namespace Velora;

/// <summary>
/// One text on the video: what it says, how it is set, where it stands in the world (x, y) and how far it is turned
/// (degrees, counterclockwise), and whether it swells with the song's level.
/// </summary>
public sealed record TextItem(string Text, TextStyle Style, Vector2 Place, float Turn, bool Pulse)
{
    /// <summary>The longest text of one item, in characters (UTF-16 units).</summary>
    public const int MaxLength = 300;

    /// <summary>Where a new item stands: the upper middle of the video, clear of the picture's centre.</summary>
    public static readonly Vector2 NewPlace = new(0, 4.2f);

    public static TextItem New(string text) => new(text, TextStyle.Default, NewPlace, 0, false);
}
