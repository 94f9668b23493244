/*
 * Builds the audio and non-audio files the decoder tests read, by running ffmpeg once per media
 * file and writing the text and noise files directly. All of it happens in the constructor, so
 * ffmpeg must be on the path, and one failed run fails the fixture. Disposal deletes the whole
 * folder.
 */
using System.Diagnostics;

namespace Velora.Tests.Platform.Audio;

/// <summary>Small media files made with ffmpeg in a temporary folder, once for the test class.</summary>
public sealed class GeneratedMedia : IDisposable
{
    public GeneratedMedia()
    {
        Folder = Directory.CreateTempSubdirectory("velora-audio-").FullName;
        Make("mono.wav", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100:duration=1", "-ac", "1");
        Make("stereo.flac", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000:duration=0.5", "-ac", "2");
        Make("surround.wav", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000:duration=0.5", "-af", "pan=5.1|c0=c0|c1=c0|c2=c0|c3=c0|c4=c0|c5=c0");
        Make("loud-surround.flac", "-f", "lavfi", "-i", "aevalsrc=0.99*sin(2*PI*440*t):s=48000:d=0.5:c=5.1");
        Make("song.mp3", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100:duration=1", "-ac", "2");
        // A duration of zero leaves a WAV file without any samples.
        Make("empty.wav", "-f", "lavfi", "-i", "sine=sample_rate=48000", "-t", "0", "-ac", "1");
        Make("picture.png", "-f", "lavfi", "-i", "color=c=red:s=16x16", "-frames:v", "1");
        File.WriteAllText(Path("notes.txt"), "These are words, not sound.\n");
        var noise = new byte[20_000];
        // The fixed seed gives the same bytes on each run, so the garbage file cannot turn by
        // chance into something else.
        new Random(7).NextBytes(noise);
        File.WriteAllBytes(Path("garbage.mp3"), noise);
    }

    public string Folder { get; }

    /// <summary>
    /// This method hides the framework's Path class within the type, hence the full name in its
    /// body.
    /// </summary>
    public string Path(string name) => System.IO.Path.Combine(Folder, name);

    private void Make(string name, params string[] arguments)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-v", "error", "-y", .. arguments, Path(name)]) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Read to the end before waiting: if ffmpeg filled the pipe while nobody read it, both
        // processes would wait for each other.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make {name}: {error}");
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
