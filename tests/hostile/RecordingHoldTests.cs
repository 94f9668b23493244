/*
 * Queues commands while a fake recording runs and checks that they take effect only once it has
 * ended. The hold rule is installed on the world's command queue before anything is sent, and
 * frames of the host loop move both the commands and the recording forward.
 */
using Velora.Authoring;
using Velora.Desktop;
using Velora.Platform.Host;
using Velora.Tests.Support;

namespace Velora.Tests.Hostile;

/// <summary>Commands that would change a recording in progress wait for its end, through the studio's own routes.</summary>
[Collection(StudioCollection.Name)]
public sealed class RecordingHoldTests : IDisposable
{
    private readonly MediaFiles media = new();

    public void Dispose() => media.Dispose();

    [Fact]
    public void A_song_and_a_theme_sent_during_a_recording_are_applied_in_order_only_after_it()
    {
        var recording = new FakeRecording(media.Folder);
        using var studio = new Studio(recording: recording);
        var first = media.Song("first.mp3", 1);
        var second = media.Song("second.mp3", 1);
        var commands = studio.World.Commands;
        commands.Hold = HostCommandRoutes.HoldDuringRecording(studio.Composed);
        var loop = studio.HostLoop();
        var c = studio.Controller;
        // Sending only queues the command; it is delivered by a later frame.
        void Send(string operation, string argument) => commands.Enqueue(new HostCommand(SceneBuilder.BridgeObjectName, operation, argument));
        void RunUntil(Func<bool> condition) => FramesUntil.Run(loop.RunFrame, condition);

        Send(nameof(TalkToAndroid.SetSong), first);
        RunUntil(() => c.audioSource.IsPlaying);
        // Naming the output file is what starts the recording, so the song has to be playing
        // first.
        Send(nameof(TalkToAndroid.SetFileName), Path.Combine(media.Folder, "out.mp4"));
        RunUntil(() => c.isVideoRecording);
        Send(nameof(TalkToAndroid.SetSong), second);
        Send(nameof(TalkToAndroid.SelectTheme), "Solo");
        Send(nameof(TalkToAndroid.SaveData), "");
        // Two frames give the queued commands a chance to slip through before the checks.
        loop.RunFrame();
        loop.RunFrame();

        Assert.Equal("first", c.audioSource.Clip!.Name);
        Assert.Equal(first, studio.Prefs.GetString(TalkToAndroid.songKey));
        Assert.False(studio.Prefs.HasKey(TalkToAndroid.themeKey));

        // The end of the reservation is not enough, since the second song still has to load after
        // its command is released.
        RunUntil(() => !c.IsRecordingReserved && c.audioSource.Clip?.Name == "second");
        Assert.Equal(second, studio.Prefs.GetString(TalkToAndroid.songKey));
        Assert.Equal("Solo", studio.Prefs.GetString(TalkToAndroid.themeKey));
    }
}
