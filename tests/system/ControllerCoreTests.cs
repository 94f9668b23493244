/*
 * Runs a whole studio without a screen and checks the controller's basic behaviour: its state
 * after creation, switching between effects, pausing, and measuring a song's loudness. A test
 * builds a Studio, acts through its Controller, then advances the World by frames, by seconds or
 * until a condition holds, because loading and recording progress as frames run. MediaFiles
 * supplies the songs, and is declared before the Studio so that it is disposed after it.
 */
using Velora.Platform.Effects;
using Velora.Platform.Rendering;
using Velora.Platform.Audio;
using Velora.Platform.Runtime;
using Velora.Tests.Support;

namespace Velora.Tests.Composition;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so the test classes
/// that carry this name take turns.
/// </summary>
[Collection(StudioCollection.Name)]
public class ControllerCoreTests
{
    [Fact]
    public void After_creation_the_layers_are_hidden_the_preview_is_on_and_the_high_target_is_selected()
    {
        using var studio = new Studio();
        var c = studio.Controller;
        Assert.False(c.waterMarkPage.ActiveSelf);
        Assert.False(c.progressPanel.ActiveSelf);
        Assert.False(c.genericFrame.ActiveSelf);
        Assert.False(c.genericOverlay.ActiveSelf);
        Assert.True(c.preview.Object.ActiveSelf);
        Assert.Same(c.highQuality, c.recordingCamera.TargetTexture);
        Assert.Equal((480, 854), (c.lowQuality.Width, c.lowQuality.Height));
        Assert.Equal((720, 1280), (c.mediumQuality.Width, c.mediumQuality.Height));
        Assert.Equal((1080, 1920), (c.highQuality.Width, c.highQuality.Height));
        Assert.Equal(ThemeCategory.BlinkerZoom, c.analyzer.currentThemeFilter);
        Assert.Same(c.genericFrame.GetComponent<Velora.Platform.Effects.Animator>(), c.analyzer.frameAnimator);
        Assert.Empty(studio.VisibleEffects());
        Assert.Equal(0.5f, c.volumeMultiplier);
        // Thirty effects and six starts five apart go together: the last start, 25, leaves effects
        // 25 to 29. A change in the number of effects has to keep both expectations in step.
        Assert.Equal(30, c.allEffects.Count);
        Assert.Equal([0, 5, 10, 15, 20, 25], studio.Bridge.effectStart.Select(e => e.startNum));
    }

    [Fact]
    public void Showing_an_effect_switches_only_the_marked_direct_children_and_hands_over_its_lists()
    {
        using var studio = new Studio();
        var c = studio.Controller;
        // Any shipped effect with a spawner and a part that listens, found by what they carry, so the test holds
        // however the effects are drawn; a plain drawn part of the test's own stands beside them.
        var index = c.allEffects.FindIndex(e => e.Object.Children.Any(IsParticles) && e.Object.Children.Any(IsListening));
        // The test later selects index + 1 to switch this effect off, so the match must not be the
        // last effect. FindIndex gives -1 when nothing matches, which the first half catches.
        Assert.True(index >= 0 && index + 1 < c.allEffects.Count, "No shipped effect has a spawner and a listening part.");
        var effect = c.allEffects[index];
        var plain = studio.World.Scene.CreateObject("plain", effect.Object);
        // Starts inactive, so that finding it still inactive after the selection shows that the
        // selection did not switch it on.
        plain.SetActive(false);
        var deep = studio.World.Scene.CreateObject("deep", effect.Object.Children[0]);
        deep.AddComponent<HideEffectItem>();

        var particles = effect.Object.Children.First(IsParticles);
        var listening = effect.Object.Children.First(IsListening);
        // Carries a SpriteRenderer but no HideEffectItem, Rotator or VolumeFollower. It starts
        // active and must still be active once another effect is selected.
        var drawn = studio.World.Scene.CreateObject("drawn", effect.Object);
        drawn.AddComponent<SpriteRenderer>();

        c.SelectEffect(index);
        Assert.All(effect.Object.Children, child => Assert.Equal(0, child.Layer));
        Assert.True(particles.ActiveSelf);
        Assert.False(plain.ActiveSelf);      // carries none of the marked components: only its layer changes
        Assert.Equal(0, deep.Layer);         // deeper descendants are not touched
        Assert.Equal(effect.particles, c.analyzer.particles);
        // Same contents in a different list: the analyzer holds a copy, so clearing or filling its
        // list leaves the effect's own list as it was.
        Assert.NotSame(effect.particles, c.analyzer.particles);

        c.SelectEffect(index + 1);
        Assert.Equal(8, effect.Object.Layer);
        Assert.False(particles.ActiveSelf);
        Assert.False(listening.ActiveSelf);
        Assert.True(drawn.ActiveSelf);
        Assert.True(effect.Object.ActiveSelf); // the root's own active state never changes
    }

