using System.Numerics;
using Velora.Authoring.Art;
using Velora.Platform.Audio;
using Velora.Platform.Effects;
using Velora.Platform.Effects.Particles;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Authoring;

/// <summary>
/// Makes one child of an effect with the components its data asks for, all drawing the shared effect art and
/// following the song. Each child gets settings of its own, so effects made alike never share a particle setup.
/// </summary>
internal sealed class EffectChildBuilder(Scene scene, EffectArt art, AudioSource song)
{
    public void Build(SimpleEffects effect, EffectChildData data, Color tint)
    {
        var where = $"'{effect.Object.Name}/{data.Name}'";
        Check(data, where);
        var item = scene.CreateObject(data.Name, effect.Object);
        var transform = item.Transform;
        if (data.Position is { } position) transform.LocalPosition = Position(position, where);
        transform.LocalEulerAngles = new Vector3(0, 0, data.Rotation);
        var scale = data.Scale is { } s ? Scale(s, where) : Vector3.One;

        if (data.Sprite is { } sprite) scale *= AddSprite(item, sprite, tint, where);
        transform.LocalScale = scale;
        if (data.Particles is { } particles) AddParticles(effect, item, particles, tint, where);
        if (data.Light is { } light) AddLight(item, light, tint);
        if (data.SpectrumBars is { } bars) AddBars(item, bars, tint);
        if (data.VolumeFollower is { } follower) AddFollower(item, follower);
        if (data.Animator is { } animator)
        {
            if (animator.Clip.Problem() is { } problem) throw new InvalidDataException($"{where}: the animation cannot play: {problem}.");
            var component = item.AddComponent<Animator>();
            component.clip = animator.Clip;
            if (animator.Beat) effect.beatAnimationObj.Add(component);
        }
        if (data.Rotator is { } rate) item.AddComponent<Rotator>().rotationVector = Triple(rate, where, "rotator");
        if (data.HideEffectItem) item.AddComponent<HideEffectItem>();
    }

    /// <summary>
    /// The effect is hidden by moving its root and direct children to another layer. A light or bars make objects
    /// of their own one level further down, which only switching the child off hides; a follower owns the scale.
    /// </summary>
    private static void Check(EffectChildData data, string where)
    {
        var switched = data.HideEffectItem || data.Rotator is not null || data.VolumeFollower is not null;
        if ((data.Light is not null || data.SpectrumBars is not null) && !switched)
            throw new InvalidDataException($"{where}: a light or spectrum bars need hideEffectItem, so they hide with their effect.");
        if (data.VolumeFollower is not null && (data.Scale is not null || data.Sprite?.Size is not null))
            throw new InvalidDataException($"{where}: a volume follower sets the scale itself; leave out scale and the sprite's size.");
    }

    private Vector3 AddSprite(SceneObject item, SpriteData data, Color tint, string where)
    {
        var renderer = item.AddComponent<SpriteRenderer>();
        renderer.Sprite = art.Get(data.Art);
        renderer.Material = art.MaterialFor(data.Art);
        renderer.Color = Tinted(data.Color, tint);
        renderer.SortingOrder = data.SortingOrder;
        renderer.Material.Blend = data.Blend;
        if (data.Size is not { } size) return Vector3.One;
        var wanted = DataValues.Vector2(size);
        if (!(wanted.X > 0 && wanted.Y > 0)) throw new InvalidDataException($"{where}: a sprite's size must be above 0.");
        var natural = renderer.Sprite.Size;
        return new Vector3(wanted.X / natural.X, wanted.Y / natural.Y, 1);
    }

    private void AddParticles(SimpleEffects effect, SceneObject item, ParticlesData data, Color tint, string where)
    {
        if (data.Settings.FindProblem() is { } problem) throw new InvalidDataException($"{where}: {problem}");
        var system = item.AddComponent<ParticleSystem>();
        system.Material = art.MaterialFor(data.Art);
        system.settings = data.Settings.Clone();
        system.settings.startColorA = TintedRgba(system.settings.startColorA, tint);
        system.settings.startColorB = TintedRgba(system.settings.startColorB, tint);
        system.sprite = art.Get(data.Art);
        if (data.Beat) effect.particles.Add(system);
    }

    private static void AddLight(SceneObject item, LightData data, Color tint)
    {
        var light = item.AddComponent<Light2D>();
        light.intensity = data.Intensity;
        light.range = data.Range;
        light.color = Tinted(data.Color, tint);
        light.sortingOrder = data.SortingOrder;
    }

    private void AddBars(SceneObject item, SpectrumBarsData data, Color tint)
    {
        var bars = item.AddComponent<SpectrumBarVisualizer>();
        bars.audioSource = song;
        bars.barCount = data.BarCount;
        bars.lowestFrequency = data.LowestFrequency;
        bars.highestFrequency = data.HighestFrequency;
        bars.barWidth = data.BarWidth;
        bars.spacing = data.Spacing;
        bars.maxHeight = data.MaxHeight;
        bars.minimumHeight = data.MinimumHeight;
        bars.gain = data.Gain;
        bars.smoothing = data.Smoothing;
        bars.sprite = data.Art is { } name ? art.Get(name) : null;
        bars.color = Tinted(data.Color, tint);
        bars.sortingOrder = data.SortingOrder;
    }

    private void AddFollower(SceneObject item, VolumeFollowerData data)
    {
        var follower = item.AddComponent<VolumeFollower>();
        follower.audioSource = song;
        follower.minimumScale = data.MinimumScale;
        follower.maximumScale = data.MaximumScale;
    }

    private static Color Tinted(float[]? color, Color tint)
    {
        var c = color is null ? Color.White : DataValues.Color(color);
        return new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
    }

    private static float[] TintedRgba(float[] rgba, Color tint) => [rgba[0] * tint.R, rgba[1] * tint.G, rgba[2] * tint.B, rgba[3] * tint.A];

    private static Vector3 Position(float[] v, string where) => v.Length == 2 ? new Vector3(v[0], v[1], 0) : Triple(v, where, "position");

    private static Vector3 Scale(float[] v, string where) => v.Length switch
    {
        1 => new Vector3(v[0], v[0], 1),
        2 => new Vector3(v[0], v[1], 1),
        _ => throw new InvalidDataException($"{where}: a scale is one factor or two (x, y); found {v.Length} numbers."),
    };

    private static Vector3 Triple(float[] v, string where, string what) =>
        v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw new InvalidDataException($"{where}: the {what} needs 3 numbers; found {v.Length}.");
}
