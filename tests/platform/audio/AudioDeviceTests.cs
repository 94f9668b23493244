/*
 * Checks what makes each audio device pull the mixer: the stepped one renders up to the time it is
 * given, while the null and Raylib ones pull on their own once started. Tests of the latter two
 * poll a playing source until its position moves, since the first pull comes at no fixed moment.
 * The last test checks which device the factory picks.
 */
using Velora.Platform.Audio;
using Velora.Platform.Logging;
using Velora.Tests.Support;
using Xunit.Abstractions;

namespace Velora.Tests.Platform.Audio;

/// <summary>The devices that pull the mixer. One class, so the one process-wide Raylib device is never opened twice at once.</summary>
public class AudioDeviceTests(ITestOutputHelper output)
{
    // A shared sound server on a loaded machine may take seconds before its first pull.
    private static readonly TimeSpan PullTimeout = Patience.Long;

    [Fact]
    public void Stepped_device_renders_up_to_the_frame_time_in_blocks_of_at_most_1024()
    {
        var mixer = new AudioMixer();
        using var device = new SteppedAudioDevice(mixer, 48000, 2);
        var blocks = new List<(int Samples, int Channels)>();
        device.BlockMixed += (block, channels) => blocks.Add((block.Length, channels));

        // Time asked for before Start is not owed later: after Start, advancing to 0.1 renders
        // 4800 frames, not the 48000 of this call.
        device.AdvanceTo(1.0);
        Assert.Equal(0, mixer.FramesRendered);   // nothing before Start

        device.Start();
        device.AdvanceTo(0.1);
        device.AdvanceTo(0.05);   // time never runs back
        device.AdvanceTo(0.1 + 0.4 / 48000);   // rounds down to the same frame
        Assert.Equal(4800, mixer.FramesRendered);
        // 4800 frames are four blocks of 1024 and one of 704; the lengths count both channels, so
        // 2048 and 1408.
        Assert.Equal([2048, 2048, 2048, 2048, 1408], blocks.Select(b => b.Samples));
        Assert.All(blocks, b => Assert.Equal(2, b.Channels));

        // 4800.6 frames round to 4801, so one more frame is rendered.
        device.AdvanceTo(0.1 + 0.6 / 48000);
        Assert.Equal(4801, device.FramesRendered);
    }

    [Fact]
    public void Null_device_pulls_the_mixer_with_the_wall_clock_until_disposed()
    {
        var rig = new AudioTestRig(openDevice: mixer => new NullAudioDevice(mixer, AudioTestRig.Rate, 2));
        // Ten seconds of sound, so that the source does not end and go back to position 0 while
        // the test polls it.
        var source = rig.AddSource(AudioTestRig.Constant(10 * AudioTestRig.Rate, 0.5f), play: true);

        rig.Device.Start();
        Assert.True(WaitUntil(() => source.TimeSamples > 0), $"The null device did not pull within {PullTimeout.TotalSeconds} s.");
        rig.Device.Dispose();

        var stopped = rig.Mixer.FramesRendered;
        // Long enough for about five more 10 ms blocks if the device were still pulling.
        Thread.Sleep(50);
        Assert.Equal(stopped, rig.Mixer.FramesRendered);
        Assert.Equal(0, stopped % (AudioTestRig.Rate / 100));   // whole 10 ms blocks
    }

    [NeedsFact(Need.SoundServer)]
    public void Raylib_device_plays_a_source_when_a_sound_server_is_present()
    {
        AudioSource? source = null;
        // Where no sound device opens, the stepped one takes its place and the type check below
        // fails the test.
        var rig = new AudioTestRig(openDevice: mixer =>
            RaylibAudioDevice.TryOpen(mixer, AudioTestRig.Rate, 2) ?? (IAudioDevice)new SteppedAudioDevice(mixer, AudioTestRig.Rate, 2));
        var device = Assert.IsType<RaylibAudioDevice>(rig.Device);
        // Closes the device even when an assertion fails, since a second open throws while this
        // one is held.
        using (device)
        {
            source = rig.AddSource(AudioTestRig.Constant(10 * AudioTestRig.Rate, 0.5f), play: true);
            device.Start();
            Assert.True(WaitUntil(() => source.TimeSamples > 0), $"The sound device did not pull the mixer within {PullTimeout.TotalSeconds} s.");
            Assert.True(source.IsPlaying);
            Assert.Throws<InvalidOperationException>(() => RaylibAudioDevice.TryOpen(new AudioMixer(), AudioTestRig.Rate, 2));
        }
        output.WriteLine($"Raylib device pulled {rig.Mixer.FramesRendered} frames.");
    }

    [Fact]
    public void Factory_steps_offline_and_otherwise_opens_a_device_or_warns_and_falls_back()
    {
        var log = new MemoryLog();
        using (var offline = AudioDeviceFactory.Create(new AudioMixer(), 48000, 2, offline: true, log))
            Assert.IsType<SteppedAudioDevice>(offline);

        using var live = AudioDeviceFactory.Create(new AudioMixer(), 48000, 2, offline: false, log);
        // Either outcome passes, as it depends on the machine, but falling back to the null device
        // must leave a warning.
        if (live is NullAudioDevice) Assert.Contains(log.Entries, e => e.Level == LogLevel.Warn);
        else Assert.IsType<RaylibAudioDevice>(live);
        output.WriteLine($"Live device: {live.GetType().Name}");
    }

    private static bool WaitUntil(Func<bool> condition) => Patience.Until(condition, PullTimeout, 10);
}
