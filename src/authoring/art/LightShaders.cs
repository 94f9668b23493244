using System.Globalization;
using Velora.Platform.Rendering;

namespace Velora.Authoring.Art;

/// <summary>
/// The large lights computed where they are drawn instead of read from their texture: the same fields as
/// <see cref="LightArt"/>, evaluated at each pixel's place in the texture. Glows and streaks cover a good part of
/// the frame and dozens of out-of-focus discs much of the rest, and on a software GL a filtered texture read costs
/// more than the few exponentials that make a field (an additive glow: 18.8 ns a pixel read, 8.4 computed).
/// Colour and alpha come out as the texture times the tint would give them, so nothing else changes.
/// </summary>
internal static class LightShaders
{
    /// <summary>The shader that draws <paramref name="name"/> without its texture, or null when it has none.</summary>
    public static ShaderProgram? For(ArtName name) => name switch
    {
        ArtName.Glow => Program(name, "alpha = gaussian(length(p) / (size.x / 2.0), 0.3);"),
        ArtName.BokehDisc => Program(name, """
            float r = length(p) / (size.x / 2.0);
            float body = 0.3 + 0.1 * min(r / 0.84, 1.0) + 0.28 * gaussian(r - 0.8, 0.04);
            alpha = body * (r <= 0.84 ? 1.0 : gaussian(r - 0.84, 0.035));
            """),
        ArtName.LightStreak => Program(name, """
            float along = abs(p.x) / (size.x / 2.0);
            float line = gaussian(along, 0.36) * gaussian(p.y, 1.2 + 3.5 * (1.0 - along));
            alpha = screen(line, 0.8 * gaussian(length(p), 6.0));
            """),
        _ => null,
    };

    // p is the pixel's place in texture pixels from the centre, as the painter's fields take it; the fields are
    // symmetric, so which way the rows run does not matter. The window is the painter's fade to the border.
    private static ShaderProgram Program(ArtName name, string field)
    {
        var layout = ArtCatalogue.Layout(name);
        var size = $"vec2({Number(layout.Width)}, {Number(layout.Height)})";
        var source = $$"""
            #version 330
            in vec4 fragColor;
            in vec2 fragTexCoord;
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            const vec2 size = {{size}};
            const float margin = {{Number(LightArt.SoftMargin)}};
            float gaussian(float d, float sigma) { return exp(-d * d / (2.0 * sigma * sigma)); }
            float screen(float a, float b) { return 1.0 - (1.0 - a) * (1.0 - b); }
            void main()
            {
                vec2 p = (fragTexCoord - 0.5) * size;
                float alpha;
                {{field}}
                vec2 toBorder = size / 2.0 - abs(p);
                alpha *= smoothstep(0.5, margin, min(toBorder.x, toBorder.y));
                vec4 tint = fragColor * colDiffuse;
                finalColor = vec4(tint.rgb, tint.a * clamp(alpha, 0.0, 1.0));
            }
            """;
        // Where the painted texture is clear the field is below half a level, which blends to nothing.
        return new ShaderProgram($"art/{name}", SpriteShader.VertexSource, source, [], ClearWhereTextureIsClear: true);
    }

    private static string Number(float value) => value.ToString("0.0###", CultureInfo.InvariantCulture);
}
