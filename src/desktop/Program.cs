namespace Velora.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is [Batch.BatchCommand.Name, .. var rest])
            return Batch.BatchCommand.Run(rest, Console.Out, Console.Error, Batch.BatchConsole.ForStderr(), Batch.StudioCommand.Self(), TimeProvider.System);
        var parse = LaunchOptions.Parse(args, Console.Out, Console.Error);
        return parse.Settings is { } settings ? StudioApp.Run(settings) : parse.ExitCode;
    }
}
