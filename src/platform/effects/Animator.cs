using Velora.Platform.Effects.Animation;
using Velora.Platform.Logging;
using Velora.Platform.Runtime;

namespace Velora.Platform.Effects;

/// <summary>
/// Plays one <see cref="AnimationClip"/> on its object, over the pose the object had when the clip first played
/// (see <see cref="AnimationClip"/> for how tracks combine with it). Without a clip it touches nothing.
/// </summary>
public sealed class Animator : Component, IFrameTick
{
    /// <summary>How fast clip time runs against scene time; the beat driver sets it from the music, and 0 freezes.</summary>
    public float Speed { get; set; } = 1f;

    public AnimationClip? clip;

    /// <summary>Seconds into the clip's current cycle (twice the duration long for ping-pong); set it to seek.</summary>
    public float time;

    /// <summary>Whether the clip starts by itself when the scene starts.</summary>
    public bool playOnStart = true;

    private AuthoredPose? authored;

    public bool IsPlaying { get; private set; }

    protected internal override void Start()
    {
        if (!playOnStart || clip is null) return;
        if (clip.Problem() is { } problem) Scene.Log.Error($"The animation on '{Object.Name}' cannot play: {problem}.");
        else Play();
    }

    /// <summary>Plays the clip from its beginning; the object's pose is taken as authored the first time only.</summary>
    public void Play()
    {
        var playing = clip ?? throw new InvalidOperationException($"The animator on '{Object.Name}' has no clip to play.");
        if (playing.Problem() is { } problem) throw new InvalidDataException($"The animation on '{Object.Name}' cannot play: {problem}.");
        authored ??= AuthoredPose.Capture(Object);
        time = 0;
        IsPlaying = true;
        authored.Value.Apply(Object, playing, 0);
    }

    public void FrameTick()
    {
        if (!IsPlaying || clip is not { } playing) return;
        authored ??= AuthoredPose.Capture(Object);
        time = playing.Cycle(time + Scene.Time.DeltaTime * Speed);
        authored.Value.Apply(Object, playing, playing.SampleTime(time));
        if (playing.Loop == LoopMode.Once && time >= playing.Duration) IsPlaying = false;
    }

    /// <summary>A copy made mid-animation starts from the authored pose, not from the frame it was copied at.</summary>
    protected internal override void OnCloned()
    {
        if (authored is not { } pose) return;
        if (clip is not null) pose.Restore(Object, clip);
        authored = null;
    }
}
