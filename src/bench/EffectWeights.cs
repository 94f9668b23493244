using Velora.Platform.Logging;
using Velora.Platform.Rendering;

namespace Velora.Bench;

/// <summary>How many particles one effect has alive once it has run a while with the song.</summary>
public sealed record EffectWeight(int Id, string Name, int LiveParticles);

/// <summary>Finds the heaviest finished effect: each one runs on its own fresh studio with the song for the same scene time.</summary>
public static class EffectWeights
{
    /// <summary>The effects whose authoring is finished; the others are variations still being made.</summary>
    public static readonly int[] Finished = [0, 5, 10, 15, 20, 25];

    public const double SettleSeconds = 10;

    public static IReadOnlyList<EffectWeight> Measure(string song, string picture, ILog log)
    {
        var weights = new List<EffectWeight>();
        foreach (var id in Finished)
        {
            // Counting needs no pictures drawn, so a renderer without a GPU keeps this quick.
            using var renderer = new NullRenderer();
            using var studio = new BenchStudio(renderer, log);
            var name = Composition.EffectName(studio.Composed.Bridge.effectStart, id);
            studio.Compose(new Composition(song, picture, name));
            while (studio.Scene.Time.Now < SettleSeconds) studio.RunFrame();
            weights.Add(new EffectWeight(id, name, studio.LiveParticles(id)));
        }
        return weights;
    }

    public static EffectWeight Heaviest(IReadOnlyList<EffectWeight> weights) => weights.MaxBy(w => w.LiveParticles)!;
}
