using SkiaSharp;

namespace Velora.Authoring.Art;

/// <summary>
/// A flake of burnt paper: a torn, irregular outline, its body a mid grey and its edge still glowing white, so a
/// warm tint gives a dark rust flake with an ember rim that reads on a bright photo as well as a dark one.
/// </summary>
internal static class AshArt
{
    /// <summary>How far each corner of the outline is from the centre, as a fraction of the half-size: fixed, so the flake is the same on every run.</summary>
    private static readonly float[] Corners = [0.92f, 0.64f, 0.83f, 0.55f, 0.9f, 0.72f, 0.6f, 0.86f, 0.5f];

    public static ArtImage AshFlake(int size) => SkiaArt.Draw(size, size, canvas =>
    {
        float c = size / 2f, reach = size * 0.4f;
        using var outline = SkiaArt.Path(path =>
        {
            for (var i = 0; i < Corners.Length; i++)
            {
                var angle = MathF.Tau * i / Corners.Length + 0.3f * MathF.Sin(3.1f * i);
                // Flattened a little, as a flake curls and is seen half edge-on.
                var point = new SKPoint(c + reach * Corners[i] * MathF.Cos(angle), c + 0.8f * reach * Corners[i] * MathF.Sin(angle));
                if (i == 0) path.MoveTo(point); else path.LineTo(point);
            }
            path.Close();
        });

        using var rim = SkiaArt.Soft(1.2f);
        rim.Color = SkiaArt.Grey(1f);
        canvas.DrawPath(outline, rim);

        // The body is the outline shrunk towards an off-centre point, so the glowing rim is wide on one side and thin on the other.
        using var body = SkiaArt.Soft(1.5f);
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(c - 0.15f * reach, c - 0.1f * reach), reach,
            [SkiaArt.Grey(0.42f), SkiaArt.Grey(0.3f)], SKShaderTileMode.Clamp);
        canvas.Save();
        canvas.Scale(0.74f, 0.74f, c - 0.2f * reach, c - 0.15f * reach);
        canvas.DrawPath(outline, body);
        canvas.Restore();
    });
}
