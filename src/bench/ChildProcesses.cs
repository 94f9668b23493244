using System.Globalization;

namespace Velora.Bench;

/// <summary>The live child processes of a process, from /proc.</summary>
public static class ChildProcesses
{
    public static IEnumerable<int> Of(int process)
    {
        var children = new List<int>();
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{process}/task"))
            {
                var listed = File.ReadAllText(Path.Combine(task, "children"));
                children.AddRange(listed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => int.Parse(p, CultureInfo.InvariantCulture)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return children;
    }

    /// <summary>Its children, theirs, and so on: an export's drawing processes and the decoders they start.</summary>
    public static List<int> Below(int process)
    {
        var found = new List<int>();
        var next = new Queue<int>(Of(process));
        while (next.TryDequeue(out var child))
        {
            found.Add(child);
            foreach (var grandchild in Of(child)) next.Enqueue(grandchild);
        }
        return found;
    }

    /// <summary>
    /// What a process below an export is, from its command line. A child just forked still shows its parent's until
    /// it runs its own program, so one that looks like nothing in particular is worth asking again.
    /// </summary>
    public static ProcessKind KindOf(int process)
    {
        string line;
        try { line = File.ReadAllText($"/proc/{process}/cmdline"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ProcessKind.Other; }
        if (line.Contains("libx264", StringComparison.Ordinal)) return ProcessKind.Encoder;
        // The option, whole: "--drawers" is the export's own.
        return line.Contains("\0--drawer\0", StringComparison.Ordinal) ? ProcessKind.Drawer : ProcessKind.Other;
    }
}

/// <summary>The processes an export starts: the video encoder, drawing processes of the same program, and the rest (decoders).</summary>
public enum ProcessKind
{
    Other,
    Encoder,
    Drawer,
}
