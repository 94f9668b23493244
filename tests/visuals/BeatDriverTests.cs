/*
 * Checks how the studio's beat driver turns the loudness of a song into picture scale, effect
 * amount, particle speed and animator speed. Some tests set the driver's fields and call its
 * methods directly, so each result follows from plain arithmetic. Others play a clip through the
 * controller and run the world, which lets the driver update itself frame by frame before its
 * state is read. Songs from media files have to be waited for with RunUntil, since playback has
 * not begun when SetSong returns.
 */
using System.Numerics;
using Velora.Platform.Audio;
using Velora.Tests.Support;

namespace Velora.Tests.Visuals;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with one another.
/// </summary>
[Collection(StudioCollection.Name)]
public class BeatDriverTests
{
    /// <summary>
    /// With B = 6 and a base size of 2, the zoom themes add the level to the scale: 2 + 0.1 = 2.1.
    /// The blinkers use 1 − B × L: 1 − 6 × 0.1 = 0.4, while at level 0.5 the result 1 − 3 = −2 is
    /// held at −1.
    /// </summary>
    [Theory]
    [InlineData(ThemeCategory.Simple, 0.1f, 0f, 2f)]
    [InlineData(ThemeCategory.SimpleZoom, 0.1f, 0f, 2.1f)]
    [InlineData(ThemeCategory.BlackWhite, 0.1f, 1f, 2f)]
    [InlineData(ThemeCategory.BWZoom, 0.1f, 1f, 2.1f)]
    [InlineData(ThemeCategory.Blinker, 0.1f, 0.4f, 2f)]
    [InlineData(ThemeCategory.BlinkerZoom, 0.1f, 0.4f, 2.1f)]
    [InlineData(ThemeCategory.Blinker, 0f, 1f, 2f)]
    [InlineData(ThemeCategory.BlinkerZoom, 0.5f, -1f, 2.5f)] // B × L ≥ 2 clamps to −1
    public void Each_theme_sets_the_effect_amount_and_the_scale(ThemeCategory theme, float level, float amount, float scale)
    {
        using var studio = new Studio();
        var driver = studio.Controller.analyzer;
        driver.particleBumpOnSongValue = 6;
        driver.baseSize = 2;
        driver.ChangeThemeFilter(theme);
        driver.SetEffectOnImage(level);
        Assert.Equal(amount, studio.Controller.mainImage.Material.GetFloat("_EffectAmount"), 4);
        Assert.Equal(new Vector3(scale, scale, 1), driver.mainImage.Transform.LocalScale);
    }

    [Fact]
    public void An_unknown_theme_leaves_the_picture_untouched()
    {
        using var studio = new Studio();
        var driver = studio.Controller.analyzer;
        // A scale of 3 matches no size the driver is given here, so any write to the transform
        // would show. The effect amount is checked by its absence, which also rules out a default
        // being written.
        driver.mainImage.Transform.LocalScale = new Vector3(3, 3, 1);
        driver.ChangeThemeFilter((ThemeCategory)9);
        driver.SetEffectOnImage(0.2f);
        Assert.Equal(new Vector3(3, 3, 1), driver.mainImage.Transform.LocalScale);
        Assert.False(studio.Controller.mainImage.Material.HasFloat("_EffectAmount"));
    }

    [Fact]
    public void The_worked_example_gives_its_speeds()
    {
        using var studio = new Studio();
        var driver = studio.Controller.analyzer;
        // The same form as in the silence test, 1.5 over the peak: a peak of 0.25 gives 6, where
        // 0.5 gives 3.
        driver.particleBumpOnSongValue = 1 / 0.25f * 1.5f;
        Assert.Equal(6f, driver.particleBumpOnSongValue, 4);
        Assert.Equal(10f, driver.ParticleSpeedFor(0.05f), 4);
        Assert.Equal(7f, driver.AnimatorSpeedFor(0.1f), 4);
    }

