namespace Velora.Platform.Recording;

/// <summary>
/// What an MP4 recording is made of. <see cref="KeyframeInterval"/> is in seconds, so the keyframe distance in
/// frames (<see cref="KeyframeDistance"/>) follows the frame rate: 3 s at 30 fps is a keyframe every 90 frames.
/// A <see cref="Part"/> makes one piece of a recording split across processes; none: the whole recording. A
/// <see cref="Share"/> has several processes draw the frames of one recording, which one of them encodes.
/// </summary>
public sealed record RecordingParameters(
    int Width,
    int Height,
    int FrameRate = 30,
    int SampleRate = 48000,
    int Channels = 2,
    int VideoBitrate = 5909760,
    int KeyframeInterval = 3,
    RecordingPart? Part = null,
    FrameShare? Share = null)
{
    public int KeyframeDistance => KeyframeInterval * FrameRate;

    /// <summary>Throws <see cref="ArgumentException"/> for values the encoder cannot take.</summary>
    public void Validate()
    {
        // 4:2:0 chroma halves both sides, so the encoder needs even sizes.
        if (Width <= 0 || Height <= 0 || Width % 2 != 0 || Height % 2 != 0)
            throw new ArgumentException($"A recording is {Width}×{Height}; both sides must be even and positive.");
        if (FrameRate is < 1 or > 240) throw new ArgumentException($"A frame rate of {FrameRate} is not between 1 and 240.");
        if (SampleRate is < 8000 or > 96000) throw new ArgumentException($"A sample rate of {SampleRate} Hz is not between 8000 and 96000.");
        if (Channels is not (1 or 2)) throw new ArgumentException($"A recording has 1 or 2 audio channels, not {Channels}.");
        if (VideoBitrate < 10_000) throw new ArgumentException($"A video bitrate of {VideoBitrate} bit/s is too low.");
        if (KeyframeInterval < 1) throw new ArgumentException($"A keyframe interval of {KeyframeInterval} s is not positive.");
        Part?.Validate(KeyframeDistance);
        Share?.Validate();
        if (Part is not null && Share is not null) throw new ArgumentException("A piece of a split recording is drawn by its own process alone.");
    }
}
