/*
 * Runs a script under bash to its end and hands back its exit code with both output streams as
 * text.
 */
using System.Diagnostics;

namespace Velora.Tests.Scripts;

/// <summary>One run of a shell script of the repository, with what it printed.</summary>
internal sealed record Script(int ExitCode, string Stdout, string Stderr)
{
    public static Script Run(string script, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(script);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            // A null value takes an inherited variable away, which an empty one would not.
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background: a script that filled its pipe while this
        // side waited on standard output would block both.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return new Script(p.ExitCode, stdout, stderr.GetAwaiter().GetResult());
    }
}
