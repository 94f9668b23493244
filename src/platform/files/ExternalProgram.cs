using System.ComponentModel;
using System.Diagnostics;

namespace Velora.Platform.Files;

/// <summary>Starts an installed program with an argument list (never a shell string) and its pipes redirected.</summary>
internal static class ExternalProgram
{
    /// <summary>
    /// Starts <paramref name="program"/> with standard output and error redirected, and standard input too when
    /// <paramref name="redirectInput"/>. One that cannot run (not installed, say) throws <see cref="IOException"/>
    /// saying that <paramref name="neededFor"/> needs it.
    /// </summary>
    public static Process Start(string program, IEnumerable<string> arguments, bool redirectInput, string neededFor)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardInput = redirectInput,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        try
        {
            return Process.Start(info) ?? throw new IOException($"'{program}' did not start.");
        }
        catch (Win32Exception e)
        {
            throw new IOException($"Cannot run '{program}' ({e.Message}); {neededFor} needs it installed and on the PATH.", e);
        }
    }
}
