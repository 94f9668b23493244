/*
 * Starts an external program, drains what it prints while it runs, waits for it to exit and
 * returns the output as text or raw bytes. Both paths go through one start routine and read stderr
 * in the background while the calling thread reads stdout. The checked variants turn a nonzero
 * exit code into an exception that quotes the end of stderr. No state is kept between calls.
 */
using System.Diagnostics;

namespace Velora.Bench;

/// <summary>Runs a command-line tool (ffmpeg, ffprobe) with an argument list, reading both of its outputs to the end.</summary>
public static class Tool
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(string program, params IEnumerable<string> arguments)
    {
        using var process = Start(program, arguments);
        // Both pipes must drain at once: a tool that fills stderr while only stdout is being read
        // would block, and this call would wait on it forever.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return new Result(process.ExitCode, stdout, stderr.Result);
    }

    /// <summary>Like <see cref="Run"/>, but a failure throws with the tool's last words.</summary>
    public static Result RunChecked(string program, params IEnumerable<string> arguments)
    {
        var result = Run(program, arguments);
        if (result.ExitCode != 0) throw Failed(program, result.ExitCode, result.Stderr);
        return result;
    }

    /// <summary>Like <see cref="RunChecked"/> for a tool whose output is binary (raw samples).</summary>
    public static byte[] RunBytesChecked(string program, params IEnumerable<string> arguments)
    {
        using var process = Start(program, arguments);
        var stderr = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        // Copying the base stream bypasses the reader's text decoding, which would corrupt binary
        // samples.
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        if (process.ExitCode != 0) throw Failed(program, process.ExitCode, stderr.Result);
        return output.ToArray();
    }

    /// <summary>
    /// Blank lines are dropped before counting, so they never use up the quota.
    /// </summary>
    public static string Tail(string text, int lines = 8) =>
        string.Join('\n', text.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(lines));

    private static Process Start(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        var process = Process.Start(info) ?? throw new IOException($"{program} could not be started.");
        // A tool that reads its input meets end of file at once instead of waiting for it.
        process.StandardInput.Close();
        return process;
    }

    private static InvalidOperationException Failed(string program, int exitCode, string stderr) =>
        new($"{program} failed (exit code {exitCode}): {Tail(stderr)}");
}
