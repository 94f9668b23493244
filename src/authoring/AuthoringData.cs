using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Velora.Authoring.Components;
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
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        // Particle settings are plain fields, and art names, blends and shapes are written by name.
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { EffectDataContract.Modify } },
        Converters = { new JsonStringEnumConverter(), new Vector3Converter(), new ColorConverter() },
    };

    /// <summary>
    /// Reads the layout and the effects. A broken layout stops the load; a broken effect file is listed in
    /// <see cref="EffectsData.Problems"/> and its effect left empty.
    /// </summary>
    public static AuthoringData Load(string directory) =>
        new(Read<LayoutData>(Path.Combine(directory, "layout.json")), LoadEffects(directory));

    /// <summary>Reads only the effects, as <see cref="Load"/> does; the studio reads them again when their files change.</summary>
    public static EffectsData LoadEffects(string directory) => EffectFiles.Load(directory, Options);

    /// <summary>Reads one file; a misspelt or misplaced member fails here, naming the file, the member and where it is.</summary>
    internal static T Read<T>(string path)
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
    ProgressPanelData ProgressPanel,
    StickerControlsData StickerControls,
    AuthoredValues<AudioAnalyzer>? AudioAnalyzer = null)
{
    /// <summary>The longest side of any render target: a picture with more pixels than that can never show them.</summary>
    public int LargestTargetSide => RenderTargets.Values.Where(size => size.Length == 2).Select(size => Math.Max(size[0], size[1])).DefaultIfEmpty(0).Max();
}

public sealed record CameraData(float OrthographicSize, int[] VisibleLayers, float[] Background, float[] Position);

/// <summary>A layer of the composition; <see cref="Animation"/> loops on the layer's animator where it has one (the frame).</summary>
public sealed record LayerData(float[] Position, int SortingOrder, float[]? Scale = null, string? Shader = null, AnimationClip? Animation = null);

public sealed record PreviewData(float[] Size);

public sealed record ProgressPanelData(float[] Size, float[] Position, float[] Color, float TextSize, float[] TextColor);

/// <summary>The sticker controls, in canvas units: the corner handles' size, the selection border and the dustbin.</summary>
public sealed record StickerControlsData(float HandleSize, float BorderWidth, float BorderPadding, float[] DustbinPosition, float DustbinSize);
