using System.Diagnostics;
using SkiaSharp;

namespace Velora.Tests.Support;

/// <summary>Small media files made for a test in a temporary folder that goes away with it.</summary>
public sealed class MediaFiles : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("velora-media-").FullName;

    public string Png(string name, int width, int height, SKColor? color = null)
    {
        var path = Path.Combine(Folder, name);
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(color ?? SKColors.OrangeRed);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    public string Bytes(string name, byte[] content)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>An MP3 made by ffmpeg: a sine of the given level (0 to 1) that starts after <paramref name="silence"/> seconds.</summary>
    public string Song(string name, double seconds, double level = 0.5, double silence = 0)
    {
        var path = Path.Combine(Folder, name);
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i",
                     StereoSine(level, silence, seconds), "-b:a", "192k", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg failed: " + err);
        return path;
    }

    /// <summary>Both channels given directly, so no up-mix changes the level.</summary>
    private static string StereoSine(double level, double silence, double seconds)
    {
        var channel = FormattableString.Invariant($"if(gte(t,{silence}),{level}*sin(2*PI*440*t),0)");
        return FormattableString.Invariant($"aevalsrc='{channel}|{channel}':s=48000:d={seconds}");
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
