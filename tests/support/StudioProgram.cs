using System.Diagnostics;

namespace Velora.Tests.Support;

/// <summary>Runs the built program as a host would: launch options, commands on stdin, JSON lines on stdout.</summary>
public static class StudioProgram
{
    public sealed record Outcome(int ExitCode, string[] StdoutLines, string Stderr);

    /// <summary>How to start the built program with the repository's assets; options go after.</summary>
    public static ProcessStartInfo StartInfo()
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velora.Desktop.dll"));
        psi.Environment["VELORA_ASSETS"] = RepositoryAssets();
        return psi;
    }

    public static Outcome Run(string stdin, params string[] args) => Run(stdin, args, withoutDisplay: false);

    /// <param name="withoutDisplay">Runs it as on a machine with no display (no DISPLAY, no WAYLAND_DISPLAY).</param>
    public static Outcome Run(string stdin, string[] args, bool withoutDisplay)
    {
        var psi = StartInfo();
        psi.RedirectStandardInput = psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (withoutDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardInput.Write(stdin);
        process.StandardInput.Close();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(true);
            throw new TimeoutException("The program did not finish: " + stderr.Result);
        }
        var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return new Outcome(process.ExitCode, lines, stderr.Result);
    }

    public static string RepositoryAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "fonts"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("The repository's assets folder was not found.");
    }
}
