using System.Text.RegularExpressions;

namespace Velora.Desktop.Studio;

/// <summary>
/// What the studio tells the person in words: errors the scene reported to the host or logged, and the panel's own.
/// One message shows at a time, the newest, as a plain sentence: exception type names, a scheduler's "Task …
/// failed:" and a decoder's own output are left to the log.
/// </summary>
public sealed partial class StudioMessages
{
    private readonly Lock gate = new();
    private string? current;

    /// <summary>May be called from any thread (the recorder reports from its own).</summary>
    public void Add(string message)
    {
        var plain = Plain(message);
        if (plain.Length == 0) return;
        lock (gate) current = plain;
    }

    /// <summary>The newest message, or null when there is none or it was dismissed.</summary>
    public string? Current { get { lock (gate) return current; } }

    public void Clear() { lock (gate) current = null; }

    /// <summary>Takes <paramref name="message"/> away if it is the one showing, once it no longer holds.</summary>
    public void Withdraw(string message)
    {
        var plain = Plain(message);
        lock (gate)
            if (current == plain) current = null;
    }

    public void OnLoggedError(string text) => Add(text);

    /// <summary>A host call seen on the way out: errors become messages.</summary>
    public void OnHostCall(string method, string argument)
    {
        if (method == "ErrorFromVelora") Add(argument);
    }

    /// <summary>The first line of <paramref name="text"/> without what only a developer reads, ending as a sentence ends.</summary>
    public static string Plain(string text)
    {
        var line = text.Split('\n', 2)[0].Trim();
        line = TaskPrefix().Replace(line, "");
        line = ExceptionName().Replace(line, "");
        line = DecoderTag().Replace(line, "").Trim();
        // The host's "Effect Error " and the like: a context, then the reason.
        var context = HostContext().Match(line);
        if (context.Success) line = $"{context.Groups["what"].Value} failed: {context.Groups["why"].Value}";
        line = line.TrimEnd(':', ' ');
        if (line.Length == 0) return "";
        line = char.ToUpperInvariant(line[0]) + line[1..];
        return line[^1] is '.' or '!' or '?' ? line : line + ".";
    }

    [GeneratedRegex(@"^Task \w+ failed: ")]
    private static partial Regex TaskPrefix();

    [GeneratedRegex(@"\b(?:[A-Za-z_]\w*\.)*[A-Z]\w*Exception(?: \(0x[0-9A-Fa-f]+\))?:\s*")]
    private static partial Regex ExceptionName();

    /// <summary>ffmpeg's "[mp3 @ 0x55d…] " and what follows it on the line.</summary>
    [GeneratedRegex(@"\[[\w\-]+ @ 0x[0-9a-fA-F]+\].*$")]
    private static partial Regex DecoderTag();

    [GeneratedRegex(@"^(?<what>[A-Z][A-Za-z ]*?) Error (?<why>\S.*)$")]
    private static partial Regex HostContext();
}
