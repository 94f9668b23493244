using Raylib_cs;
using Velora.Platform.Logging;

namespace Velora.Platform.Rendering;

/// <summary>A compiled shader and the uniform locations of its float parameters.</summary>
internal sealed class LoadedShader(Shader shader, string[] floatNames, int[] floatLocations, bool keepsTextureAlpha, bool drawsOnlyVisiblePart,
    string? gradeParameter, TexelGrade? gradeTexels)
{
    public Shader Shader { get; } = shader;
    public bool KeepsTextureAlpha { get; } = keepsTextureAlpha;
    public bool DrawsOnlyVisiblePart { get; } = drawsOnlyVisiblePart;

    /// <summary>The parameter the shader grades texels by (<see cref="ShaderProgram.GradeParameter"/>), if it is such a shader.</summary>
    public string? GradeParameter { get; } = gradeParameter;

    /// <summary>The same grade on the processor (<see cref="ShaderProgram.GradeTexels"/>), if there is one.</summary>
    public TexelGrade? GradeTexels { get; } = gradeTexels;
    public bool HasParameters => floatNames.Length > 0;

    /// <summary>Whether two materials give this shader the same parameter values (so their draws may share a batch).</summary>
    public bool SameParameters(Material a, Material b)
    {
        if (ReferenceEquals(a, b)) return true;
        foreach (var name in floatNames)
            if (a.GetFloat(name) != b.GetFloat(name)) return false;
        return true;
    }

    /// <summary>Sets the material's parameters; call between batches, never with draws pending.</summary>
    public void Apply(Material material)
    {
        for (var i = 0; i < floatNames.Length; i++)
            if (floatLocations[i] >= 0)
                Raylib.SetShaderValue(Shader, floatLocations[i], material.GetFloat(floatNames[i]), ShaderUniformDataType.Float);
    }
}

/// <summary>
/// The sprite shaders a renderer knows, by name, compiled on first use. A name that is unknown or fails to compile
/// falls back to the default sprite shader, with one warning.
/// </summary>
internal sealed class RaylibShaders(ILog log) : IDisposable
{
    private readonly Dictionary<string, ShaderProgram> programs = new()
    {
        [SpriteShader.Program.Name] = SpriteShader.Program,
        [SpriteShader.Untinted.Name] = SpriteShader.Untinted,
        [PictureShader.Program.Name] = PictureShader.Program,
    };
    private readonly Dictionary<string, LoadedShader> loaded = [];

    public void Register(ShaderProgram program)
    {
        // A name drawn before it was registered fell back to the sprite shader, which must stay loaded.
        if (loaded.Remove(program.Name, out var old) && !loaded.ContainsValue(old)) Unload(old);
        programs[program.Name] = program;
    }

    public LoadedShader Get(string name)
    {
        if (loaded.TryGetValue(name, out var shader)) return shader;
        shader = Compile(name) ?? Get(Material.DefaultShader);
        loaded[name] = shader;
        return shader;
    }

    private LoadedShader? Compile(string name)
    {
        if (!programs.TryGetValue(name, out var program))
        {
            if (name == Material.DefaultShader) throw new InvalidOperationException("The default sprite shader is missing.");
            log.Warn($"Renderer: no shader named '{name}'; drawing with '{Material.DefaultShader}'.");
            return null;
        }
        var shader = Raylib.LoadShaderFromMemory(program.VertexSource, program.FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            if (name == Material.DefaultShader) throw new InvalidOperationException("The default sprite shader did not compile.");
            log.Warn($"Renderer: shader '{name}' did not compile; drawing with '{Material.DefaultShader}'.");
            return null;
        }
        var names = program.FloatParameters.ToArray();
        var locations = names.Select(n => Raylib.GetShaderLocation(shader, n)).ToArray();
        return new LoadedShader(shader, names, locations, program.KeepsTextureAlpha, program.DrawsOnlyVisiblePart, program.GradeParameter,
            program.GradeTexels);
    }

    private static void Unload(LoadedShader shader)
    {
        if (shader.Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader.Shader);
    }

    public void Dispose()
    {
        foreach (var shader in loaded.Values.Distinct()) Unload(shader);
        loaded.Clear();
    }
}
