using System.Globalization;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;

namespace Velora.Tests.Platform.Prefs;

/// <summary>
/// The child process of the crash test: saves in a loop until it is killed. Every save writes the counter and
/// the same counter into the mirror keys, so a torn save shows up as keys that disagree.
/// </summary>
internal static class CrashWriter
{
    public const string DatabaseVariable = "VELORA_PREFS_CRASH_DB";
    public const string ReadyLine = "saving";
    public static readonly string[] TextMirrors = ["mirror text a", "mirror text b"];
    public const string IntMirror = "mirror int";
    public const string Counter = "counter";

    public static void Run(string databasePath)
    {
        using var store = new SqlitePreferenceStore(databasePath, new TextLog(Console.Error, TimeProvider.System), TimeProvider.System);
        for (var counter = store.GetInt(Counter) + 1; ; counter++)
        {
            store.SetInt(Counter, counter);
            foreach (var key in TextMirrors) store.SetString(key, MirrorText(counter));
            store.SetInt(IntMirror, counter);
            store.Save();
            if (counter % 20 == 1) Console.WriteLine(ReadyLine);
        }
    }

    /// <summary>Long enough that one save spans several database pages.</summary>
    public static string MirrorText(int counter) => string.Concat(Enumerable.Repeat(counter.ToString(CultureInfo.InvariantCulture) + ";", 1500));
}
