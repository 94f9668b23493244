using System.Globalization;
using System.Text.RegularExpressions;

namespace Velora.Bench;

/// <summary>How close an encode is to its lossless reference: PSNR (dB, all planes) and SSIM (all planes, 1 is identical).</summary>
public sealed record QualityResult(string Preset, double Psnr, double Ssim, long FileBytes, double EncodeFramesPerSecond);

/// <summary>
/// Compares an encoded recording with the raw frames it was made from, using ffmpeg's psnr and ssim filters. The
/// reference goes through the same conversion to 4:2:0 as the recording does, so only the encoder's loss counts.
/// </summary>
public static partial class EncodeQuality
{
    public static (double Psnr, double Ssim) Compare(string encoded, RawFrameFile reference, int frameRate)
    {
        var result = Tool.RunChecked("ffmpeg",
            "-hide_banner", "-nostats", "-nostdin",
            "-i", encoded,
            "-f", "rawvideo", "-pix_fmt", "rgba", "-video_size", $"{reference.Width}x{reference.Height}",
            "-framerate", frameRate.ToString(CultureInfo.InvariantCulture), "-i", reference.Path,
            "-lavfi", "[1:v]scale=out_color_matrix=bt709:out_range=tv,format=yuv420p,vflip,split[r1][r2];[0:v]split[d1][d2];[d1][r1]ssim;[d2][r2]psnr",
            "-f", "null", "-");
        return (Number(PsnrLine().Match(result.Stderr), "PSNR"), Number(SsimLine().Match(result.Stderr), "SSIM"));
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
