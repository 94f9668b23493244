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
    /// <summary>The running recording's recorder; set by the main thread before the tap is attached.</summary>
    public static IMp4Recorder? videoRecorder;

    /// <summary>The running recording's clock; set with <see cref="videoRecorder"/>.</summary>
    public static IRecordingClock? clock;

    private AudioSource? tapped;

    protected override void Awake()
    {
        tapped = Object.GetComponent<AudioSource>() ?? throw new InvalidOperationException("The audio tap needs an audio source on its object.");
        tapped.AddFilter(this);
    }

    protected override void OnDestroy() => tapped?.RemoveFilter(this);

    public void OnAudioFilterRead(Span<float> data, int channels)
    {
        // A disabled tap (a finished recording) lets the block through untouched.
        if (!Enabled || videoRecorder is not { } recorder || clock is not { } recordingClock) return;
        recorder.CommitSamples(data, recordingClock.TimestampNs());
        data.Clear();
    }
}
