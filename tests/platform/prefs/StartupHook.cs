using Velora.Tests.Platform.Prefs;

/// <summary>
/// Lets the crash test run this assembly as a child process: a test assembly's own Main is generated and
/// empty, so the child is started with `dotnet exec` and DOTNET_STARTUP_HOOKS naming this assembly, and the
/// runtime calls <see cref="Initialize"/> before that Main. Does nothing unless the crash test asked for it.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var databasePath = Environment.GetEnvironmentVariable(CrashWriter.DatabaseVariable);
        if (databasePath is not null) CrashWriter.Run(databasePath);
    }
}
