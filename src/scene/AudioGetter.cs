using Velora.Platform.Audio;
using Velora.Platform.Recording;
using Velora.Platform.Runtime;

namespace Velora;

/// <summary>
/// The recording's audio tap on the song source: every output block goes to the recorder, stamped by the
/// recording clock, and is then silenced (the user hears the second source). Runs on the audio thread.
/// </summary>
public sealed class AudioGetter : Component, IAudioFilter
{
    // Each recording has a tap of its own, made with it before it is attached. Read as one reference, the
    // recorder and the clock always belong together.
    private VideoRecording? tapping;

    /// <summary>The recording this tap commits to; set once, before the tap is attached.</summary>
    public VideoRecording? Recording
    {
        init => tapping = value;
    }

    /// <summary>The recorder of this tap's recording, until the recording ends.</summary>
    public IMp4Recorder? videoRecorder => Volatile.Read(ref tapping) is { HasRecorder: true } r ? r.Recorder : null;

    /// <summary>The clock of this tap's recording; cleared with <see cref="videoRecorder"/>.</summary>
    public IRecordingClock? clock => Volatile.Read(ref tapping)?.Clock;

    private AudioSource? tapped;

    /// <summary>Any thread: the recording has ended, and the tap lets every block through from now on.</summary>
    public void StopTapping() => Volatile.Write(ref tapping, null);

    protected override void Awake()
    {
        tapped = Object.GetComponent<AudioSource>() ?? throw new InvalidOperationException("The audio tap needs an audio source on its object.");
        tapped.AddFilter(this);
    }

    protected override void OnDestroy() => tapped?.RemoveFilter(this);

    public void OnAudioFilterRead(Span<float> data, int channels)
    {
        // A disabled tap (a finished recording) lets the block through untouched.
        if (!Enabled || Volatile.Read(ref tapping) is not { HasRecorder: true } recording) return;
        recording.Recorder.CommitSamples(data, recording.Clock.TimestampNs());
        data.Clear();
    }
}
