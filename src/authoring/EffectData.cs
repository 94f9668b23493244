using Velora.Authoring.Art;
using Velora.Platform.Effects.Animation;
using Velora.Platform.Effects.Particles;
using Velora.Platform.Rendering;

namespace Velora.Authoring;

/// <summary>The effects in effect-id order, and what was wrong with the files that could not be read.</summary>
public sealed record EffectsData(string[] Categories, EffectData[] Effects)
{
    /// <summary>One line per file that was skipped: its name, the line and what is wrong. Its effect is left empty.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];
}

/// <summary>
/// One effect: its own children, or the children of another effect (<see cref="Like"/>) with every colour
/// multiplied by <see cref="Tint"/>, so a variation costs one line. Name and category come from the file's name.
/// </summary>
public sealed record EffectData(string Name, string Title, string Category, EffectChildData[]? Children = null, string? Like = null, float[]? Tint = null);

/// <summary>
/// One child of an effect's root: where it sits and the components it carries, each under its data key
/// (<see cref="Components.EffectComponents"/>). Positions are scene units from the effect's centre, rotation is
/// degrees about z, scale is one factor or x, y. <see cref="Stretch"/>: on a picture of another shape, the child's
/// shape stretches with the picture instead of keeping its proportions.
/// </summary>
public sealed record EffectChildData(string Name, float[]? Position = null, float Rotation = 0, float[]? Scale = null, bool Stretch = false)
{
    private List<KeyValuePair<string, object>> components = [];

    /// <summary>The components by data key, in the order they were written; each value is its key's settings type.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Components => components;

    /// <summary>The settings given under <paramref name="key"/>, or none.</summary>
    public T? Get<T>(string key) where T : class =>
        Components.FirstOrDefault(c => c.Key == key).Value as T;

    /// <summary>A copy that carries <paramref name="settings"/> under <paramref name="key"/> as well; for data written in code.</summary>
    public EffectChildData With(string key, object settings) => this with { components = [.. components, new(key, settings)] };

    /// <summary>The reader adds each component as it meets its key.</summary>
    internal void Add(string key, object settings)
    {
        if (components.Any(c => c.Key == key)) throw new System.Text.Json.JsonException($"'{key}' is given twice.");
        components.Add(new(key, settings));
    }
}

/// <summary>A sprite of the effect art; <see cref="Size"/> (width, height in scene units) sets the child's scale.</summary>
public sealed record SpriteData(ArtName Art, float[]? Size = null, float[]? Color = null, int SortingOrder = 0, BlendMode Blend = BlendMode.Alpha);

/// <summary>A particle system drawing <see cref="Art"/>; <see cref="Beat"/> puts it in the effect's list the music speeds up.</summary>
public sealed record ParticlesData(ArtName Art, ParticleSettings Settings, bool Beat = true);

/// <summary>An animator playing <see cref="Clip"/> in a loop or once; <see cref="Beat"/> puts it in the effect's list the music speeds up.</summary>
public sealed record AnimatorData(AnimationClip Clip, bool Beat = true);

/// <summary>
/// A waveform driver's row: <see cref="Count"/> holders spaced by <see cref="Step"/> ([x, y] or [x, y, z]) and
/// centred on the driver's child, each of scale <see cref="Scale"/> with <see cref="Item"/> built under it. An item
/// whose sprite is one unit high (size [1, 1]) makes a holder's scale its size, so a stretched bar keeps its foot.
/// </summary>
public sealed record RowData(int Count, float[] Step, EffectChildData Item, float[]? Scale = null);
