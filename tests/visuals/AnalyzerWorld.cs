using Velora.Platform.Audio;
using Velora.Platform.Runtime;
using Velora.Tests.Support;

namespace Velora.Tests.Visuals;

/// <summary>A test world with the "AudioAnalyzer" object (a source and its analyzer) and generated clips.</summary>
internal sealed class AnalyzerWorld : IDisposable
{
    public AnalyzerWorld(Action<AudioAnalyzer>? author = null, IMicrophone? microphone = null, TimeProvider? wallClock = null)
    {
        World = new TestWorld(microphone: microphone, wallClock: wallClock);
        var holder = World.Scene.CreateObject(AudioAnalyzer.ObjectName);
        Source = holder.AddComponent<AudioSource>();
        Analyzer = new AudioAnalyzer();
        author?.Invoke(Analyzer);
        holder.AddComponent(Analyzer);
    }

    public TestWorld World { get; }
    public Scene Scene => World.Scene;
    public AudioSource Source { get; }
    public AudioAnalyzer Analyzer { get; }

    /// <summary>Gives the source <paramref name="clip"/> and puts the play position at <paramref name="position"/> without playing.</summary>
    public void Hold(AudioClip clip, int position)
    {
        Source.Clip = clip;
        Source.TimeSamples = position;
    }

    public void Dispose() => World.Dispose();

    /// <summary>A mono (or same-in-every-channel) clip of <paramref name="amplitude"/> × cos(2π·cycles·n / period).</summary>
    public static AudioClip Cosine(int frames, int rate, double cycles, int period, float amplitude = 1, int channels = 1)
    {
        var data = new float[frames * channels];
        for (var n = 0; n < frames; n++)
            for (var c = 0; c < channels; c++)
                data[n * channels + c] = amplitude * (float)Math.Cos(2 * Math.PI * cycles * n / period);
        return new AudioClip("cosine", data, channels, rate);
    }
}
