using System.Diagnostics;

namespace Velora.Bench;

/// <summary>Runs a command-line tool (ffmpeg, ffprobe) with an argument list, reading both of its outputs to the end.</summary>
public static class Tool
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(string program, params IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        using var process = Process.Start(info) ?? throw new IOException($"{program} could not be started.");
        process.StandardInput.Close();
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return new Result(process.ExitCode, stdout, stderr.Result);
    }

    /// <summary>Like <see cref="Run"/>, but a failure throws with the tool's last words.</summary>
    public static Result RunChecked(string program, params IEnumerable<string> arguments)
    {
        var result = Run(program, arguments);
        if (result.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed (exit code {result.ExitCode}): {Tail(result.Stderr)}");
        return result;
    }

    public static string Tail(string text, int lines = 8) =>
        string.Join('\n', text.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(lines));
}
