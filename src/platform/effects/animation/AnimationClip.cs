namespace Velora.Platform.Effects.Animation;

/// <summary>
/// A keyframed animation of one object, relative to the object's authored pose so one clip fits objects anywhere:
/// <list type="bullet">
/// <item><see cref="Position"/> (x, y or x, y, z) is an offset added to the authored local position;</item>
/// <item><see cref="Scale"/> (one uniform factor or x, y, z) multiplies the authored local scale;</item>
/// <item><see cref="Rotation"/> (z, or x, y, z, in degrees) turns on from the authored rotation, about the object's own axes;</item>
/// <item><see cref="Color"/> (r, g, b or r, g, b, a) and <see cref="Alpha"/> multiply the authored colour of the
/// object's sprite renderer, or of its UI element when it has no sprite renderer.</item>
/// </list>
/// A missing track leaves that property alone, so other components may drive it.
/// </summary>
public sealed record AnimationClip(
    float Duration,
    LoopMode Loop = LoopMode.Once,
    Keyframe[]? Position = null,
    Keyframe[]? Scale = null,
    Keyframe[]? Rotation = null,
    Keyframe[]? Color = null,
    Keyframe[]? Alpha = null)
{
    /// <summary>Folds a playing time into one cycle: 0 to the duration for once and loop, twice that for ping-pong.</summary>
    public float Cycle(float time) => Loop switch
    {
        LoopMode.Loop => Modulo(time, Duration),
        LoopMode.PingPong => Modulo(time, 2f * Duration),
        _ => Math.Clamp(time, 0f, Duration),
    };

    /// <summary>The clip time shown at a playing time; ping-pong runs the second half of its cycle backwards.</summary>
    public float SampleTime(float time)
    {
        var cycled = Cycle(time);
        return Loop == LoopMode.PingPong ? Duration - MathF.Abs(cycled - Duration) : cycled;
    }

    /// <summary>What is wrong with this clip for playing, or none; data files are checked once here, not every frame.</summary>
    public string? Problem()
    {
        if (!(Duration > 0) || float.IsInfinity(Duration)) return $"the duration {Duration} is not a positive number of seconds";
        if (!Enum.IsDefined(Loop)) return $"{Loop} is not a loop mode";
        return TrackProblem(nameof(Position), Position, 2, 3)
            ?? TrackProblem(nameof(Scale), Scale, 1, 3)
            ?? TrackProblem(nameof(Rotation), Rotation, 1, 3)
            ?? TrackProblem(nameof(Color), Color, 3, 4)
            ?? TrackProblem(nameof(Alpha), Alpha, 1, 1);
    }

    private static string? TrackProblem(string name, Keyframe[]? keys, int shortLength, int longLength)
    {
        if (keys is null) return null;
        if (keys.Length == 0) return $"the {name} track has no keyframes";
        var width = keys[0].Value?.Length;
        for (var i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            if (key.Value is null || (key.Value.Length != shortLength && key.Value.Length != longLength))
                return $"{name} keyframe {i} needs {shortLength} or {longLength} values";
            if (key.Value.Length != width) return $"{name} keyframe {i} has {key.Value.Length} values where the first has {width}";
            if (!float.IsFinite(key.Time) || (i > 0 && key.Time < keys[i - 1].Time)) return $"{name} keyframe {i} is out of time order";
            if (!Enum.IsDefined(key.Curve)) return $"{name} keyframe {i} has no known curve";
        }
        return null;
    }

    private static float Modulo(float value, float period)
    {
        var m = value % period;
        return m < 0 ? m + period : m;
    }
}
