using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;

namespace Velora.Platform.Audio;

/// <summary>
/// A row of bars, one per log-spaced frequency band of a source's spectrum, left to right from the lowest band,
/// centred on this object and standing on its origin. A bar jumps up to a louder level at once and sinks back
/// smoothly. The bars are child objects made at start; every tick only moves and scales them, allocating nothing.
/// </summary>
public sealed class SpectrumBarVisualizer : Component, IFrameTick
{
    // Authored values. The band layout (count and frequency range) is read once, at start.
    public AudioSource? audioSource;       // none: the first one on this object or an ancestor, at start
    public int channel;
    public int barCount = 32;
    public float lowestFrequency = 40f;     // Hz
    public float highestFrequency = 16000f; // Hz
    public float barWidth = 0.08f;          // scene units
    public float spacing = 0.02f;           // scene units between bars
    public float maxHeight = 2f;            // scene units, at full level
    public float minimumHeight = 0.02f;     // scene units, in silence
    public float gain = 2.5f;               // band peak × gain is the level, 0 to 1; a full-scale tone reads about 0.36
    public float smoothing = 8f;            // fall speed: per second, the share e^-smoothing of a drop is still to go
    public Sprite? sprite;                  // none: a plain rectangle
    public Color color = Color.White;
    public int sortingOrder;

    private SpriteRenderer[] bars = [];
    private int[] bandStart = [];
    private int[] bandEnd = [];
    private float[] levels = [];
    private float[] spectrum = [];
    private Sprite? plainSprite;   // made by this component, so it frees the texture

    private Sprite BarSprite => sprite ?? (plainSprite ??= CreatePlainSprite());

    protected internal override void Start()
    {
        audioSource ??= Object.GetComponentInParent<AudioSource>();
        spectrum = new float[AudioSource.SpectrumLength];
        var count = Math.Max(0, barCount);
        levels = new float[count];
        (bandStart, bandEnd) = BandBins(count, lowestFrequency, highestFrequency, Scene.Services.Audio.OutputSampleRate);
        // A copy of a started visualizer already has its bars: they were copied with its object.
        if (bars.Length != count) bars = CreateBars(count);
        Layout();
    }

    public void FrameTick()
    {
        if (audioSource is null) spectrum.AsSpan().Clear();
        else audioSource.GetSpectrumData(spectrum, channel);
        var keep = MathF.Exp(-Math.Max(0f, smoothing) * Scene.Time.DeltaTime);
        for (var i = 0; i < levels.Length; i++)
        {
            var target = Math.Clamp(BandPeak(i) * gain, 0f, 1f);
            levels[i] = target >= levels[i] ? target : target + (levels[i] - target) * keep;
        }
        Layout();
    }

    /// <summary>The level of a bar, 0 (silence) to 1 (full height).</summary>
    public float LevelOf(int bar) => levels[bar];

    /// <summary>
    /// The spectrum bins of each band, [start, end): bands split the range evenly on a log scale; each has at least
    /// one bin, so at low frequencies neighbouring bands may share one.
    /// </summary>
    internal static (int[] Start, int[] End) BandBins(int count, float lowest, float highest, int sampleRate)
    {
        var start = new int[count];
        var end = new int[count];
        var bins = AudioSource.SpectrumLength;
        var hzPerBin = sampleRate / (2.0 * bins);
        var low = Math.Max(lowest, 1.0);
        var ratio = Math.Pow(Math.Max(highest, low) / low, 1.0 / Math.Max(count, 1));
        for (var i = 0; i < count; i++)
        {
            var from = (int)Math.Round(low * Math.Pow(ratio, i) / hzPerBin);
            var to = (int)Math.Round(low * Math.Pow(ratio, i + 1) / hzPerBin);
            start[i] = Math.Clamp(from, 1, bins - 1);
            end[i] = Math.Clamp(to, start[i] + 1, bins);
        }
        return (start, end);
    }

    private float BandPeak(int band)
    {
        var peak = 0f;
        for (var k = bandStart[band]; k < bandEnd[band]; k++) peak = Math.Max(peak, spectrum[k]);
        return peak;
    }

    private SpriteRenderer[] CreateBars(int count)
    {
        var made = new SpriteRenderer[count];
        for (var i = 0; i < count; i++)
        {
            var bar = Scene.CreateObject($"Bar {i}", Object);
            bar.Layer = Object.Layer;
            made[i] = bar.AddComponent<SpriteRenderer>();
        }
        return made;
    }

    // Places every bar from its level: the sprite's pivot is undone, so any sprite stands on the baseline.
    private void Layout()
    {
        var barSprite = BarSprite;
        var size = barSprite.Size;
        var pivot = barSprite.Pivot;
        var pitch = barWidth + spacing;
        var first = -(bars.Length - 1) * pitch / 2;
        for (var i = 0; i < bars.Length; i++)
        {
            var height = minimumHeight + (maxHeight - minimumHeight) * levels[i];
            var bar = bars[i];
            bar.Sprite = barSprite;
            bar.Color = color;
            bar.SortingOrder = sortingOrder;
            bar.Transform.LocalScale = new Vector3(barWidth / size.X, height / size.Y, 1f);
            bar.Transform.LocalPosition = new Vector3(first + i * pitch + (pivot.X - 0.5f) * barWidth, pivot.Y * height, 0f);
        }
    }

    private Sprite CreatePlainSprite()
    {
        ReadOnlySpan<byte> white = [255, 255, 255, 255];
        var texture = Scene.Services.Renderer.CreateTexture("spectrum bar", 1, 1, white);
        return Sprite.Create(texture, new RectI(0, 0, 1, 1), new Vector2(0.5f, 0f), pixelsPerUnit: 1f);
    }

    // The copy's bars still show this component's texture until its own start gives them one of its own.
    protected internal override void OnCloned() => plainSprite = null;

    protected internal override void OnDestroy() => plainSprite?.Texture.Dispose();
}
