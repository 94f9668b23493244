using System.Numerics;
using Velora.Authoring.Art;
using Velora.Platform.Audio;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Authoring.Components;

/// <summary>What a component's build step may reach: the child being built, its effect, the shared art and the song.</summary>
internal sealed class ChildContext(EffectChildBuilder builder, SimpleEffects effect, SceneObject item, EffectChildData data, bool beat, Color tint)
{
    public Scene Scene => builder.Scene;
    public EffectArt Art => builder.Art;
    public AudioSource Song => builder.Song;

    public SimpleEffects Effect { get; } = effect;
    public SceneObject Item { get; } = item;
    public EffectChildData Data { get; } = data;
    public Color Tint { get; } = tint;

    /// <summary>Whether the child's particles and animators may join the effect's beat lists; a template's may not.</summary>
    public bool Beat { get; } = beat;

    /// <summary>How errors name the child: 'effect/child'.</summary>
    public string Where => $"'{Effect.Object.Name}/{Data.Name}'";

    public InvalidDataException Problem(string what) => new($"{Where}: {what}");

    public Color Tinted(Color c) => new(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A);

    public Color Tinted(float[]? color) => Tinted(color is null ? Color.White : DataValues.Color(color));

    public float[] TintedRgba(float[] rgba) => [rgba[0] * Tint.R, rgba[1] * Tint.G, rgba[2] * Tint.B, rgba[3] * Tint.A];

    /// <summary>Fails unless the child also carries the component of <paramref name="key"/>.</summary>
    public void Require(string key)
    {
        if (!Data.Components.Any(c => c.Key == key)) throw Problem($"it needs a '{key}' as well.");
    }

    /// <summary>
    /// A spawner's template, built from the "template" member under a switched-off holder on this child: the
    /// template itself stays switched on, so its copies are.
    /// </summary>
    public SceneObject Template<T>(AuthoredValues<T> values) where T : Component, new()
    {
        var data = values.Extra<EffectChildData>("template") ?? throw Problem("a spawner needs a template, the child it copies.");
        // The spawner caps how many copies live at once; without a lifespan the first ones would live for good.
        if (data.Get<AuthoredValues<Lifespan>>("lifespan") is null) throw Problem("a spawner's template needs a lifespan, or its copies would stay for good.");
        var holder = Scene.CreateObject("Templates", Item);
        holder.SetActive(false);
        return builder.Build(Effect, holder, data, Tint, beat: false);
    }

    /// <summary>A driver's row, built from the "row" member: holders spaced by its step around this child, each with the item under it.</summary>
    public List<SceneObject> Row<T>(AuthoredValues<T> values) where T : Component, new()
    {
        var row = values.Extra<RowData>("row") ?? throw Problem("a waveform driver needs a row of objects.");
        if (row.Count < 1) throw Problem($"a row needs at least one object; found {row.Count}.");
        var step = row.Step.Length == 2 ? new Vector3(row.Step[0], row.Step[1], 0) : Triple(row.Step, "row's step");
        var scale = row.Scale switch
        {
            null => Vector3.One,
            [var f] => new Vector3(f, f, 1),
            [var x, var y] => new Vector3(x, y, 1),
            _ => throw Problem("a row's scale is one factor or two (x, y)."),
        };
        var objects = new List<SceneObject>(row.Count);
        for (var i = 0; i < row.Count; i++)
        {
            var holder = Scene.CreateObject($"{Data.Name} {i}", Item);
            holder.Transform.LocalPosition = (i - (row.Count - 1) / 2f) * step;
            holder.Transform.LocalScale = scale;
            builder.Build(Effect, holder, row.Item, Tint, Beat);
            objects.Add(holder);
        }
        return objects;
    }

    public Vector3 Triple(float[] v, string what) =>
        v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw Problem($"the {what} needs 3 numbers; found {v.Length}.");
}