    [Fact]
    public void A_silent_song_converges_to_the_resting_picture_and_speed_one()
    {
        using var studio = new Studio();
        var c = studio.Controller;
        var driver = c.analyzer;
        c.SelectEffect(0);
        c.audioSource.Clip = new AudioClip("silence", new float[48000 * 4], 2, 48000);
        c.audioSource.Loop = true;
        c.audioSource.Play();
        driver.baseSize = 1;
        // Starting well away from rest makes the test prove convergence: within the second run
        // below, 0.8 has to decay to under a millionth.
        driver.oldScale = 0.8f;
        studio.World.RunSeconds(1);
        Assert.True(driver.isPlayingAudio);
        Assert.Equal(1.5f / 0.5f, driver.particleBumpOnSongValue, 4); // the peak is not measured yet: 0.5
        Assert.True(driver.oldScale < 1e-6f);
        Assert.Equal(1f, driver.mainImage.Transform.LocalScale.X, 4);
        Assert.All(c.allEffects[0].particles, p => Assert.Equal(1f, p.PlaybackSpeed, 4));
        Assert.All(c.allEffects[0].beatAnimationObj, a => Assert.Equal(1f, a.Speed, 4));
        Assert.Equal(1f, driver.frameAnimator!.Speed, 4);
    }

    /// <summary>Two scenes in one process, as the tests and a host running several studios have: each spins by its own song.</summary>
    [Fact]
    public void A_spinning_item_follows_its_own_scenes_song_and_not_another_scenes()
    {
        using var media = new MediaFiles();
        using var playing = new Studio();
        playing.Controller.SetSong(media.Song("loud.mp3", 3, level: 0.8));
        playing.World.RunUntil(() => playing.Controller.audioSource.IsPlaying);
        Rotator Spinner(TestWorld world)
        {
            var spinner = world.Scene.CreateObject("Spinner").AddComponent<Rotator>();
            spinner.rotationVector = new Vector3(0, 0, 90);
            return spinner;
        }
        var own = Spinner(playing.World);
        using var silent = new TestWorld();   // no song and no beat driver of its own
        var other = Spinner(silent);
        silent.Start();

        // The two worlds advance in turn, so beat state shared across the process would reach the
        // silent world's spinner right after the playing world had updated it.
        for (var i = 0; i < 10; i++)
        {
            playing.World.RunFrames(1);
            silent.RunFrames(1);
        }

        Assert.NotEqual(Quaternion.Identity, own.Transform.LocalRotation);
        Assert.Equal(Quaternion.Identity, other.Transform.LocalRotation);
    }

    [Fact]
    public void A_paused_song_freezes_the_motion_where_it_was()
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var c = studio.Controller;
        c.SetSong(media.Song("loud.mp3", 3, level: 0.8));
        c.SelectEffect(0);
        studio.World.RunUntil(() => c.audioSource.IsPlaying);
        studio.World.RunSeconds(0.5);
        var scale = c.analyzer.mainImage.Transform.LocalScale;
        // The driver must be visibly in motion before the pause, otherwise an unchanged scale
        // afterwards would prove nothing.
        Assert.True(c.analyzer.oldScale > 0.1f);

        c.PauseMusic();
        studio.World.RunSeconds(0.3);
        Assert.False(c.analyzer.isPlayingAudio);
        // The scale is held, not eased back to rest, whereas particle speed drops to 0. That
        // differs from silence, where particles keep running at speed 1.
        Assert.Equal(scale, c.analyzer.mainImage.Transform.LocalScale);
        Assert.All(c.allEffects[0].particles, p => Assert.Equal(0f, p.PlaybackSpeed));

        c.ResumeMusic();
        studio.World.RunSeconds(0.1);
        Assert.True(c.analyzer.isPlayingAudio);
        Assert.All(c.allEffects[0].particles, p => Assert.True(p.PlaybackSpeed >= 1));
    }
}
