using SkiaSharp;

namespace Velora.Platform.Rendering.Text;

/// <summary>A stretch of one line in one font and one direction, shaped: its glyphs and their pen positions in pixels from the run's start.</summary>
internal sealed record ShapedRun(ShapingFont Font, ushort[] Glyphs, SKPoint[] Positions, float Advance);

/// <summary>One line shaped and laid out in display order, left to right, with its runs' places in pixels from its left end.</summary>
internal sealed record ShapedLine(IReadOnlyList<(ShapedRun Run, float X)> Runs, float Width, float Ascent, float Descent, IReadOnlyList<TextStretch> Stretches, bool RightToLeft);
