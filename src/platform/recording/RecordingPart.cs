namespace Velora.Platform.Recording;

/// <summary>
/// One piece of a recording made by a process of its own, to be joined with the others without re-encoding: the
/// frames from <see cref="FirstFrame"/> up to (not including) <see cref="EndFrame"/> as a stream of pictures alone,
/// or, <see cref="Sound"/>, the whole recording's sound alone. Every piece is encoded in keyframe groups that
/// depend on nothing before them, so pieces cut at keyframes join into the stream a single recording makes.
/// </summary>
public sealed record RecordingPart(long FirstFrame, long EndFrame, bool Sound)
{
    public static RecordingPart SoundOnly { get; } = new(0, 0, true);

    public static RecordingPart Frames(long first, long end) => new(first, end, false);

    /// <summary>Whether the picture of frame <paramref name="slot"/> belongs to this piece.</summary>
    public bool Holds(long slot) => !Sound && slot >= FirstFrame && slot < EndFrame;

    /// <summary>Throws <see cref="ArgumentException"/> for a range the encoder could not join.</summary>
    public void Validate(int keyframeDistance)
    {
        if (Sound) return;
        if (FirstFrame < 0 || EndFrame <= FirstFrame)
            throw new ArgumentException($"The frames {FirstFrame} to {EndFrame} are no range to record.");
        if (FirstFrame % keyframeDistance != 0)
            throw new ArgumentException($"A piece starts at a keyframe; frame {FirstFrame} is not a multiple of {keyframeDistance}.");
    }
}
