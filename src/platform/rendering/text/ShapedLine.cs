using SkiaSharp;

namespace Velora.Platform.Rendering.Text;

/// <summary>A stretch of one line in one font and one direction, shaped: its glyphs and their pen positions in pixels from the run's start.</summary>
internal sealed record ShapedRun(ShapingFont Font, ushort[] Glyphs, SKPoint[] Positions, float Advance);

/// <summary>
/// One line shaped and laid out in visual order, left to right, with the line's caret positions (see
/// <see cref="TextImage.CaretX"/>) in pixels from its left end.
/// </summary>
internal sealed record ShapedLine(IReadOnlyList<(ShapedRun Run, float X)> Runs, float Width, float Ascent, float Descent, float[] CaretX, bool RightToLeft);
