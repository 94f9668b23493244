namespace Velora.Platform.Rendering;

/// <summary>
/// The shader of the user's picture. Its one parameter, <see cref="EffectAmount"/>, grades the picture:
/// 0 shows its own colours, 1 black and white (Rec.709 luma), values between blend linearly. Negative values are
/// the beat flash of the blinking themes: at −1 the picture is 60 % more saturated and 35 % brighter, growing
/// linearly from 0, clamped to white. <see cref="PictureGrade"/> is the same grade on the processor: change both.
/// </summary>
public static class PictureShader
{
    public const string Name = "picture";
    public const string EffectAmount = "_EffectAmount";

    // The grade works on the tinted colour, so a fade by the tint's alpha still applies; amounts beyond ±1 hold.
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _EffectAmount;
        out vec4 finalColor;
        const vec3 rec709 = vec3(0.2126, 0.7152, 0.0722);
        void main()
        {
            vec4 colour = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float amount = clamp(_EffectAmount, -1.0, 1.0);
            vec3 grey = vec3(dot(colour.rgb, rec709));
            vec3 graded;
            if (amount >= 0.0)
                graded = mix(colour.rgb, grey, amount);
            else
            {
                float flash = -amount;
                vec3 saturated = grey + (colour.rgb - grey) * (1.0 + 0.6 * flash);
                graded = saturated * (1.0 + 0.35 * flash);
            }
            finalColor = vec4(clamp(graded, 0.0, 1.0), colour.a);
        }
        """;

    public static ShaderProgram Program { get; } = new(Name, SpriteShader.VertexSource, FragmentSource, [EffectAmount], KeepsTextureAlpha: true,
        GradeParameter: EffectAmount, GradeTexels: PictureGrade.Apply);
}
