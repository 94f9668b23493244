using Velora.Platform.Audio;
using Velora.Platform.Logging;
using Velora.Tests.Support;

namespace Velora.Tests.Visuals;

/// <summary>
/// The real capture path: the sound server's 440 Hz sine source (loaded by ./test under the name in
/// VELORA_TEST_MICROPHONE) captured through parec into the analyzer.
/// </summary>
public sealed class LiveMicrophoneTests
{
    private const float SineHz = 440;

    [Fact]
    public void The_analyzer_hears_the_sine_microphone_within_one_bin_of_its_frequency()
    {
        var name = Environment.GetEnvironmentVariable("VELORA_TEST_MICROPHONE");
        Assert.False(string.IsNullOrEmpty(name), "VELORA_TEST_MICROPHONE is not set: run the tests through ./test, which adds the sine source.");
        var log = new MemoryLog();
        using var microphone = new PulseMicrophone(log);
        var devices = microphone.Devices;
        Assert.Contains(name, devices);
        Assert.DoesNotContain(devices, d => d.EndsWith(".monitor"));

        // A loaded machine may take a while to start parec: more patience than a user is given.
        using var rig = new AnalyzerWorld(a =>
        {
            a.usesMicrophone = true;
            a.inputDeviceNumber = devices.ToList().IndexOf(name);
            a.microphonePatience = (float)Patience.Long.TotalSeconds;
        }, microphone);
        rig.World.Start();
        var readings = new List<float>();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Frames on the virtual clock, real time between them for the capture to come in.
        while (readings.Count < 20 && waited.Elapsed < Patience.Long && rig.Analyzer.usesMicrophone)
        {
            Thread.Sleep(20);
            rig.World.RunFrames(1);
            if (microphone.GetPosition(name) > rig.Analyzer.FFTBins) readings.Add(rig.Analyzer.fFreq);
        }

        Assert.True(rig.Analyzer.usesMicrophone, string.Join(" | ", rig.World.Log.Entries.Select(e => e.Text)));
        Assert.Equal(20, readings.Count);
        var bin = rig.Analyzer.samplerate / (float)rig.Analyzer.FFTBins;
        readings.Sort();
        Assert.InRange(readings[readings.Count / 2], SineHz - bin - 1, SineHz + bin);
        Assert.True(rig.Analyzer.fLoud > 10, $"loudness {rig.Analyzer.fLoud}");
    }
}
