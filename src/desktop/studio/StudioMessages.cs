namespace Velora.Desktop.Studio;

/// <summary>What the studio tells the person in words: errors the scene reported to the host or logged, and the panel's own.</summary>
public sealed class StudioMessages
{
    private const int Kept = 3;
    private readonly Lock gate = new();
    private readonly List<string> messages = [];

    /// <summary>May be called from any thread (the recorder reports from its own).</summary>
    public void Add(string message)
    {
        lock (gate)
        {
            messages.Remove(message);
            messages.Add(message);
            if (messages.Count > Kept) messages.RemoveAt(0);
        }
    }

    public IReadOnlyList<string> Current { get { lock (gate) return messages.ToArray(); } }

    public void Clear() { lock (gate) messages.Clear(); }

    /// <summary>An error line of the log, without the scheduler's "Task … failed: " in front of the reason.</summary>
    public void OnLoggedError(string text) =>
        Add(System.Text.RegularExpressions.Regex.Replace(text, @"^Task \w+ failed: ", ""));

    /// <summary>A host call seen on the way out: errors become messages.</summary>
    public void OnHostCall(string method, string argument)
    {
        if (method == "ErrorFromVelora") Add(argument);
    }
}
