using System.Numerics;
using System.Runtime.CompilerServices;
using Velora.Platform.Rendering;

namespace Velora.Platform.Effects.Lights;

/// <summary>
/// The soft round glow lights draw: white, straight alpha, with a gaussian falloff that reaches 0 at the edge of
/// the circle. One texture per renderer, shared by every light drawn with it so their draws batch.
/// </summary>
public static class GlowSprite
{
    public const int Size = 128;

    /// <summary>Pixels per scene unit: the sprite is 2 units across, so at scale r its glow ends r units from the centre.</summary>
    public const float PixelsPerUnit = Size / 2f;

    // The gaussian's width as a fraction of the radius; at the edge it is down to about 1 %, which is then lifted off to 0.
    private const float Sigma = 1f / 3f;

    /// <summary>
    /// The shader that draws the glow by computing its falloff at each pixel instead of reading it from the texture:
    /// a filtered texture read costs a software GL more than twice the exponential, and lights are large. The
    /// colour is the tint's, as the white texture gives it; the alpha differs from the texture's filtered one by
    /// less than a level, and is 0 where the texture is clear.
    /// </summary>
    public static ShaderProgram Shader { get; } = new("light glow", SpriteShader.VertexSource, $$"""
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        const float edge = {{Number(Gaussian(1f))}};
        void main()
        {
            vec2 d = fragTexCoord * 2.0 - 1.0;
            float r2 = dot(d, d);
            float alpha = r2 >= 1.0 ? 0.0 : (exp(-r2 / {{Number(2f * Sigma * Sigma)}}) - edge) / (1.0 - edge);
            vec4 tint = fragColor * colDiffuse;
            finalColor = vec4(tint.rgb, tint.a * alpha);
        }
        """, [], ClearWhereTextureIsClear: true);

    // Keyed weakly by renderer: a texture belongs to the renderer that made it and goes when the renderer goes.
    private static readonly ConditionalWeakTable<IRenderer, Sprite> PerRenderer = [];

    /// <summary>The glow's sprite for <paramref name="renderer"/>, made with its shader the first time.</summary>
    public static Sprite For(IRenderer renderer)
    {
        if (PerRenderer.TryGetValue(renderer, out var sprite) && !sprite.Texture.IsDisposed) return sprite;
        renderer.RegisterShader(Shader);
        var texture = renderer.CreateTexture("light glow", Size, Size, Pixels());
        sprite = Sprite.Create(texture, new RectI(0, 0, Size, Size), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        PerRenderer.AddOrUpdate(renderer, sprite);
        return sprite;
    }

    /// <summary>The glow's RGBA8 pixels, rows top first.</summary>
    public static byte[] Pixels()
    {
        var rgba = new byte[Size * Size * 4];
        var edge = Gaussian(1f);
        const float half = Size / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                var r2 = dx * dx + dy * dy;
                var alpha = r2 >= 1f ? 0f : (Gaussian(r2) - edge) / (1f - edge);
                var i = (y * Size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(alpha * 255f + 0.5f);
            }
        return rgba;
    }

    private static float Gaussian(float radiusSquared) => MathF.Exp(-radiusSquared / (2f * Sigma * Sigma));

    private static string Number(float value) => value.ToString("0.0#######", System.Globalization.CultureInfo.InvariantCulture);
}
