/*
 * Builds a temporary folder of media fixtures in the constructor: Make has ffmpeg synthesize
 * files, Write stores bytes directly, and the last steps add a directory, a named pipe and two
 * symbolic links under media-like names. Order matters, because song.mp3 must exist before its
 * copies and its cut half are made from it. Callers turn a fixture name into a full path with
 * Path, and Dispose deletes the folder with all it holds.
 */
using System.Diagnostics;
using SkiaSharp;
using Velora.Tests.Platform.Requests;

namespace Velora.Tests.Hostile;

/// <summary>
/// Songs and pictures a hostile or unlucky user may name, made once per test class in a temporary folder: good
/// files of many kinds, damaged ones, files that are something else, and paths that are no file at all.
/// </summary>
public sealed class HostileMedia : IDisposable
{
    public HostileMedia()
    {
        Folder = Directory.CreateTempSubdirectory("velora-hostile-").FullName;
        Make("song.mp3", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=44100:duration=1", "-ac", "2");
        Make("mono.wav", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=8000:duration=1", "-ac", "1");
        Make("surround.flac", "-f", "lavfi", "-i", "aevalsrc=0.99*sin(2*PI*440*t):s=48000:d=1:c=5.1");
        Make("silence.ogg", "-f", "lavfi", "-i", "anullsrc=r=48000:cl=stereo", "-t", "1");
        Make("with-video.mp4", "-f", "lavfi", "-i", "testsrc2=s=64x64:d=1", "-f", "lavfi", "-i", "sine=duration=1", "-shortest");
        Make("video-only.mp4", "-f", "lavfi", "-i", "testsrc2=s=64x64:d=1");
        Write("song spaced ü.mp3", File.ReadAllBytes(Path("song.mp3")));
        Write("-dash.mp3", File.ReadAllBytes(Path("song.mp3")));
        var mp3 = File.ReadAllBytes(Path("song.mp3"));
        Write("half.mp3", mp3[..(mp3.Length / 2)]);
        Write("empty.mp3", []);
        Write("words.mp3", "These are words, not sound.\n"u8.ToArray());
        Write("noise.mp3", Noise(20_000));

        Write("picture.png", PictureFiles.Solid(64, 48, SKColors.Orange));
        Write("picture.jpg", PictureFiles.Solid(64, 48, SKColors.Orange, SKEncodedImageFormat.Jpeg));
        Write("picture.webp", PictureFiles.Solid(64, 48, SKColors.Orange, SKEncodedImageFormat.Webp));
        Make("picture.gif", "-f", "lavfi", "-i", "color=c=orange:s=64x48", "-frames:v", "1");
        Make("picture.bmp", "-f", "lavfi", "-i", "color=c=orange:s=64x48", "-frames:v", "1");
        Write("dot.png", PictureFiles.Solid(1, 1, SKColors.Orange));
        Write("strip.png", PictureFiles.Solid(1, 4000, SKColors.Orange));
        var png = PictureFiles.Solid(200, 200, SKColors.Orange);
        Write("half.png", png[..(png.Length / 2)]);
        Write("empty.png", []);
        Write("words.png", "not a picture"u8.ToArray());
        Write("noise.png", Noise(20_000));
        Write("huge-header.png", PictureFiles.PngHeaderOnly(20000, 20000));

        Directory.CreateDirectory(Path("folder.mp3"));
        // Opening a named pipe for reading blocks until something opens it for writing, and
        // nothing here does, so a loader that simply opens this path would hang.
        Mkfifo(Path("pipe.mp3"));
        File.CreateSymbolicLink(Path("link.mp3"), Path("song.mp3"));
        // No step writes nowhere.png, so the link exists while its target does not.
        File.CreateSymbolicLink(Path("dangling.png"), Path("nowhere.png"));
    }

    public string Folder { get; }

    /// <summary>
    /// A name that starts with a slash is passed through unchanged, so tests can also name absolute
    /// paths outside the folder. The framework class needs its full name here because this method
    /// hides it.
    /// </summary>
    public string Path(string name) => name.StartsWith('/') ? name : System.IO.Path.Combine(Folder, name);

    private void Write(string name, byte[] content) => File.WriteAllBytes(Path(name), content);

    /// <summary>
    /// The fixed seed gives the same bytes on every run with the same runtime, so a failure on
    /// noise can be repeated.
    /// </summary>
    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(13).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The output path goes last, where ffmpeg expects it, after the options that describe the
    /// inputs.
    /// </summary>
    private void Make(string name, params string[] arguments) => Run("ffmpeg", ["-v", "error", "-y", .. arguments, Path(name)]);

    private static void Mkfifo(string path) => Run("mkfifo", [path]);

    private static void Run(string program, string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Standard error is drained before waiting for the exit. The other way round, a child that
        // filled the pipe would block on writing while this side waited for it to end.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {error}");
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
