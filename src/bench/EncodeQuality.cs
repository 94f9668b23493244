using System.Globalization;
using System.Text.RegularExpressions;
using Velora.Platform.Recording;

namespace Velora.Bench;

/// <summary>How close an encode is to its lossless reference: PSNR (dB, all planes) and SSIM (all planes, 1 is identical).</summary>
public sealed record QualityResult(string Preset, int Width, int Height, int Bitrate, double Psnr, double Ssim, long FileBytes,
    double EncodeFramesPerSecond);

/// <summary>
/// Compares an encoded recording with the raw frames it was made from, using ffmpeg's psnr and ssim filters. The
/// reference goes through the recorder's own conversion to 4:2:0, so only the encoder's loss counts.
/// </summary>
public static partial class EncodeQuality
{
    public static (double Psnr, double Ssim) Compare(string encoded, RawFrameFile reference, int frameRate)
    {
        var planar = Path.ChangeExtension(reference.Path, ".yuv");
        WritePlanar(reference, planar);
        try { return Compare(encoded, planar, reference.Width, reference.Height, frameRate); }
        finally { File.Delete(planar); }
    }

    /// <summary>Against I420 frames in a file; an encode longer than the file is compared over the file's length.</summary>
    public static (double Psnr, double Ssim) Compare(string encoded, string planar, int width, int height, int frameRate)
    {
        var result = Tool.RunChecked("ffmpeg",
            "-hide_banner", "-nostats", "-nostdin",
            "-i", encoded,
            "-f", "rawvideo", "-pix_fmt", "yuv420p", "-video_size", $"{width}x{height}",
            "-framerate", frameRate.ToString(CultureInfo.InvariantCulture), "-i", planar,
            "-lavfi", "[1:v]split[r1][r2];[0:v]split[d1][d2];[d1][r1]ssim=shortest=1;[d2][r2]psnr=shortest=1",
            "-f", "null", "-");
        return (Number(PsnrLine().Match(result.Stderr), "PSNR"), Number(SsimLine().Match(result.Stderr), "SSIM"));
    }

    /// <summary>The frames converted to I420 as the recorder converts them, one after another.</summary>
    public static void WritePlanar(RawFrameFile reference, string path)
    {
        var converter = new I420Converter(reference.Width, reference.Height);
        var rgba = new byte[converter.InputBytes];
        var planar = new byte[converter.OutputBytes];
        using var input = File.OpenRead(reference.Path);
        using var output = File.Create(path);
        for (var i = 0; i < reference.Frames; i++)
        {
            input.ReadExactly(rgba);
            converter.Convert(rgba, planar);
            output.Write(planar);
        }
    }

    private static double Number(Match match, string what)
    {
        if (!match.Success) throw new InvalidOperationException($"ffmpeg printed no {what} summary.");
        // A perfect match prints "inf".
        return match.Groups[1].Value == "inf" ? double.PositiveInfinity : double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"PSNR y:.* average:([0-9.]+|inf)")]
    private static partial Regex PsnrLine();

    [GeneratedRegex(@"SSIM Y:.* All:([0-9.]+)")]
    private static partial Regex SsimLine();
}
