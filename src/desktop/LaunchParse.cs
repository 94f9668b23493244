using System.Diagnostics.CodeAnalysis;

namespace Velora.Desktop;

/// <summary>The outcome of reading the command line: settings to run with, or an exit code to return at once.</summary>
public sealed class LaunchParse
{
    private LaunchParse(LaunchSettings? settings, int exitCode)
    {
        Settings = settings;
        ExitCode = exitCode;
    }

    public LaunchSettings? Settings { get; }

    /// <summary>The process exit code when there is nothing to run (0 after help, 2 after a usage error).</summary>
    public int ExitCode { get; }

    [MemberNotNullWhen(true, nameof(Settings))]
    public bool ShouldRun => Settings is not null;

    public static LaunchParse Run(LaunchSettings settings) => new(settings, 0);

    public static LaunchParse Exit(int exitCode) => new(null, exitCode);
}
