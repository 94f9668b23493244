using Velora.Platform.Effects;
using Velora.Platform.Rendering;

namespace Velora.Bench;

/// <summary>Frame times of the editing preview in the window, and the frame rate the recording's target could be rendered at.</summary>
public sealed record FrameTimeResult(int Width, int Height, Summary Milliseconds, RenderStats LastFrame);

/// <summary>How the soft layers of an effect's particle systems compare with drawing them straight, PSNR in dB.</summary>
public sealed record LookResult(int SoftSystems, int Frames, double MinPsnr, double MeanPsnr);

public sealed record RenderCeilingResult(int Width, int Height, int PresentEvery, int Frames, double Seconds, double FramesPerSecond);

/// <summary>Whole frames of a studio in a raylib window: ticks, render into the camera's target, the window and its swap.</summary>
public static class WindowBench
{
    public static FrameTimeResult FrameTimes(BenchStudio studio, RaylibRenderer renderer, TimeProvider clock, int frames)
    {
        var target = studio.Controller.recordingCamera.TargetTexture ?? throw new InvalidOperationException("The camera renders nowhere.");
        var times = new List<double>(frames);
        for (var i = 0; i < frames; i++)
        {
            var frame = new WallTimer(clock);
            studio.RunFrame();
            times.Add(frame.Milliseconds);
        }
        return new FrameTimeResult(target.Width, target.Height, Summary.Of(times), renderer.LastFrame);
    }

    /// <summary>
    /// The camera renders into the recording's target (the medium one) and the preview shows it, the window showing
    /// every <paramref name="presentEvery"/>th frame as an offline export does; nothing is read back.
    /// </summary>
    public static RenderCeilingResult RenderCeiling(BenchStudio studio, RaylibRenderer renderer, TimeProvider clock, int warmUpFrames, int frames,
        int presentEvery)
    {
        var controller = studio.Controller;
        var shownEvery = renderer.PresentEvery;
        renderer.PresentEvery = presentEvery;
        var target = controller.mediumQuality;
        controller.recordingCamera.TargetTexture = target;
        controller.ShowPreview();
        studio.RunFrames(warmUpFrames);
        var run = new WallTimer(clock);
        studio.RunFrames(frames);
        var seconds = run.Seconds;
        renderer.PresentEvery = shownEvery;
        return new RenderCeilingResult(target.Width, target.Height, presentEvery, frames, seconds, frames / seconds);
    }

    /// <summary>
    /// <paramref name="target"/> as the recording's, read back after each frame as the recorder would: the frames the
    /// presets are judged on.
    /// </summary>
    public static void Capture(BenchStudio studio, RaylibRenderer renderer, RawFrameFile file, int frames, RenderTarget target)
    {
        studio.Controller.recordingCamera.TargetTexture = target;
        var pixels = new byte[file.FrameBytes];
        for (var i = 0; i < frames; i++)
        {
            studio.RunFrame();
            renderer.ReadPixels(target, pixels);
            file.Append(pixels);
        }
    }

    /// <summary>
    /// The shown effect's soft layers against the same frames drawn straight (<see cref="IDrawable.SoftLayer"/>):
    /// every <paramref name="apart"/> frames the scene is drawn both ways without a tick between, and compared.
    /// None when the effect has no soft layer.
    /// </summary>
    public static LookResult? SoftLayerLook(BenchStudio studio, RaylibRenderer renderer, int frames, int apart)
    {
        var controller = studio.Controller;
        var soft = controller.allEffects.SelectMany(e => e.Object.GetComponentsInChildren<ParticleSystem>())
            .Where(p => p.IsLive && p.settings.softLayer).ToList();
        if (soft.Count == 0) return null;
        var target = controller.mediumQuality;
        controller.recordingCamera.TargetTexture = target;
        var (layered, straight) = (new byte[target.Width * target.Height * 4], new byte[target.Width * target.Height * 4]);
        var psnr = new List<double>();
        for (var i = 0; i < frames; i++)
        {
            studio.RunFrames(apart);
            renderer.Render(studio.Scene);
            renderer.ReadPixels(target, layered);
            foreach (var system in soft) system.settings.softLayer = false;
            renderer.Render(studio.Scene);
            renderer.ReadPixels(target, straight);
            foreach (var system in soft) system.settings.softLayer = true;
            psnr.Add(FramePsnr.Of(layered, straight));
        }
        return new LookResult(soft.Count, frames, psnr.Min(), psnr.Average());
    }
}
