namespace Velora.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parse = LaunchOptions.Parse(args, Console.Out, Console.Error);
        return parse.Settings is { } settings ? StudioApp.Run(settings) : parse.ExitCode;
    }
}
