namespace Velora.Platform.Audio;

/// <summary>Sees one mixed block: interleaved samples of the output's channel count.</summary>
public delegate void MixedBlockHandler(ReadOnlySpan<float> interleaved, int channels);

/// <summary>
/// Renders the mixer on the calling (main) thread up to the frame loop's time, for offline export and tests:
/// audio advances exactly with scene time. The mix goes nowhere except to <see cref="BlockMixed"/>.
/// </summary>
public sealed class SteppedAudioDevice : IAudioDevice
{
    public const int MaxBlockFrames = 1024;

    private readonly AudioMixer mixer;
    private readonly float[] block;
    private bool started;

    public SteppedAudioDevice(AudioMixer mixer, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        this.mixer = mixer;
        SampleRate = sampleRate;
        Channels = channels;
        block = new float[MaxBlockFrames * channels];
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Frames rendered so far; frame n of the output plays at n / rate seconds of scene time.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>True while a block is being mixed: audio filters then run, and <see cref="FramesRendered"/> is the block's first frame.</summary>
    public bool IsMixing { get; private set; }

    /// <summary>Called on the main thread with every block just mixed (a recorder can take the song from here).</summary>
    public event MixedBlockHandler? BlockMixed;

    public void Start() => started = true;

    /// <summary>Renders up to round(seconds × rate) frames in all, in blocks of at most <see cref="MaxBlockFrames"/>; nothing before <see cref="Start"/>.</summary>
    public void AdvanceTo(double seconds)
    {
        if (!started) return;
        var target = (long)Math.Round(seconds * SampleRate, MidpointRounding.AwayFromZero);
        while (FramesRendered < target)
        {
            var frames = (int)Math.Min(MaxBlockFrames, target - FramesRendered);
            var mixed = block.AsSpan(0, frames * Channels);
            IsMixing = true;
            try { mixer.Render(mixed, frames); }
            finally { IsMixing = false; }
            FramesRendered += frames;
            BlockMixed?.Invoke(mixed, Channels);
        }
    }

    public void Dispose() => started = false;
}
