/*
 * Checks how a VolumeFollower turns the level of an audio source into a uniform local scale. The
 * rig first plays 1024 frames so that there is a level to measure, then the tests call FrameTick
 * by hand, which makes one call one smoothing step. The clips hold constant samples, so the
 * expected scales can be worked out exactly.
 */
using System.Numerics;
using Velora.Platform.Audio;

namespace Velora.Tests.Platform.Audio;

public class VolumeFollowerTests
{
    [Fact]
    public void Scale_rises_fast_and_falls_slowly_towards_a_constant_level()
    {
        var rig = new AudioTestRig();
        var source = rig.AddSource(AudioTestRig.Constant(100_000, 0.5f), play: true);
        var follower = source.Object.AddComponent<VolumeFollower>();
        rig.Advance(1024);

        // Attack 0.75 towards 0.5: 0.375, 0.46875, 0.4921875; scale = 1 + 0.5 × smoothed.
        foreach (var expected in new[] { 1.1875f, 1.234375f, 1.24609375f })
        {
            follower.FrameTick();
            Assert.Equal(new Vector3(expected), follower.Transform.LocalScale);
        }

        source.Stop();
        // With the source stopped, the next tick works towards 0 from the 0.4921875 reached above:
        // 0.4921875 × 0.75 = 0.369140625.
        rig.Advance(1024);
        // Release 0.25 towards 0: 0.369140625, then 0.27685546875.
        follower.FrameTick();
        Assert.Equal(1 + 0.5f * 0.369140625f, follower.Transform.LocalScale.X, 6);
        follower.FrameTick();
        Assert.Equal(1 + 0.5f * 0.27685546875f, follower.Transform.LocalScale.X, 6);
    }

    [Fact]
    public void A_level_above_one_is_clamped_to_the_maximum_scale()
    {
        var rig = new AudioTestRig();
        var source = rig.AddSource(AudioTestRig.Constant(100_000, 4f), play: true);
        var follower = source.Object.AddComponent<VolumeFollower>();
        follower.minimumScale = 2f;
        follower.maximumScale = 3f;
        rig.Advance(1024);

        // One tick smooths 4 to 0.75 × 4 = 3, and the clamp to 1 then gives the full scale of 3.
        // Clamping before smoothing would give 2.75.
        follower.FrameTick();

        Assert.Equal(new Vector3(3f), follower.Transform.LocalScale);
    }

    [Fact]
    public void Follows_the_source_it_is_given_rather_than_its_own()
    {
        var rig = new AudioTestRig();
        var own = rig.AddSource(AudioTestRig.Constant(100_000, 0f), play: true);
        var other = rig.AddSource(AudioTestRig.Constant(100_000, 1f), play: true, name: "other");
        var follower = new VolumeFollower { audioSource = other };
        own.Object.AddComponent(follower);
        rig.Advance(1024);

        follower.FrameTick();

        Assert.Same(other, follower.audioSource);
        // The follower's own object plays silence, which would leave the scale at 1.
        Assert.Equal(1f + 0.5f * 0.75f, follower.Transform.LocalScale.X, 6);
    }
}
