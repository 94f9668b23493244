using Velora.Authoring.Art;
using Velora.Platform.Audio;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Authoring;

/// <summary>Builds the effect roots in effect-id order and the category table the bridge translates names with.</summary>
public static class EffectBuilder
{
    public sealed record Result(List<SimpleEffects> Effects, EffectCount[] Categories);

    /// <param name="art">The textures every effect draws, shared so effects batch alike.</param>
    /// <param name="song">The source the bars and followers listen to.</param>
    /// <remarks>
    /// An effect whose data cannot work is logged and left empty, so the others still run and every effect keeps
    /// its id.
    /// </remarks>
    public static Result Build(Scene scene, SceneObject parent, EffectsData data, EffectArt art, AudioSource song)
    {
        var categories = new List<EffectCount>();
        foreach (var category in data.Categories)
        {
            var first = Array.FindIndex(data.Effects, e => e.Category == category);
            if (first < 0) throw new InvalidDataException($"The category '{category}' has no effects.");
            if (data.Effects.Skip(first).TakeWhile(e => e.Category == category).Count() != data.Effects.Count(e => e.Category == category))
                throw new InvalidDataException($"The effects of '{category}' must stand together.");
            categories.Add(new EffectCount(category, first));
        }
        foreach (var problem in data.Problems) scene.Log.Error(problem);
        var children = new EffectChildBuilder(scene, art, song);
        var effects = new List<SimpleEffects>();
        foreach (var effect in data.Effects)
        {
            if (!data.Categories.Contains(effect.Category)) throw new InvalidDataException($"'{effect.Name}' names the unknown category '{effect.Category}'.");
            var root = Root(scene, effect.Name, parent);
            var descriptor = root.AddComponent<SimpleEffects>();
            try
            {
                var tint = effect.Tint is { } t ? DataValues.Color(t) : Color.White;
                foreach (var child in ChildrenOf(effect, data.Effects)) children.Build(descriptor, root, child, tint);
            }
            catch (InvalidDataException e)
            {
                scene.Log.Error($"The effect '{effect.Name}' is left empty: {e.Message}");
                root = Emptied(scene, root, parent);
                descriptor = root.AddComponent<SimpleEffects>();
            }
            effects.Add(descriptor);
        }
        return new Result(effects, categories.ToArray());
    }

    /// <summary>A fresh root in place of one whose children were half built; the old one goes at the end of the first frame.</summary>
    private static SceneObject Emptied(Scene scene, SceneObject root, SceneObject parent)
    {
        root.SetParent(null);
        root.SetActive(false);
        scene.Destroy(root);
        return Root(scene, root.Name, parent);
    }

    /// <summary>An effect's root is the stage its children are laid out on: the controller fits it to the picture.</summary>
    private static SceneObject Root(Scene scene, string name, SceneObject parent)
    {
        var root = scene.CreateObject(name, parent);
        root.Transform.ChildPlacement = Placement.Identity;
        return root;
    }

    /// <summary>An effect's own children, or those of the effect it is like.</summary>
    private static EffectChildData[] ChildrenOf(EffectData effect, EffectData[] all)
    {
        if (effect.Like is null)
            return effect.Children ?? throw new InvalidDataException($"'{effect.Name}' needs children or an effect it is like.");
        if (effect.Children is not null) throw new InvalidDataException($"'{effect.Name}' has children of its own and is like '{effect.Like}'; choose one.");
        var model = all.FirstOrDefault(e => e.Name == effect.Like)
            ?? throw new InvalidDataException($"'{effect.Name}' is like '{effect.Like}', which is not an effect.");
        return model.Children ?? throw new InvalidDataException($"'{effect.Name}' is like '{effect.Like}', which has no children of its own; name the one it is like.");
    }
}
