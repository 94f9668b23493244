using System.Diagnostics;
using Velora.Platform.Logging;
using Velora.Platform.Recording;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Recording;

/// <summary>A recorder writing into a temporary folder, with its outcome and a way to feed it in step.</summary>
internal sealed class RecorderHarness : IDisposable
{
    private readonly TaskCompletionSource<(bool Complete, string Text)> outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public RecorderHarness(RecordingParameters parameters, string? preset = "veryfast", TimeProvider? wallClock = null, bool defersWork = false,
        IDrawnFrames? drawn = null)
    {
        Renderer = new TwoToneRenderer(defersWork);
        Folder = Directory.CreateTempSubdirectory("velora-recording-").FullName;
        Recorder = FfmpegMp4Recorder.Start(parameters, Folder, Renderer,
            path => outcome.TrySetResult((true, path)), reason => outcome.TrySetResult((false, reason)),
            Log, wallClock ?? TimeProvider.System, preset, drawn: drawn);
    }

    public string Folder { get; }
    public TwoToneRenderer Renderer { get; }
    public MemoryLog Log { get; } = new();
    public IMp4Recorder Recorder { get; }

    /// <summary>Frames from <paramref name="first"/> on, each with the sine blocks that play during it, stamped exactly.</summary>
    public void Feed(int first, int count)
    {
        var p = Recorder.Parameters;
        var perFrame = p.SampleRate / p.FrameRate;
        var block = new float[perFrame * p.Channels];
        for (var f = first; f < first + count; f++)
        {
            long start = (long)f * perFrame;
            for (var i = 0; i < perFrame; i++)
                for (var c = 0; c < p.Channels; c++)
                    block[i * p.Channels + c] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * (start + i) / p.SampleRate);
            Recorder.CommitSamples(block, start * 1_000_000_000 / p.SampleRate);
            Recorder.CommitFrame(Recorder.AcquireFrame(), f * 1_000_000_000L / p.FrameRate);
        }
    }

    /// <summary>Waits for the recorder's report: true and the path, or false and the reason.</summary>
    public (bool Complete, string Text) Outcome()
    {
        Assert.True(outcome.Task.Wait(Patience.Long), $"The recorder reported nothing in {Patience.Long.TotalSeconds} s.");
        return outcome.Task.Result;
    }

    /// <summary>The ffmpeg process writing into this harness's folder.</summary>
    public Process Encoder() => Process.GetProcessesByName("ffmpeg").Single(p => CommandLine(p).Contains(Folder));

    // Other tests' encoders come and go meanwhile: one that ended after the listing has no command line left.
    private static string CommandLine(Process process)
    {
        try
        {
            return File.ReadAllText($"/proc/{process.Id}/cmdline");
        }
        catch (IOException)
        {
            return "";
        }
    }

    public void Dispose()
    {
        Recorder.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
