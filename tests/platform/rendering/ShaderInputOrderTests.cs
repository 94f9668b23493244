using Velora.Platform.Effects.Lights;
using Velora.Platform.Rendering;

namespace Velora.Tests.Platform.Rendering;

/// <summary>
/// The software GL's fast path multiplies by a shader's first input where the shader multiplies by the tint, so a
/// shader that declares the texture coordinate first draws its sprites times their coordinates on blue-first targets.
/// </summary>
public sealed class ShaderInputOrderTests
{
    public static TheoryData<string> Programs => [SpriteShader.Program.Name, SpriteShader.Untinted.Name, PictureShader.Name, GlowSprite.Shader.Name];

    private static ShaderProgram Named(string name) =>
        new[] { SpriteShader.Program, SpriteShader.Untinted, PictureShader.Program, GlowSprite.Shader }.Single(p => p.Name == name);

    [Theory]
    [MemberData(nameof(Programs))]
    public void Every_shader_declares_the_tint_before_the_texture_coordinate(string name)
    {
        var program = Named(name);
        foreach (var (source, direction) in new[] { (program.VertexSource, "out"), (program.FragmentSource, "in") })
        {
            var tint = source.IndexOf($"{direction} vec4 fragColor;", StringComparison.Ordinal);
            var coordinate = source.IndexOf($"{direction} vec2 fragTexCoord;", StringComparison.Ordinal);
            if (tint >= 0 && coordinate >= 0) Assert.True(tint < coordinate, $"{name}: '{direction} fragTexCoord' comes before '{direction} fragColor'");
        }
    }
}
