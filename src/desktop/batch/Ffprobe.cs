using System.Diagnostics;

namespace Velora.Desktop.Batch;

/// <summary>Runs ffprobe (or ffmpeg) with an argument list and reads both of its outputs to the end.</summary>
internal static class Ffprobe
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Throws <see cref="IOException"/> when ffprobe is not installed.</summary>
    public static Result Run(params IEnumerable<string> arguments) => Tool("ffprobe", arguments);

    /// <summary>Throws <see cref="IOException"/> when <paramref name="program"/> is not installed.</summary>
    public static Result Tool(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new IOException($"{program} could not be started.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new IOException($"{program} could not be started (is ffmpeg installed?): " + e.Message, e);
        }
        using (process)
        {
            process.StandardInput.Close();
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return new Result(process.ExitCode, stdout, stderr.Result.Trim());
        }
    }

    /// <summary>The file: prefix keeps a name with a colon or a leading dash from reading as a protocol or an option.</summary>
    public static string Input(string path) => "file:" + Path.GetFullPath(path);
}
