using System.Diagnostics;
using Velora.Platform.Rendering;

namespace Velora.Bench;

/// <summary>
/// What one effect costs a frame of the recording's target, drawn as an offline export draws it: processor time
/// of the whole process (the scene's ticks, the main thread's GL calls and the software GL's own threads) and wall
/// time, each per frame; the target pixels its sprites fill a frame (the same on a busy machine); and its live
/// particles at the end.
/// </summary>
public sealed record EffectWeight(int Id, string Name, double CpuMilliseconds, double WallMilliseconds, double SpriteMegapixels, int LiveParticles);

/// <summary>
/// Weighs every effect by its measured draw cost: one studio in the bench's window shows each effect in turn with
/// the song, lets it settle, then times a run of frames. The heaviest is the one that costs the most processor time.
/// </summary>
public static class EffectWeights
{
    /// <summary>Long enough for the longest-lived particles to fill in; the song goes on from effect to effect.</summary>
    public const int SettleFrames = 120;
    public const int MeasuredFrames = 90;

    /// <param name="only">The effects to weigh, by name; none: all of them.</param>
    public static IReadOnlyList<EffectWeight> Measure(RaylibRenderer renderer, BenchStudio studio, Composition composition, int presentEvery,
        TimeProvider clock, IReadOnlyCollection<string>? only = null)
    {
        var controller = studio.Controller;
        var shownEvery = renderer.PresentEvery;
        renderer.PresentEvery = presentEvery;
        controller.recordingCamera.TargetTexture = controller.mediumQuality;
        studio.Compose(composition);
        studio.RunFrames(SettleFrames);
        controller.ShowPreview();
        var weights = new List<EffectWeight>();
        var process = Process.GetCurrentProcess();
        for (var id = 0; id < controller.allEffects.Count; id++)
        {
            var name = Composition.EffectName(studio.Composed.Bridge.effectStart, id);
            if (only is not null && !only.Contains(name)) continue;
            studio.Send(nameof(TalkToAndroid.SelectEffect), name);
            studio.RunFrames(SettleFrames);
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            var wall = new WallTimer(clock);
            var pixels = 0.0;
            for (var i = 0; i < MeasuredFrames; i++)
            {
                studio.RunFrame();
                pixels += renderer.LastFrame.SpritePixels;
            }
            var wallMs = wall.Milliseconds;
            process.Refresh();
            var cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds;
            weights.Add(new EffectWeight(id, name, cpuMs / MeasuredFrames, wallMs / MeasuredFrames, pixels / MeasuredFrames / 1e6,
                studio.LiveParticles(id)));
        }
        renderer.PresentEvery = shownEvery;
        return weights;
    }

    public static EffectWeight Heaviest(IReadOnlyList<EffectWeight> weights) => weights.MaxBy(w => w.CpuMilliseconds)!;
}
