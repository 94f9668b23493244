using Velora.Platform.Audio;

namespace Velora.Bench;

/// <summary>Cost of one beat step and of the spectrum pass inside it, in microseconds.</summary>
public sealed record BeatStepResult(Summary FixedTickMicroseconds, Summary SpectrumMicroseconds);

/// <summary>
/// Times the beat driver's fixed tick and one spectrum pass between the frames of a studio whose song plays,
/// so the history they read is the song's and moves on from frame to frame.
/// </summary>
public static class BeatStepBench
{
    private const int CallsPerFrame = 4;

    public static BeatStepResult Measure(BenchStudio studio, TimeProvider clock, int frames)
    {
        var analyzer = studio.Controller.analyzer;
        var source = analyzer.source;
        var spectrum = new float[AudioSource.SpectrumLength];
        var ticks = new List<double>(frames * CallsPerFrame);
        var passes = new List<double>(frames * CallsPerFrame);
        for (var frame = 0; frame < frames; frame++)
        {
            studio.RunFrame();
            if (!source.IsPlaying) throw new InvalidOperationException("The song is not playing; the beat step would do nothing.");
            for (var call = 0; call < CallsPerFrame; call++)
            {
                var pass = new WallTimer(clock);
                source.GetSpectrumData(spectrum, 0);
                passes.Add(pass.Microseconds);

                // The loop's fixed ticks are 20 ms apart, so each one takes a new spectrum; these extra ones must too.
                analyzer.lastUpdate = double.NegativeInfinity;
                var tick = new WallTimer(clock);
                analyzer.FixedTick();
                ticks.Add(tick.Microseconds);
            }
        }
        return new BeatStepResult(Summary.Of(ticks), Summary.Of(passes));
    }
}
