namespace Velora.Platform.Rendering;

public enum BlendMode { Alpha, Additive }

/// <summary>A shader by name with float and colour parameters; each renderer owns its own instance.</summary>
public sealed class Material(string shader = Material.DefaultShader)
{
    public const string DefaultShader = "sprite";

    private readonly Dictionary<string, float> floats = [];
    private readonly Dictionary<string, Color> colors = [];

    public string Shader { get; } = shader;
    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>The material's main colour; a sprite renderer multiplies it into its own colour.</summary>
    public Color Color { get; set; } = Color.White;

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public bool HasFloat(string name) => floats.ContainsKey(name);
    public void SetColor(string name, Color value) => colors[name] = value;
    public Color GetColor(string name) => colors.GetValueOrDefault(name, Color.White);
    public IReadOnlyDictionary<string, float> Floats => floats;

    public Material Clone()
    {
        var copy = new Material(Shader) { Blend = Blend, Color = Color };
        foreach (var (k, v) in floats) copy.floats[k] = v;
        foreach (var (k, v) in colors) copy.colors[k] = v;
        return copy;
    }
}
