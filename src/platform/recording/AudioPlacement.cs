namespace Velora.Platform.Recording;

/// <param name="Silence">Sample frames of silence to put before the block.</param>
/// <param name="Skip">Sample frames to cut from the block's start (they overlap what is already placed).</param>
/// <param name="Keep">Sample frames of the block to place after that.</param>
public readonly record struct AudioStep(long Silence, int Skip, int Keep);

/// <summary>
/// Places blocks of samples on the track by their time stamps: the first sample of a block belongs at
/// round(t × rate / 1 s). A block that starts after the track's end leaves a gap of silence; one that starts
/// before it is trimmed by the overlap. Differences within <paramref name="toleranceFrames"/> are taken as
/// clock jitter and the block simply follows on, so a device whose callbacks wobble by a millisecond does not
/// get a click of silence or a cut in every block. The first block is placed exactly by its stamp: it sets where
/// the sound sits against the picture, and jitter is only what later blocks show against it. Pure bookkeeping:
/// no samples pass through.
/// </summary>
public sealed class AudioPlacement(int sampleRate, long toleranceFrames = 0)
{
    /// <summary>Sample frames placed so far: the track's end.</summary>
    public long Placed { get; private set; }

    private bool anchored;

    public long GapFilled { get; private set; }
    public long Trimmed { get; private set; }
    public long Dropped { get; private set; }

    public long FrameOf(long timestampNs) =>
        Math.Max(0, (long)Math.Round(timestampNs * (double)sampleRate / 1e9, MidpointRounding.AwayFromZero));

    /// <summary>Where a block of <paramref name="frames"/> sample frames stamped <paramref name="timestampNs"/> goes.</summary>
    public AudioStep Plan(long timestampNs, int frames)
    {
        var offset = FrameOf(timestampNs) - Placed;
        if (anchored && Math.Abs(offset) <= toleranceFrames) return new AudioStep(0, 0, frames);
        if (offset > 0) return new AudioStep(offset, 0, frames);
        var skip = (int)Math.Min(frames, -offset);
        return new AudioStep(0, skip, frames - skip);
    }

    /// <summary>Records what of a planned step actually reached the track.</summary>
    public void Commit(AudioStep planned, long silencePlaced, int framesPlaced)
    {
        GapFilled += silencePlaced;
        Trimmed += planned.Skip;
        Dropped += planned.Keep - framesPlaced;
        Placed += silencePlaced + framesPlaced;
        anchored |= planned.Keep + planned.Skip > 0;
    }

    /// <summary>Silence added at the end to line the track up with the picture.</summary>
    public void Pad(long frames) => Placed += frames;
}
