namespace Velora.Platform.Rendering;

/// <summary>
/// A sprite shader by name: GLSL 3.30 sources and the float parameters it reads from a material
/// (<see cref="Material.Floats"/>), set as uniforms of the same names for each batch.
/// </summary>
/// <remarks>
/// The vertex stage gets <c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexColor</c> (the tint) and
/// <c>mvp</c>; the fragment stage gets <c>texture0</c> and <c>colDiffuse</c>. A shader whose alpha is always the
/// texture's times the tint's says so with <paramref name="KeepsTextureAlpha"/>: an opaque texture drawn with it
/// untinted then covers what lies below, and is drawn without blending, which a software GL does several times
/// faster, dropping what it covers. A shader that draws nothing where the texture's alpha is 0 (every one that keeps
/// the texture's alpha, and one that computes the picture its texture holds) says so with
/// <paramref name="ClearWhereTextureIsClear"/>: its sprites are drawn only over the part of their texture that shows.
/// </remarks>
public sealed record ShaderProgram(string Name, string VertexSource, string FragmentSource, IReadOnlyList<string> FloatParameters,
    bool KeepsTextureAlpha = false, bool ClearWhereTextureIsClear = false)
{
    /// <summary>Whether a sprite drawn with this shader may be cut to its texture's visible part.</summary>
    public bool DrawsOnlyVisiblePart => KeepsTextureAlpha || ClearWhereTextureIsClear;
}
