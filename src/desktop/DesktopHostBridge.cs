using System.Buffers;
using System.Text;
using System.Text.Json;
using Velora.Platform.Host;

namespace Velora.Desktop;

/// <summary>
/// The host as seen from the desktop: the intent carries the launch extras, and each call on the activity
/// becomes one JSON line {"call":…,"arg":…} on stdout for the program that started us.
/// </summary>
public sealed class DesktopHostBridge : IHostBridge
{
    /// <summary>The host methods that exist; calling any other fails as a missing method would.</summary>
    public static readonly IReadOnlySet<string> Methods = new HashSet<string>(StringComparer.Ordinal) { "SaveVideo", "ErrorFromVelora" };

    private readonly Activity activity;

    public DesktopHostBridge(IReadOnlyDictionary<string, string> extras, bool authoring, TextWriter stdout)
    {
        activity = new Activity(new Dictionary<string, string>(extras, StringComparer.Ordinal), stdout, (method, argument) => Called?.Invoke(method, argument));
        IsAuthoringEnvironment = authoring;
    }

    public bool IsAuthoringEnvironment { get; }

    /// <summary>Raised after each call on the activity has been written, on the calling thread (main or recorder).</summary>
    public event Action<string, string>? Called;

    public IHostActivity GetCurrentActivity() => activity;

    private sealed class Activity(Dictionary<string, string> extras, TextWriter stdout, Action<string, string> called)
        : IHostActivity, IHostIntent, IHostExtras
    {
        // A host call may come from any thread (the stop path, a display lost); each line must reach stdout whole.
        private readonly Lock gate = new();

        public IHostIntent GetIntent() => this;

        public IHostExtras GetExtras() => this;

        public bool HasExtra(string key) => extras.ContainsKey(key);

        public string? GetString(string key) => extras.GetValueOrDefault(key);

        public void Call(string method, string argument)
        {
            if (!Methods.Contains(method)) throw new MissingMethodException("host activity", method);

            var line = CallLine(method, argument);
            lock (gate)
            {
                stdout.Write(line);
                stdout.Write('\n');
                stdout.Flush();
            }
            called(method, argument);
        }

        // Written field by field so "call" always comes first.
        private static string CallLine(string method, string argument)
        {
            var buffer = new ArrayBufferWriter<byte>();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("call", method);
                json.WriteString("arg", argument);
                json.WriteEndObject();
            }

            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
    }
}
