/*
 * Checks keyframe sampling, loop modes, JSON reading and validation of animation clips on plain
 * values, without a scene. KeyframeTrack.Sample turns keys and a time into a value, and SampleTime
 * maps playing time into the clip. Problem returns null for a sound clip and otherwise a text that
 * names what is wrong.
 */
using System.Text.Json;
using Velora.Platform.Effects.Animation;

namespace Velora.Tests.Platform.Animation;

public class AnimationClipTests
{
    [Theory]
    [InlineData(Curve.Linear, 0.5f, 5f)]
    [InlineData(Curve.Linear, 0.25f, 2.5f)]
    [InlineData(Curve.EaseInOut, 0.5f, 5f)]
    [InlineData(Curve.EaseInOut, 0.25f, 1.5625f)] // slow start
    [InlineData(Curve.EaseIn, 0.5f, 2.5f)]
    [InlineData(Curve.EaseOut, 0.5f, 7.5f)]
    [InlineData(Curve.Step, 0.99f, 0f)]           // holds until the next key
    [InlineData(Curve.Step, 1f, 10f)]
    [InlineData(Curve.Linear, -1f, 0f)]           // before the first key: the first value
    [InlineData(Curve.Linear, 3f, 10f)]           // after the last key: the last value
    public void The_curve_of_a_key_shapes_the_way_to_the_next_key(Curve curve, float time, float expected)
    {
        // The curve under test sits on the first key, which shapes the segment that follows it.
        // EaseInOut at 0.25 gives 3t² - 2t³ = 0.15625, so 1.5625 of 10. The second component is
        // 100 in both keys and must stay there under every curve.
        Keyframe[] keys = [new(0, [0, 100], curve), new(1, [10, 100])];
        var value = KeyframeTrack.Sample(keys, time);
        Assert.Equal(expected, value.X, 4);
        Assert.Equal(100f, value.Y, 4);
    }

    [Fact]
    public void A_middle_key_splits_a_track_into_segments_with_their_own_curves()
    {
        Keyframe[] keys = [new(0, [0], Curve.Step), new(1, [4], Curve.Linear), new(3, [8])];
        Assert.Equal(0f, KeyframeTrack.Sample(keys, 0.5f).X, 4);
        // Time 2 is halfway between the keys at 1 and 3, so the linear segment gives 6, halfway
        // from 4 to 8.
        Assert.Equal(6f, KeyframeTrack.Sample(keys, 2f).X, 4);
    }

    /// <summary>
    /// The clip lasts 2 seconds. Loop wraps negative time from the end, so -0.5 becomes 1.5.
    /// PingPong repeats every 4 seconds: 2.5 is 0.5 into the way back and gives 1.5, and 4.5 is 0.5
    /// into the next way out.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Once, 2.5f, 2f)]
    [InlineData(LoopMode.Loop, 2.5f, 0.5f)]
    [InlineData(LoopMode.Loop, 4f, 0f)]
    [InlineData(LoopMode.Loop, -0.5f, 1.5f)]
    [InlineData(LoopMode.PingPong, 1.5f, 1.5f)]
    [InlineData(LoopMode.PingPong, 2.5f, 1.5f)]   // on the way back
    [InlineData(LoopMode.PingPong, 4.5f, 0.5f)]   // the next cycle's way out
    public void Playing_time_wraps_by_loop_mode(LoopMode loop, float playing, float expected) =>
        Assert.Equal(expected, new AnimationClip(2f, loop).SampleTime(playing), 4);

    [Fact]
    public void A_clip_reads_from_camel_case_json_with_named_curves_and_loop_modes()
    {
        const string json = """
            { "duration": 0.25, "loop": "PingPong",
              "scale": [ { "time": 0, "value": [1] }, { "time": 0.25, "value": [1.3], "curve": "EaseOut" } ] }
            """;
        // The web defaults match camel case names but do not read enums from strings, so that
        // ability has to come with the clip types themselves.
        var clip = JsonSerializer.Deserialize<AnimationClip>(json, new JsonSerializerOptions(JsonSerializerDefaults.Web))!;
        Assert.Null(clip.Problem());
        Assert.Equal(LoopMode.PingPong, clip.Loop);
        // The first key names no curve in the JSON, so this checks the default.
        Assert.Equal(Curve.Linear, clip.Scale![0].Curve);
        Assert.Equal(Curve.EaseOut, clip.Scale[1].Curve);
        Assert.Equal(1.3f, clip.Scale[1].Value[0]);
    }

    /// <summary>
    /// Each row breaks a single rule: a zero duration, a position with one value, and a second key
    /// whose value count differs from the first.
    /// </summary>
    [Theory]
    [InlineData(0f, "[0, 0]", "[1, 1]", "duration")]
    [InlineData(1f, "[0]", "[1]", "needs 2 or 3 values")]
    [InlineData(1f, "[0, 0]", "[1, 1, 1]", "where the first has 2")]
    public void A_broken_clip_is_named_before_it_plays(float duration, string first, string second, string expected)
    {
        // With two dollar signs, only double braces are filled in; single braces stay as JSON.
        var json = $$"""{ "duration": {{duration}}, "position": [ { "time": 0, "value": {{first}} }, { "time": 1, "value": {{second}} } ] }""";
        var clip = JsonSerializer.Deserialize<AnimationClip>(json, new JsonSerializerOptions(JsonSerializerDefaults.Web))!;
        Assert.Contains(expected, clip.Problem());
    }

    [Fact]
    public void Keys_out_of_time_order_are_a_problem()
    {
        var clip = new AnimationClip(1f, Alpha: [new(0.5f, [1]), new(0.2f, [0])]);
        Assert.Contains("out of time order", clip.Problem());
    }
}
