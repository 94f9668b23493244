namespace Velora.Desktop.Batch;

/// <summary>
/// Held while a job runs, so a second run of the same line (a resubmitted array task, a batch started twice)
/// leaves the first one's export alone. The lock file is opened with no sharing, which .NET takes as an exclusive
/// flock on Linux: the system drops it when the holder ends, however it ends. Lock files stay: removing one while
/// another run waits to open it would let two runs hold two different files.
/// </summary>
public sealed class OutputLock : IDisposable
{
    private readonly FileStream stream;

    private OutputLock(FileStream stream) => this.stream = stream;

    /// <summary>Null when another run holds the output now.</summary>
    public static OutputLock? TryTake(BatchFolder folder, string output)
    {
        var path = LockPath(folder, output);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            return new OutputLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    /// <summary>Whether a run holds the output's lock at this moment, for a report of what is running.</summary>
    public static bool IsHeld(BatchFolder folder, string output)
    {
        if (!File.Exists(LockPath(folder, output))) return false;
        using var taken = TryTake(folder, output);
        return taken is null;
    }

    private static string LockPath(BatchFolder folder, string output) => Path.Combine(folder.Path, "locks", BatchFolder.OutputKey(output) + ".lock");

    public void Dispose() => stream.Dispose();
}
