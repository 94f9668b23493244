using Velora.Platform.Host;
using Velora.Platform.Logging;

namespace Velora.Desktop;

/// <summary>
/// Host commands from standard input: either read on a background thread into the queue as they come,
/// or, in offline batch mode, all read up front. Use one way or the other, not both.
/// </summary>
/// <param name="inputIsRedirected">False when the input is a terminal, which has no end to read up to.</param>
public sealed class StdinCommandReader(TextReader input, bool inputIsRedirected, ILog log)
{
    private const string Source = "stdin";
    private int used;

    public static StdinCommandReader ForConsole(ILog log)
    {
        if (!StandardInput.IsOwnPipe()) return new(Console.In, Console.IsInputRedirected, log);
        log.Info("Standard input was closed at start; no host commands are read from it.");
        return new(TextReader.Null, inputIsRedirected: true, log);
    }

    /// <summary>
    /// Starts the reading thread. The end of the input ends only the thread, not the program; the thread is a
    /// background one, so it never keeps the program alive.
    /// </summary>
    public void Start(HostCommandQueue queue)
    {
        ClaimInput();
        var thread = new Thread(() => Pump(queue.Enqueue)) { IsBackground = true, Name = "Host commands from stdin" };
        thread.Start();
    }

    /// <summary>Reads the input to its end now and returns its commands in order; none when the input is a terminal.</summary>
    public IReadOnlyList<HostCommand> ReadAllNow()
    {
        ClaimInput();
        var commands = new List<HostCommand>();
        if (inputIsRedirected) HostCommandStream.Pump(input, Source, commands.Add, log);
        return commands;
    }

    private void Pump(Action<HostCommand> accept)
    {
        try
        {
            HostCommandStream.Pump(input, Source, accept, log);
        }
        catch (Exception exception) when (exception is IOException or ObjectDisposedException)
        {
            log.Error($"Stopped reading host commands from stdin: {exception.Message}");
        }
    }

    private void ClaimInput()
    {
        if (Interlocked.Exchange(ref used, 1) != 0) throw new InvalidOperationException("Standard input is already being read for host commands.");
    }
}
