using System.Numerics;
using Velora.Platform.Audio;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// What the two waveform drivers share: their row and settings, one value per object from the scene's audio
/// sampler each frame (raw output samples for <see cref="FrequencyRange.Decibal"/>, else the band's normalised
/// spectrum), each times the sensitivity and at most 1, and the easing factor.
/// </summary>
public abstract class WaveformDriver : Component, IFrameTick
{
    /// <summary>The source's index in the audio sampler's list.</summary>
    public int audioSource;
    public FrequencyRange frequencyRange = FrequencyRange.Decibal;
    public float sensitivity = 2;
    public List<SceneObject> objects = [];
    public float maxHeight = 10;
    public float lerpSpeed = 1;
    public bool absoluteVal = true;

    private float[] values = [];
    private Vector3[] restLocal = [];
    private Placement? restLayout;

    public abstract void FrameTick();

    /// <summary>Remembers where the row's objects rest in their parents, and the layout they rest in.</summary>
    protected void TakeRest()
    {
        restLocal = objects.Select(o => o.Transform.LocalPosition).ToArray();
        restLayout = Transform.Stage?.ChildPlacement;
    }

    /// <summary>
    /// True when the layout the row stands in (its stage's placement, for a picture of another shape) changed since
    /// the rest data was taken: then the rest data is to be taken again from <see cref="RestPosition"/>.
    /// </summary>
    protected bool LayoutMoved()
    {
        var layout = Transform.Stage?.ChildPlacement;
        if (layout == restLayout || restLocal.Length != objects.Count) return false;
        restLayout = layout;
        return true;
    }

    /// <summary>The world position of object <paramref name="i"/>'s resting place in its parent, under the layout now in force.</summary>
    protected Vector3 RestPosition(int i) => objects[i].Transform.PositionAt(restLocal[i]);

    /// <summary>This frame's value for each object, or none when the scene has no sampler.</summary>
    protected ReadOnlySpan<float> ReadValues()
    {
        if (AudioSampler.InstanceIn(Scene) is not { } sampler) return default;
        if (values.Length != objects.Count) values = new float[objects.Count];
        if (frequencyRange == FrequencyRange.Decibal)
        {
            sampler.GetOutputSamples(audioSource, values, absoluteVal);
        }
        else
        {
            var (low, high) = frequencyRange.Hz();
            sampler.GetBandData(audioSource, low, high, values, absoluteVal);
        }
        for (var i = 0; i < values.Length; i++) values[i] = MathF.Min(values[i] * sensitivity, 1);
        return values;
    }

    /// <summary>The share of the way to its target an object moves this frame.</summary>
    protected float Easing => Math.Clamp(Scene.Time.SmoothDeltaTime * lerpSpeed, 0f, 1f);

    /// <summary>Eases <paramref name="current"/> towards <paramref name="target"/> by <paramref name="t"/>.</summary>
    protected static Vector3 Eased(Vector3 current, Vector3 target, float t) => current + (target - current) * t;
}
