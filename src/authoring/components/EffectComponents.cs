/*
 * Maps the keys of effect data to the code that builds the matching components. EffectDataContract
 * turns the entries into members of an effect child, so the data's values arrive here already
 * typed. A data entry's function receives the settings and adds its component to the child itself.
 * An authored entry's function receives a component that already holds its authored values but is
 * attached only after the function returns, so there it only adjusts or checks.
 */
using System.Numerics;
using Velora.Authoring.Art;
using Velora.Platform.Audio;
using Velora.Platform.Effects;
using Velora.Platform.Rendering;

namespace Velora.Authoring.Components;

/// <summary>
/// Every component an effect child can carry, one line each, in the order a child's components are built (the
/// sprite first: its size sets the child's scale). The data reader, the builder and the hiding rule all read this.
/// </summary>
public static class EffectComponents
{
    // Declared before the list, which reads them as it is made.
    /// <summary>A spawner's copy: a child of its own, kept switched off where the spawner's child is.</summary>
    private static readonly AuthoredExtra Template = new("template", typeof(EffectChildData));

    /// <summary>A driver's row of objects (<see cref="RowData"/>).</summary>
    private static readonly AuthoredExtra Row = new("row", typeof(RowData));

    /// <summary>
    /// Keys must be unique, since they become members of one JSON object. Settings types matter
    /// too: the reader takes the first entry with a matching type, so a second authored entry for
    /// the same component would be read with the first one's extras.
    /// </summary>
    public static IReadOnlyList<EffectComponent> All { get; } =
    [
        new DataComponent<SpriteData>("sprite", false, AddSprite),
        new DataComponent<ParticlesData>("particles", false, AddParticles),
        new AuthoredComponent<Light2D>("light", true, (c, light, _) => light.color = c.Tinted(light.color)),
        new AuthoredComponent<SpectrumBarVisualizer>("spectrumBars", true, AddBars, new AuthoredExtra("art", typeof(ArtName?))),
        new AuthoredComponent<VolumeFollower>("volumeFollower", true, AddFollower),
        new DataComponent<AnimatorData>("animator", false, AddAnimator),
        new DataComponent<float[]>("rotator", true, (c, rate) => c.Item.AddComponent<Rotator>().rotationVector = c.Triple(rate, "rotator")),
        new DataComponent<bool>("hideEffectItem", false, (c, on) => { if (on) c.Item.AddComponent<HideEffectItem>(); }),
        new AuthoredComponent<Lifespan>("lifespan", false, (_, _, _) => { }),
        new AuthoredComponent<DimLightByAudio>("dimLightByAudio", true, (c, _, _) => c.Require("light")),
        new AuthoredComponent<ManipulateByAudio>("manipulateByAudio", true, (_, _, _) => { }),
        new AuthoredComponent<SpawnByFrequencyRange>("spawnByFrequencyRange", true, (c, s, v) => s.objectToSpawn = c.Template(v), Template),
        new AuthoredComponent<SpawnByLoudness>("spawnByLoudness", true, (c, s, v) => s.objectToSpawn = c.Template(v), Template),
        new AuthoredComponent<ObjectPositionWaveform>("objectPositionWaveform", true, (c, w, v) => w.objects = c.Row(v), Row),
        new AuthoredComponent<ObjectScaleWaveform>("objectScaleWaveform", true, (c, w, v) => w.objects = c.Row(v), Row),
        new AuthoredComponent<KickPunch>("kickPunch", true, (_, _, _) => { }),
    ];


    /// <summary>
    /// Matches the key exactly, case included, and gives null for an unknown one.
    /// </summary>
    public static EffectComponent? Find(string key) => All.FirstOrDefault(c => c.Key == key);

    private static void AddSprite(ChildContext c, SpriteData data)
    {
        var renderer = c.Item.AddComponent<SpriteRenderer>();
        renderer.Sprite = c.Art.Get(data.Art);
        renderer.Material = c.Art.MaterialFor(data.Art);
        renderer.Color = c.Tinted(data.Color);
        renderer.SortingOrder = data.SortingOrder;
        // Set on the material assigned above, so it has to follow that assignment.
        renderer.Material.Blend = data.Blend;
        if (data.Size is not { } size) return;
        var wanted = DataValues.Vector2(size);
        // Written as a negated test so that NaN, which fails every comparison, is refused along
        // with zero and negatives.
        if (!(wanted.X > 0 && wanted.Y > 0)) throw c.Problem("a sprite's size must be above 0.");
        var natural = renderer.Sprite.Size;
        // Multiplies into the scale the child already has: a sprite of 2 by 4 wanted at 3 by 1
        // gets factors 1.5 and 0.25, and a child scale of 2 turns them into 3 and 0.5.
        c.Item.Transform.LocalScale *= new Vector3(wanted.X / natural.X, wanted.Y / natural.Y, 1);
    }

    private static void AddParticles(ChildContext c, ParticlesData data)
    {
        if (data.Settings.FindProblem() is { } problem) throw c.Problem(problem);
        var system = c.Item.AddComponent<ParticleSystem>();
        system.Material = c.Art.MaterialFor(data.Art);
        // Cloned because the same data can be built repeatedly, as a row's item is. Tinting the
        // data itself would compound: a tint of 0.5 would give 0.5, then 0.25.
        system.settings = data.Settings.Clone();
        system.settings.startColorA = c.TintedRgba(system.settings.startColorA);
        system.settings.startColorB = c.TintedRgba(system.settings.startColorB);
        system.sprite = c.Art.Get(data.Art);
        // Both flags must hold. A template is built with the context's flag off, and a row inside
        // it passes that on.
        if (data.Beat && c.Beat) c.Effect.particles.Add(system);
    }

    private static void AddBars(ChildContext c, SpectrumBarVisualizer bars, AuthoredValues<SpectrumBarVisualizer> values)
    {
        bars.audioSource = c.Song;
        // The nullable type lets left-out art come back as null; a plain ArtName would come back
        // as its default value and pass for a choice.
        bars.sprite = values.Extra<ArtName?>("art") is { } art ? c.Art.Get(art) : null;
        bars.color = c.Tinted(bars.color);
    }

    /// <summary>
    /// A sprite without a size is accepted, because only a size makes AddSprite change the scale.
    /// </summary>
    private static void AddFollower(ChildContext c, VolumeFollower follower, AuthoredValues<VolumeFollower> _)
    {
        // The follower owns the scale; a scale of the child's own would be overwritten at the first frame.
        if (c.Data.Scale is not null || c.Data.Get<SpriteData>("sprite")?.Size is not null)
            throw c.Problem("a volume follower sets the scale itself; leave out scale and the sprite's size.");
        follower.audioSource = c.Song;
    }

    private static void AddAnimator(ChildContext c, AnimatorData data)
    {
        // Checked before the animator is added, so a bad clip fails with the child's name while
        // building.
        if (data.Clip.Problem() is { } problem) throw c.Problem($"the animation cannot play: {problem}.");
        var animator = c.Item.AddComponent<Animator>();
        animator.clip = data.Clip;
        if (data.Beat && c.Beat) c.Effect.beatAnimationObj.Add(animator);
    }
}
