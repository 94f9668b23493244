using System.Numerics;
using Velora.Authoring.Art;
using Velora.Platform.Audio;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Authoring.Components;

/// <summary>What a component's build step may reach: the child being built, its effect, the shared art and the song.</summary>
internal sealed class ChildContext(Scene scene, SimpleEffects effect, SceneObject item, EffectChildData data, EffectArt art, AudioSource song, Color tint)
{
    public Scene Scene { get; } = scene;
    public SimpleEffects Effect { get; } = effect;
    public SceneObject Item { get; } = item;
    public EffectChildData Data { get; } = data;
    public EffectArt Art { get; } = art;
    public AudioSource Song { get; } = song;
    public Color Tint { get; } = tint;

    /// <summary>How errors name the child: 'effect/child'.</summary>
    public string Where => $"'{Effect.Object.Name}/{Data.Name}'";

    public InvalidDataException Problem(string what) => new($"{Where}: {what}");

    public Color Tinted(Color c) => new(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A);

    public Color Tinted(float[]? color) => Tinted(color is null ? Color.White : DataValues.Color(color));

    public float[] TintedRgba(float[] rgba) => [rgba[0] * Tint.R, rgba[1] * Tint.G, rgba[2] * Tint.B, rgba[3] * Tint.A];

    public Vector3 Triple(float[] v, string what) =>
        v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw Problem($"the {what} needs 3 numbers; found {v.Length}.");
}
