using Velora.Tests.Support;
using Velora.Platform.Audio;
using Velora.Platform.Host;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Rendering;
using Velora.Platform.Requests;
using Velora.Platform.Runtime;

namespace Velora.Tests.Platform.Audio;

/// <summary>
/// A started scene with audio; by default rendered by a stepped device that the test advances, or by a device
/// the test opens.
/// </summary>
internal sealed class AudioTestRig
{
    public const int Rate = 48000;

    public AudioTestRig(int channels = 2, Func<AudioMixer, IAudioDevice>? openDevice = null)
    {
        Mixer = new AudioMixer(Log);
        Device = openDevice?.Invoke(Mixer) ?? new SteppedAudioDevice(Mixer, Rate, channels);
        Audio = new AudioSystem(Mixer, Device, Rate, channels);
        Scene = new Scene(TestServices.Create(Log, Audio));
        Scene.Start();
        Device.Start();
    }

    public MemoryLog Log { get; } = new();
    public AudioMixer Mixer { get; }
    public IAudioDevice Device { get; }
    public SteppedAudioDevice Stepped => (SteppedAudioDevice)Device;
    public AudioSystem Audio { get; }
    public Scene Scene { get; }

    public AudioSource AddSource(AudioClip? clip = null, bool play = false, string name = "source")
    {
        var source = Scene.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        if (play) source.Play();
        return source;
    }

    /// <summary>Renders <paramref name="frames"/> more frames of output.</summary>
    public void Advance(long frames) => Stepped.AdvanceTo((Stepped.FramesRendered + frames) / (double)Rate);

    /// <summary>Captures the mixed output of the next <paramref name="frames"/> frames.</summary>
    public float[] Capture(long frames)
    {
        var mixed = new List<float>();
        MixedBlockHandler keep = (block, _) => mixed.AddRange(block);
        Stepped.BlockMixed += keep;
        Advance(frames);
        Stepped.BlockMixed -= keep;
        return [.. mixed];
    }

    /// <summary>A clip whose frame n holds n + 1 in every channel (times the channel's factor), so positions can be read from the output.</summary>
    public static AudioClip Ramp(int frames, int channels = 1, params float[] channelFactors)
    {
        var data = new float[frames * channels];
        for (var f = 0; f < frames; f++)
            for (var c = 0; c < channels; c++)
                data[f * channels + c] = (f + 1) * (channelFactors.Length > c ? channelFactors[c] : 1f);
        return new AudioClip("ramp", data, channels, Rate);
    }

    /// <summary>A mono clip of a constant value.</summary>
    public static AudioClip Constant(int frames, float value) => new("constant", Enumerable.Repeat(value, frames).ToArray(), 1, Rate);

    /// <summary>A full-scale mono sine whose period is a whole number of samples.</summary>
    public static AudioClip Sine(int frames, int period)
    {
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = MathF.Sin(2 * MathF.PI * i / period);
        return new AudioClip("sine", data, 1, Rate);
    }
}
