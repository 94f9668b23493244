using Velora.Platform.Logging;
using Velora.Platform.Runtime;

namespace Velora.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is [Batch.BatchCommand.Name, .. var rest])
            return Batch.BatchCommand.Run(rest, Console.Out, Console.Error, Batch.BatchConsole.ForStderr(), Batch.StudioCommand.Self(), TimeProvider.System);
        if (!ParentWatch.Follow()) return 1;
        NativeHeap.ReturnLargeBlocksToSystem();
        // Before anything native runs: stdout is for host calls only, and every stderr line is a log line.
        using var streams = StandardStreamGuard.Install();
        var log = new Studio.ErrorShowingLog(new TextLog(streams.LogOutput, TimeProvider.System));
        streams.RouteInto(log);
        AppDomain.CurrentDomain.UnhandledException += (_, e) => log.Error("The program failed: " + e.ExceptionObject);
        RaylibLog.RouteInto(log);
        AlsaNoise.Silence();
        if (args is [GalleryCommand.Name, .. var pictures]) return GalleryCommand.Run(pictures, log);
        var parse = LaunchOptions.Parse(args, streams.HostOutput, streams.LogOutput);
        if (parse.Settings is not { } settings) return parse.ExitCode;
        var console = new StudioConsole(streams.HostOutput, log, streams.LogIsTerminal ? streams.LogOutput : null);
        return StudioApp.Run(settings, console);
    }
}
