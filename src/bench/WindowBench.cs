using Velora.Platform.Rendering;

namespace Velora.Bench;

/// <summary>Frame times of the editing preview in the window, and the frame rate the recording's target could be rendered at.</summary>
public sealed record FrameTimeResult(int Width, int Height, Summary Milliseconds, RenderStats LastFrame);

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

    /// <summary>The recording's target, read back after each frame as the recorder would: the frames the presets are judged on.</summary>
    public static void Capture(BenchStudio studio, RaylibRenderer renderer, RawFrameFile file, int frames)
    {
        var target = studio.Controller.mediumQuality;
        var pixels = new byte[file.FrameBytes];
        for (var i = 0; i < frames; i++)
        {
            studio.RunFrame();
            renderer.ReadPixels(target, pixels);
            file.Append(pixels);
        }
    }
}
