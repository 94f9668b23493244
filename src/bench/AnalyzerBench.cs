using Velora.Platform.Audio;
using Velora.Platform.Runtime;

namespace Velora.Bench;

/// <summary>Cost of the analyzer's frame tick, of the sampler's two calls, and of each audio effect's behaviours, in microseconds.</summary>
public sealed record AnalyzerResult(Summary AnalyzerTickMicroseconds, Summary BandDataMicroseconds, Summary OutputSamplesMicroseconds,
    IReadOnlyList<BehaviourCost> Behaviours);

/// <summary>All the audio behaviours of one effect, ticked once: what they add to a frame.</summary>
public sealed record BehaviourCost(string Effect, int Components, Summary FrameMicroseconds);

/// <summary>
/// Times the analyzer and the sampler between the frames of a studio whose song plays, then, for every effect
/// that has audio behaviours, one tick of all of them (spawners may spawn: that is part of their cost).
/// </summary>
public static class AnalyzerBench
{
    private const int CallsPerFrame = 4;
    private const int BandValues = 16;      // a column of Equaliser Bars
    private const int OutputValues = 21;    // the waveform row of Glow Dots

    public static AnalyzerResult Measure(BenchStudio studio, TimeProvider clock, int frames)
    {
        var analyzer = studio.Scene.FindComponent<AudioAnalyzer>() ?? throw new InvalidOperationException("The scene has no analyzer.");
        var sampler = AudioSampler.InstanceIn(studio.Scene) ?? throw new InvalidOperationException("The scene has no audio sampler.");
        var band = new float[BandValues];
        var output = new float[OutputValues];
        var (ticks, bands, outputs) = (new List<double>(), new List<double>(), new List<double>());
        for (var frame = 0; frame < frames; frame++)
        {
            studio.RunFrame();
            // The first band of a frame takes the source's spectrum; later ones that frame reuse it, so only it is timed.
            bands.Add(Time(clock, () => sampler.GetBandData(0, 500, 2000, band, true)));
            for (var call = 0; call < CallsPerFrame; call++)
            {
                ticks.Add(Time(clock, analyzer.FrameTick));
                outputs.Add(Time(clock, () => sampler.GetOutputSamples(0, output, false)));
            }
        }

        var costs = new List<BehaviourCost>();
        foreach (var effect in studio.Controller.allEffects)
        {
            var behaviours = effect.Object.GetComponentsInChildren<Component>().Where(IsAudioBehaviour).ToList();
            if (behaviours.Count == 0) continue;
            var perFrame = new List<double>(frames);
            for (var frame = 0; frame < frames; frame++)
            {
                studio.RunFrame();
                perFrame.Add(Time(clock, () => Tick(behaviours)));
            }
            costs.Add(new BehaviourCost(effect.Object.Name, behaviours.Count, Summary.Of(perFrame)));
        }
        return new AnalyzerResult(Summary.Of(ticks), Summary.Of(bands), Summary.Of(outputs), costs);
    }

    private static bool IsAudioBehaviour(Component c) =>
        c is DimLightByAudio or ManipulateByAudio or AudioSpawner or WaveformDriver;

    private static void Tick(List<Component> behaviours)
    {
        foreach (var b in behaviours)
        {
            if (b is ManipulateByAudio mover)
            {
                // Its ticks are 20 ms apart in the loop; this extra one must pass the 10 ms gate too.
                mover.lastUpdate = double.NegativeInfinity;
                mover.FixedTick();
            }
            else ((IFrameTick)b).FrameTick();
        }
    }

    private static double Time(TimeProvider clock, Action action)
    {
        var timer = new WallTimer(clock);
        action();
        return timer.Microseconds;
    }
}
