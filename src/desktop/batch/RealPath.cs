namespace Velora.Desktop.Batch;

/// <summary>
/// A path with every symbolic link in it followed and every "." and ".." taken as the system takes them: after
/// the link before it, not by cutting text. Two names of one file come out equal. The part of the path that does
/// not exist yet is kept as written, so an output that is still to be made has a real path too.
/// </summary>
public static class RealPath
{
    /// <summary>Linux gives up after 40 links in one lookup; a loop of links ends the same way.</summary>
    private const int MostLinks = 40;

    /// <param name="folder">Where a relative <paramref name="path"/> starts.</param>
    /// <exception cref="IOException">The path runs through a loop of links.</exception>
    public static string Of(string path, string folder)
    {
        var links = 0;
        return Walk("/", Parts(Path.Combine(folder, path)), ref links);
    }

    private static string Walk(string start, IEnumerable<string> parts, ref int links)
    {
        var current = start;
        var missing = false;
        foreach (var part in parts)
        {
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? "/";
                continue;
            }
            var next = Path.Join(current, part);
            if (!missing && new FileInfo(next) is { LinkTarget: { } target })
            {
                if (++links > MostLinks) throw new IOException($"{next} runs through a loop of links.");
                // A relative target counts from the link's own folder.
                current = target.StartsWith('/') ? Walk("/", Parts(target), ref links) : Walk(current, Parts(target), ref links);
                continue;
            }
            missing = missing || !Path.Exists(next);
            current = next;
        }
        return current;
    }

    private static string[] Parts(string path) => path.Split('/', StringSplitOptions.RemoveEmptyEntries);
}
