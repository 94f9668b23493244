using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velora.Authoring;

/// <summary>The scene's content as read from the data files beside the program.</summary>
public sealed record AuthoringData(LayoutData Layout, EffectsData Effects)
{
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "authoring");

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static AuthoringData Load(string directory) =>
        new(Read<LayoutData>(Path.Combine(directory, "layout.json")), Read<EffectsData>(Path.Combine(directory, "effects.json")));

    private static T Read<T>(string path)
    {
        using var stream = File.OpenRead(path);
        return JsonSerializer.Deserialize<T>(stream, Options) ?? throw new InvalidDataException($"{path} is empty.");
    }
}

public sealed record LayoutData(
    Dictionary<string, int[]> RenderTargets,
    CameraData Camera,
    LayerData Picture,
    LayerData Effects,
    LayerData Frame,
    LayerData Overlay,
    LayerData Watermark,
    LayerData Stickers,
    PreviewData Preview,
    ProgressPanelData ProgressPanel);

public sealed record CameraData(float OrthographicSize, int[] VisibleLayers, float[] Background, float[] Position);

public sealed record LayerData(float[] Position, int SortingOrder, float[]? Scale = null, string? Shader = null);

public sealed record PreviewData(float[] Size);

public sealed record ProgressPanelData(float[] Size, float[] Position, float[] Color, float TextSize, float[] TextColor);

public sealed record EffectsData(string[] Categories, EffectData[] Effects);

public sealed record EffectData(string Name, string Title, string Category, EffectChildData[] Children);

/// <summary>One child of an effect's root and the components it carries.</summary>
public sealed record EffectChildData(string Name, bool ParticleSystem = false, bool Animator = false, bool HideEffectItem = false, float[]? Rotator = null);