    private static bool IsParticles(SceneObject o) => o.GetComponent<HideEffectItem>() != null && o.GetComponent<ParticleSystem>() != null;

    private static bool IsListening(SceneObject o) => o.GetComponent<Rotator>() != null || o.GetComponent<VolumeFollower>() != null;

    [Fact]
    public void Pause_freezes_the_effect_unless_recording_and_selecting_an_effect_resumes()
    {
        using var media = new MediaFiles();
        using var studio = new Studio(recording: new FakeRecording(media.Folder));
        var c = studio.Controller;
        c.SetSong(media.Song("s.mp3", 1));
        studio.World.RunUntil(() => c.audioSource.IsPlaying);
        c.SelectEffect(0);

        // Choosing a quality starts a recording here without any reservation. While it runs,
        // PauseMusic must leave the song playing.
        c.SelectSaveQuality(1);
        studio.World.RunUntil(() => c.isVideoRecording);
        c.PauseMusic();
        Assert.True(c.audioSource.IsPlaying);
        studio.World.RunUntil(() => !c.IsRecordingReserved);

        // The song lasts one second and the recording runs to its end, so it is started again to
        // give the pause something to stop.
        c.audioSource.Play();
        // A speed other than zero, so that the zero found below can have come from the pause
        // alone.
        c.allEffects[0].particles[0].PlaybackSpeed = 5;
        c.PauseMusic();
        Assert.False(c.audioSource.IsPlaying);
        Assert.Equal(0, c.allEffects[0].particles[0].PlaybackSpeed);
        // Not playing is not enough: the position must also stand still over five frames, or the
        // song would resume from a later place.
        var position = c.audioSource.TimeSamples;
        studio.World.RunFrames(5);
        Assert.Equal(position, c.audioSource.TimeSamples);

        c.SelectEffect(0);
        Assert.True(c.audioSource.IsPlaying);
    }

    [Fact]
    public void The_calibration_follows_the_running_peak_for_one_clip_length()
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var c = studio.Controller;
        studio.World.RunFrames(3);
        Assert.Equal(0.5f, c.volumeMultiplier); // no song, no measurement

        c.SetSong(media.Song("quiet-start.mp3", 2, level: 0.5, silence: 0.5));
        studio.World.RunUntil(() => c.isAudioCheckingOn);
        studio.World.RunFrames(2);
        Assert.Equal(0f, c.volumeMultiplier); // the song begins in silence

        // The first look falls in the opening silence, this one in the tone. A sine's RMS is its
        // peak divided by the square root of 2, so 0.5 / 1.414 gives 0.354, and the range leaves
        // room for lossy encoding.
        studio.World.RunSeconds(1);
        Assert.InRange(c.volumeMultiplier, 0.3f, 0.4f); // a 0.5 sine has an RMS of about 0.354
        // Together with the second above this passes the clip's two seconds, after which the
        // measurement must have ended by itself.
        studio.World.RunSeconds(1.2);
        Assert.False(c.isAudioCheckingOn);
        Assert.True(c.isCheckedAudio);
        Assert.Equal(AudioLoadState.Loaded, c.audioSource.Clip!.LoadState);
        Assert.Equal(2f, c.audioClipSize, 1);
    }
}
