using System.Numerics;
using Velora.Platform.Effects;
using Velora.Platform.Runtime;

namespace Velora.Authoring;

/// <summary>Builds the effect roots in effect-id order and the category table the bridge translates names with.</summary>
public static class EffectBuilder
{
    public sealed record Result(List<SimpleEffects> Effects, EffectCount[] Categories);

    public static Result Build(Scene scene, SceneObject parent, EffectsData data)
    {
        var effects = new List<SimpleEffects>();
        var categories = new List<EffectCount>();
        foreach (var category in data.Categories)
        {
            var first = Array.FindIndex(data.Effects, e => e.Category == category);
            if (first < 0) throw new InvalidDataException($"The category '{category}' has no effects.");
            if (data.Effects.Skip(first).TakeWhile(e => e.Category == category).Count() != data.Effects.Count(e => e.Category == category))
                throw new InvalidDataException($"The effects of '{category}' must stand together.");
            categories.Add(new EffectCount(category, first));
        }
        foreach (var effect in data.Effects)
        {
            if (!data.Categories.Contains(effect.Category)) throw new InvalidDataException($"'{effect.Name}' names the unknown category '{effect.Category}'.");
            effects.Add(BuildEffect(scene, parent, effect));
        }
        return new Result(effects, categories.ToArray());
    }

    private static SimpleEffects BuildEffect(Scene scene, SceneObject parent, EffectData data)
    {
        var root = scene.CreateObject(data.Name, parent);
        var descriptor = root.AddComponent<SimpleEffects>();
        foreach (var child in data.Children)
        {
            var item = scene.CreateObject(child.Name, root);
            if (child.ParticleSystem) descriptor.particles.Add(item.AddComponent<ParticleSystem>());
            if (child.Animator) descriptor.beatAnimationObj.Add(item.AddComponent<Animator>());
            if (child.HideEffectItem) item.AddComponent<HideEffectItem>();
            if (child.Rotator is { } rate) item.AddComponent<Rotator>().rotationVector = new Vector3(rate[0], rate[1], rate[2]);
        }
        return descriptor;
    }
}
