namespace Velora.Platform.Rendering;

/// <summary>
/// The default material shader: texture times tint. Raylib's <c>colDiffuse</c> is white for every batch it draws,
/// so it is left out: the software GL's fast path takes a third longer with the product.
/// </summary>
public static class SpriteShader
{
    /// <summary>
    /// Passes position, tint and texture coordinate on; other sprite shaders may reuse it. The tint is declared
    /// before the texture coordinate, here and in every fragment shader: the software GL's fast path for plain
    /// textured quads (blue-first targets, <see cref="GlBgraTextures"/>) multiplies by the first input where the
    /// shader multiplies by the tint, so the other way round a sprite comes out its texture times its coordinates.
    /// </summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    // A texture alone: an opaque picture drawn untinted, on the fast path without a product per pixel (a sixth less).
    private const string UntintedSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>
    /// The empty parameter list means materials never differ in this shader's uniforms;
    /// KeepsTextureAlpha must become false if the fragment stage computes alpha otherwise.
    /// </summary>
    public static ShaderProgram Program { get; } = new(Material.DefaultShader, VertexSource, FragmentSource, [], KeepsTextureAlpha: true);

    /// <summary>What <see cref="Program"/> draws under a white tint.</summary>
    public static ShaderProgram Untinted { get; } = new("sprite/untinted", VertexSource, UntintedSource, [], KeepsTextureAlpha: true);
}
