using Velora.Authoring.Art;
using Velora.Platform.Runtime;

namespace Velora.Authoring;

/// <summary>
/// Puts a freshly read effect in place of the one the controller holds under the same id: the new root is built
/// beside the old, takes its place in the effect list, and is shown and handed to the beat driver if the old one
/// was showing. The old root goes at the end of the frame.
/// </summary>
internal sealed class EffectReload(UIManager controller, EffectArt art)
{
    /// <summary>False when the new data could not be built; then the old effect stays as it was.</summary>
    public bool Replace(EffectData effect, EffectData[] all)
    {
        var id = controller.allEffects.FindIndex(e => e.Object.Name == effect.Name);
        if (id < 0) return false;
        var old = controller.allEffects[id];
        var scene = old.Scene;
        var parent = old.Object.Parent!;
        // A variation is built from its model's children as they are now, with its own tint.
        var own = effect.Like is { } like && all.FirstOrDefault(e => e.Name == like) is { Children: { } children }
            ? effect with { Like = null, Children = children }
            : effect;
        var built = EffectBuilder.Build(scene, parent, new EffectsData([effect.Category], [own]), art, controller.audioSource).Effects[0];
        // The builder leaves an effect it cannot build empty (and says why); the old one is better than nothing.
        if (built.Object.Children.Count == 0 && own.Children is { Length: > 0 })
        {
            built.Object.SetParent(null);
            scene.Destroy(built.Object);
            return false;
        }
        built.Transform.ChildPlacement = controller.EffectPlacement;
        var showing = old.Object.Layer == SceneBuilder.VisibleLayer;
        controller.allEffects[id] = built;
        old.Object.SetParent(null);
        old.Object.SetActive(false);
        scene.Destroy(old.Object);
        if (showing) controller.SelectEffect(id);
        else controller.EffectVisibility(built.Transform, false);
        return true;
    }
}
