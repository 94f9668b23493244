using Velora.Platform.Host;

namespace Velora.Tests.Support;

/// <summary>A host that starts the scene with given extras and records the calls made on it.</summary>
public sealed class FakeHost(IReadOnlyDictionary<string, string>? extras = null, bool authoring = false) : IHostBridge, IHostActivity, IHostIntent, IHostExtras
{
    private readonly Dictionary<string, string> extras = new(extras ?? new Dictionary<string, string>());
    private readonly List<(string Method, string Argument)> calls = [];

    public bool IsAuthoringEnvironment { get; } = authoring;

    /// <summary>When false, fetching the activity fails, as when the host has gone away.</summary>
    public bool Reachable { get; set; } = true;

    /// <summary>The keys asked with HasExtra, in order.</summary>
    public List<string> ExtrasAsked { get; } = [];

    public IReadOnlyList<(string Method, string Argument)> Calls { get { lock (calls) return calls.ToArray(); } }

    public IEnumerable<string> Errors => Calls.Where(c => c.Method == "ErrorFromVelora").Select(c => c.Argument);

    public IHostActivity GetCurrentActivity() => Reachable ? this : throw new InvalidOperationException("The host activity is gone.");

    public IHostIntent GetIntent() => this;

    public void Call(string method, string argument)
    {
        lock (calls) calls.Add((method, argument));
    }

    public bool HasExtra(string key)
    {
        ExtrasAsked.Add(key);
        return extras.ContainsKey(key);
    }

    public IHostExtras GetExtras() => this;

    public string? GetString(string key) => extras.GetValueOrDefault(key);
}
