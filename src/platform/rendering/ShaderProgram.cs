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
/// A shader that only grades each texel's tinted colour by one of its parameters names it as
/// <paramref name="GradeParameter"/>: at 0 the grade must leave the colour as it is, so the renderer draws with the
/// sprite shader instead. With <paramref name="GradeTexels"/>, the same grade worked over blue-first pixels, a
/// texture drawn untinted at any other value is drawn as a copy graded so. A software GL draws the sprite shader on
/// a fast path that a grading shader misses.
/// </remarks>
public sealed record ShaderProgram(string Name, string VertexSource, string FragmentSource, IReadOnlyList<string> FloatParameters,
    bool KeepsTextureAlpha = false, bool ClearWhereTextureIsClear = false, string? GradeParameter = null, TexelGrade? GradeTexels = null)
{
    /// <summary>Whether a sprite drawn with this shader may be cut to its texture's visible part.</summary>
    public bool DrawsOnlyVisiblePart => KeepsTextureAlpha || ClearWhereTextureIsClear;
}

/// <summary>Writes blue-first pixels graded by <paramref name="amount"/>; alpha is kept.</summary>
public delegate void TexelGrade(ReadOnlySpan<byte> bgra, Span<byte> graded, float amount);
