using Velora.Platform.Audio;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Requests;

/// <summary>
/// Decodes by reading the file: its text "bad" gives a failed clip, anything else a one-second silent clip.
/// A missing file throws like the real decoder. When <see cref="Hold"/> is set it waits for cancellation first.
/// </summary>
internal sealed class FakeAudioDecoder : IAudioDecoder
{
    public const int Rate = 48000;

    public bool Hold { get; init; }
    public ManualResetEventSlim Started { get; } = new();
    public bool SawCancellation { get; private set; }

    public AudioClip Decode(string path, CancellationToken cancel = default)
    {
        Started.Set();
        if (Hold)
        {
            SawCancellation = cancel.WaitHandle.WaitOne(Patience.Long);
            cancel.ThrowIfCancellationRequested();
        }
        var text = File.ReadAllText(path);
        return text == "bad"
            ? AudioClip.Failed(Path.GetFileName(path), Rate, "not audio")
            : new AudioClip(Path.GetFileName(path), new float[Rate], 1, Rate);
    }
}
