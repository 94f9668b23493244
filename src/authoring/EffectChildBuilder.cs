using System.Numerics;
using Velora.Authoring.Art;
using Velora.Authoring.Components;
using Velora.Platform.Audio;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Authoring;

/// <summary>
/// Makes one child of an effect with the components its data asks for, all drawing the shared effect art and
/// following the song. Each child gets settings of its own, so effects made alike never share a component's setup.
/// </summary>
internal sealed class EffectChildBuilder(Scene scene, EffectArt art, AudioSource song)
{
    public Scene Scene => scene;
    public EffectArt Art => art;
    public AudioSource Song => song;

    /// <summary>Builds <paramref name="data"/> under <paramref name="parent"/> (the effect's root, or a holder of a template or row).</summary>
    public SceneObject Build(SimpleEffects effect, SceneObject parent, EffectChildData data, Color tint, bool beat = true)
    {
        var item = scene.CreateObject(data.Name, parent);
        var context = new ChildContext(this, effect, item, data, beat, tint);
        var transform = item.Transform;
        if (data.Position is { } position) transform.LocalPosition = position.Length == 2 ? new Vector3(position[0], position[1], 0) : context.Triple(position, "position");
        transform.LocalEulerAngles = new Vector3(0, 0, data.Rotation);
        if (data.Scale is { } s) transform.LocalScale = Scale(s, context);
        transform.StretchesWithPlacement = data.Stretch;

        foreach (var (key, _) in data.Components)
            if (EffectComponents.Find(key) is null) throw context.Problem($"there is no component '{key}'.");
        var hides = false;
        foreach (var kind in EffectComponents.All)
        {
            var settings = data.Components.FirstOrDefault(c => c.Key == kind.Key).Value;
            if (settings is null) continue;
            if (!kind.SettingsType.IsInstanceOfType(settings))
                throw context.Problem($"'{kind.Key}' holds a {settings.GetType().Name}, not its settings ({kind.SettingsType.Name}).");
            kind.Build(context, settings);
            hides |= kind.HidesWithEffect;
        }
        // A component that makes objects of its own further down, or acts beyond its child, must stop with its
        // effect: hiding moves only the root and its direct children to another layer.
        if (hides && item.GetComponent<HideEffectItem>() is null) item.AddComponent<HideEffectItem>();
        return item;
    }

    private static Vector3 Scale(float[] v, ChildContext context) => v.Length switch
    {
        1 => new Vector3(v[0], v[0], 1),
        2 => new Vector3(v[0], v[1], 1),
        _ => throw context.Problem($"a scale is one factor or two (x, y); found {v.Length} numbers."),
    };
}
