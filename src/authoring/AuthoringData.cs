using System.Text.Json;
using System.Text.Json.Serialization;
using Velora.Platform.Effects.Animation;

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
        // Particle settings are plain fields, and art names, blends and shapes are written by name.
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static AuthoringData Load(string directory) =>
        new(Read<LayoutData>(Path.Combine(directory, "layout.json")), Read<EffectsData>(Path.Combine(directory, "effects.json")));

    /// <summary>Reads one file; a misspelt or misplaced member fails here, naming the file, the member and where it is.</summary>
    private static T Read<T>(string path)
    {
        using var stream = File.OpenRead(path);
        try
        {
            return JsonSerializer.Deserialize<T>(stream, Options) ?? throw new InvalidDataException($"{path} is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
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
    ProgressPanelData ProgressPanel)
{
    /// <summary>The longest side of any render target: a picture with more pixels than that can never show them.</summary>
    public int LargestTargetSide => RenderTargets.Values.Where(size => size.Length == 2).Select(size => Math.Max(size[0], size[1])).DefaultIfEmpty(0).Max();
}

public sealed record CameraData(float OrthographicSize, int[] VisibleLayers, float[] Background, float[] Position);

/// <summary>A layer of the composition; <see cref="Animation"/> loops on the layer's animator where it has one (the frame).</summary>
public sealed record LayerData(float[] Position, int SortingOrder, float[]? Scale = null, string? Shader = null, AnimationClip? Animation = null);

public sealed record PreviewData(float[] Size);

public sealed record ProgressPanelData(float[] Size, float[] Position, float[] Color, float TextSize, float[] TextColor);
