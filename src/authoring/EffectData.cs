using Velora.Authoring.Art;
using Velora.Platform.Effects.Animation;
using Velora.Platform.Effects.Particles;
using Velora.Platform.Rendering;

namespace Velora.Authoring;

public sealed record EffectsData(string[] Categories, EffectData[] Effects);

/// <summary>
/// One effect: its own children, or the children of an earlier effect (<see cref="Like"/>) with every colour
/// multiplied by <see cref="Tint"/>, so a variation costs one line.
/// </summary>
public sealed record EffectData(string Name, string Title, string Category, EffectChildData[]? Children = null, string? Like = null, float[]? Tint = null);

/// <summary>
/// One child of an effect's root and what it carries. Positions are scene units from the effect's centre,
/// rotation is degrees about z, scale is one factor or x, y.
/// </summary>
public sealed record EffectChildData(
    string Name,
    float[]? Position = null,
    float Rotation = 0,
    float[]? Scale = null,
    SpriteData? Sprite = null,
    ParticlesData? Particles = null,
    AnimatorData? Animator = null,
    float[]? Rotator = null,
    LightData? Light = null,
    SpectrumBarsData? SpectrumBars = null,
    VolumeFollowerData? VolumeFollower = null,
    bool HideEffectItem = false);

/// <summary>A sprite of the effect art; <see cref="Size"/> (width, height in scene units) sets the child's scale.</summary>
public sealed record SpriteData(ArtName Art, float[]? Size = null, float[]? Color = null, int SortingOrder = 0, BlendMode Blend = BlendMode.Alpha);

/// <summary>A particle system drawing <see cref="Art"/>; <see cref="Beat"/> puts it in the effect's list the music speeds up.</summary>
public sealed record ParticlesData(ArtName Art, ParticleSettings Settings, bool Beat = true);

/// <summary>An animator playing <see cref="Clip"/> in a loop or once; <see cref="Beat"/> puts it in the effect's list the music speeds up.</summary>
public sealed record AnimatorData(AnimationClip Clip, bool Beat = true);

public sealed record LightData(float Intensity = 1, float Range = 1, float[]? Color = null, int SortingOrder = 0);

/// <summary>Equaliser bars of the song's spectrum, standing on the child's origin; <see cref="Art"/> none draws plain rectangles.</summary>
public sealed record SpectrumBarsData(
    int BarCount = 32,
    float LowestFrequency = 40,
    float HighestFrequency = 16000,
    float BarWidth = 0.08f,
    float Spacing = 0.02f,
    float MaxHeight = 2,
    float MinimumHeight = 0.02f,
    float Gain = 2.5f,
    float Smoothing = 8,
    ArtName? Art = null,
    float[]? Color = null,
    int SortingOrder = 0);

/// <summary>Scales the child with the song's loudness, from <see cref="MinimumScale"/> in silence.</summary>
public sealed record VolumeFollowerData(float MinimumScale = 1, float MaximumScale = 1.5f);
