using SkiaSharp;

namespace Velora.Authoring.Art;

/// <summary>
/// Glitter: a hexagonal flake cut into six facets of different shades, as if each caught the light at its own
/// angle, inside a darker rim so a tinted flake keeps a saturated edge on a bright photo, with a gleam at its heart.
/// </summary>
internal static class GlitterArt
{
    /// <summary>The facets' shades, going round from the top right; the lightest faces the light at the upper left.</summary>
    private static readonly float[] FacetShades = [0.8f, 0.68f, 0.76f, 0.9f, 1f, 0.95f];

    public static ArtImage GlitterFlake(int size) => SkiaArt.Draw(size, size, canvas =>
    {
        float c = size / 2f, radius = size * 0.44f;
        var corners = Enumerable.Range(0, 6)
            .Select(i => MathF.PI / 3 * i - MathF.PI / 3)
            .Select(a => new SKPoint(c + radius * MathF.Cos(a), c + radius * MathF.Sin(a)))
            .ToArray();
        using var rim = SkiaArt.Path(path =>
        {
            path.MoveTo(corners[0]);
            foreach (var corner in corners[1..]) path.LineTo(corner);
            path.Close();
        });
        using var edge = SkiaArt.Soft(0.8f);
        edge.Color = SkiaArt.Grey(0.55f);
        canvas.DrawPath(rim, edge);

        // The facets sit inside the rim, meeting at the centre.
        var inner = corners.Select(p => new SKPoint(c + (p.X - c) * 0.82f, c + (p.Y - c) * 0.82f)).ToArray();
        for (var i = 0; i < 6; i++)
        {
            using var facet = SkiaArt.Path(path =>
            {
                path.MoveTo(c, c);
                path.LineTo(inner[i]);
                path.LineTo(inner[(i + 1) % 6]);
                path.Close();
            });
            using var shade = SkiaArt.Soft(0.5f);
            shade.Color = SkiaArt.Grey(FacetShades[i]);
            canvas.DrawPath(facet, shade);
        }

        using var gleam = SkiaArt.Soft(size / 16f);
        gleam.Color = SkiaArt.Grey(1f, 0.9f);
        canvas.DrawCircle(c - size * 0.06f, c - size * 0.06f, size * 0.07f, gleam);
    });
}
