namespace Velora.Platform.Rendering.Text;

/// <summary>The three faces words can be set in; scripts none of them covers fall back to other fonts.</summary>
public enum TextFace { Display, Sans, Script }

public enum TextAlign { Left, Centre, Right }

/// <summary>What keeps light words readable over a light photo: a dark outline or a soft drop shadow.</summary>
public enum TextEdge { None, Outline, Shadow }

/// <summary>How a text is set: its face, its size in pixels of the full-size video, its fill and edge, and how its lines align.</summary>
public sealed record TextStyle(TextFace Face, float Size, Color Colour, TextEdge Edge, TextAlign Align)
{
    public const float MinSize = 8;
    public const float MaxSize = 400;

    public static TextStyle Default { get; } = new(TextFace.Sans, 72, Color.White, TextEdge.Outline, TextAlign.Centre);
}
