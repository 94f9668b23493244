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
    // The class-wide fields name one recording: read as one reference, the recorder and the clock always belong
    // together, even when the main thread replaces them while a block is being tapped.
    private static VideoRecording? tapping;

    /// <summary>The running recording's recorder; set by the main thread before the tap is attached, cleared when the recording ends.</summary>
    public static IMp4Recorder? videoRecorder => Volatile.Read(ref tapping) is { HasRecorder: true } r ? r.Recorder : null;

    /// <summary>The running recording's clock; set and cleared with <see cref="videoRecorder"/>.</summary>
    public static IRecordingClock? clock => Volatile.Read(ref tapping)?.Clock;

    private AudioSource? tapped;

    /// <summary>Main thread: the tap commits to <paramref name="recording"/> from now on.</summary>
    public static void StartTapping(VideoRecording recording) => Volatile.Write(ref tapping, recording);

    /// <summary>Any thread: <paramref name="recording"/> has ended; a newer one keeps the tap.</summary>
    public static void StopTapping(VideoRecording recording) => Interlocked.CompareExchange(ref tapping, null, recording);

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
