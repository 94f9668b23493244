using Velora.Platform.Audio;
using Velora.Platform.Host;
using Velora.Authoring;
using Velora.Tests.Hostile;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop;

/// <summary>The preview's song position and loudness, as the studio's seek bar, keys and volume set them.</summary>
[Collection(StudioCollection.Name)]
public class PreviewPlaybackTests
{
    [Fact]
    public void A_seek_to_30_s_puts_the_song_there_within_one_frame_and_the_spectrum_follows()
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var loop = studio.HostLoop();
        // Silent for 25 s, then a tone: the spectrum shows whether the analysis follows the seek.
        studio.World.Commands.Enqueue(new HostCommand(SceneBuilder.BridgeObjectName, nameof(TalkToAndroid.SetSong), media.Song("long.mp3", 40, silence: 25)));
        var source = studio.Controller.audioSource;
        FramesUntil.Run(loop.RunFrame, () => source.IsPlaying && source.Time > 0.5f);
        Assert.Equal(0, Loudest(source));

        studio.World.Commands.Enqueue(new HostCommand(SceneBuilder.ControllerObjectName, nameof(UIManager.SeekMusic), "30"));
        loop.RunFrame();

        Assert.InRange(source.Time, 30f, 30f + 1 / 30f + 0.01f);
        // The song is mixed on the virtual clock: the tone is heard within half a second of scene time.
        var heardBy = studio.World.Scene.Time.Now + 0.5;
        while (Loudest(source) == 0 && studio.World.Scene.Time.Now < heardBy) loop.RunFrame();
        Assert.True(Loudest(source) > 0, "The spectrum did not follow the seek within 0.5 s.");
        studio.World.Commands.Enqueue(new HostCommand(SceneBuilder.ControllerObjectName, nameof(UIManager.SeekMusic), "1e9"));
        loop.RunFrame();
        Assert.InRange(source.Time, 39.5f, 40f);
    }

    [Fact]
    public void The_preview_volume_and_mute_change_only_what_is_heard_and_never_the_sources_sound()
    {
        using var media = new MediaFiles();
        using var studio = new Studio();
        var loop = studio.HostLoop();
        studio.World.Commands.Enqueue(new HostCommand(SceneBuilder.BridgeObjectName, nameof(TalkToAndroid.SetSong), media.Song("tone.mp3", 5, level: 0.5)));
        var source = studio.Controller.audioSource;
        FramesUntil.Run(loop.RunFrame, () => source.IsPlaying && source.Time > 1);
        var mixer = studio.World.Audio.Mixer;
        var block = new float[512 * mixer.OutputChannels];

        float Peak()
        {
            mixer.Render(block, 512);
            return block.Max(MathF.Abs);
        }

        var full = Peak();
        mixer.OutputVolume = 0.5f;
        var half = Peak();
        mixer.OutputMuted = true;
        var muted = Peak();

        Assert.InRange(full, 0.3f, 0.7f);
        Assert.InRange(half / full, 0.45f, 0.55f);
        Assert.Equal(0, muted);
        // What the visuals read stays the song's own sound.
        Assert.True(Loudest(source) > 0);
        Assert.Equal(1, source.Volume);
    }

    private static float Loudest(AudioSource source)
    {
        var spectrum = new float[AudioSource.SpectrumLength];
        source.GetSpectrumData(spectrum, 0);
        return spectrum.Max();
    }
}
