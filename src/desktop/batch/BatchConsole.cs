namespace Velora.Desktop.Batch;

/// <summary>
/// The batch's voice on stderr: a line for each job that ends, and on a terminal a status line under them that
/// is redrawn in place (done, failed, running, waiting and the time left).
/// </summary>
public sealed class BatchConsole(TextWriter writer, bool isTerminal)
{
    private readonly Lock gate = new();
    private string status = "";

    public static BatchConsole ForStderr() => new(Console.Error, !Console.IsErrorRedirected);

    public void Say(string text)
    {
        lock (gate)
        {
            if (isTerminal && status.Length > 0) writer.Write("\r" + new string(' ', status.Length) + "\r");
            writer.WriteLine("batch: " + text);
            if (isTerminal) writer.Write(status);
            writer.Flush();
        }
    }

    public void Status(string text)
    {
        if (!isTerminal) return;
        lock (gate)
        {
            if (text == status) return;
            var padded = text.PadRight(status.Length);
            writer.Write("\r" + padded);
            status = text;
            writer.Flush();
        }
    }

    /// <summary>Leaves the last status on its own line.</summary>
    public void End()
    {
        if (!isTerminal) return;
        lock (gate)
        {
            if (status.Length > 0) writer.WriteLine();
            status = "";
            writer.Flush();
        }
    }
}
