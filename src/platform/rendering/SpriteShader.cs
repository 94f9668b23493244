/*
 * Supplies the GLSL that RaylibShaders compiles under Material.DefaultShader and falls back to for
 * other names, so a failure to compile here throws instead of warning.
 */
namespace Velora.Platform.Rendering;

/// <summary>The default material shader: texture times tint.</summary>
public static class SpriteShader
{
    /// <summary>Passes position, texture coordinate and tint on; other sprite shaders may reuse it.</summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The in names must match the vertex stage's outs, or linking fails. Factors multiply per
    /// channel: texture alpha 1 with tint alpha 0.5 gives 0.5 when colDiffuse is white.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    /// <summary>
    /// The empty parameter list means materials never differ in this shader's uniforms;
    /// KeepsTextureAlpha must become false if the fragment stage computes alpha otherwise.
    /// </summary>
    public static ShaderProgram Program { get; } = new(Material.DefaultShader, VertexSource, FragmentSource, [], KeepsTextureAlpha: true);
}
