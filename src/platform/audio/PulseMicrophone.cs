using System.Diagnostics;
using Velora.Platform.Files;
using Velora.Platform.Logging;

namespace Velora.Platform.Audio;

/// <summary>
/// Capture through the sound server's own tools: pactl lists the sources and parec records one as raw floats
/// through a pipe. Both speak to PulseAudio and to PipeWire's PulseAudio service, which covers the desktops we run
/// on; a machine with neither (or without the tools) lists no device. Monitors of outputs are not inputs and are
/// left out of the list.
/// </summary>
public sealed class PulseMicrophone(ILog log) : IMicrophone
{
    private static readonly TimeSpan ListPatience = TimeSpan.FromSeconds(3);

    private readonly Dictionary<string, PulseCapture> captures = [];

    public IReadOnlyList<string> Devices => ListSources();

    public AudioClip Start(string? device, bool loop, int lengthSeconds, int frequency)
    {
        if (lengthSeconds < 1) throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, "A capture clip is at least a second long.");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The capture rate must be above 0.");
        End(device);
        var clip = new AudioClip("Microphone", new float[lengthSeconds * frequency], 1, frequency);
        captures[Key(device)] = PulseCapture.Start(device, clip, loop, log);
        return clip;
    }

    public int GetPosition(string? device) => captures.TryGetValue(Key(device), out var capture) ? capture.Position : 0;

    public bool IsRecording(string? device) => captures.TryGetValue(Key(device), out var capture) && capture.IsRecording;

    public void End(string? device)
    {
        if (!captures.Remove(Key(device), out var capture)) return;
        capture.Dispose();
    }

    public void Dispose()
    {
        foreach (var capture in captures.Values) capture.Dispose();
        captures.Clear();
    }

    private static string Key(string? device) => device ?? "";

    /// <summary>The sources pactl names, monitors left out; none when the server or the tool is missing.</summary>
    private List<string> ListSources()
    {
        Process process;
        try
        {
            process = ExternalProgram.Start("pactl", ["list", "short", "sources"], redirectInput: false, "listing microphones (pactl, from pulseaudio-utils)");
        }
        catch (IOException e)
        {
            log.Info("Microphones " + e.Message);
            return [];
        }
        using (process)
        {
            var reading = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ListPatience))
            {
                process.Kill(entireProcessTree: true);
                log.Warn($"Microphones: the sound server did not answer within {ListPatience.TotalSeconds} s; no capture device is listed.");
                return [];
            }
            if (process.ExitCode != 0) return [];
            return reading.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(line => line.Split('\t'))
                .Where(fields => fields.Length >= 2 && !fields[1].EndsWith(".monitor", StringComparison.Ordinal))
                .Select(fields => fields[1])
                .ToList();
        }
    }
}
