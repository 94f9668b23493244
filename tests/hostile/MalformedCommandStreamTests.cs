/*
 * Runs raw byte streams through the host's command reader and checks what remains in the settings
 * store and the log. Each row of the table is decoded by a reader, split into commands that are
 * queued on the studio's world, and delivered when the host loop runs frames. The test then
 * compares the stored entries with the row's expected ones and counts the logged errors. Nothing
 * reaches the store until frames run, so pumping has to come before the loop and the checks after
 * it.
 */
using System.Text;
using Velora.Desktop;
using Velora.Platform.Logging;
using Velora.Tests.Support;

namespace Velora.Tests.Hostile;

/// <summary>
/// Streams of command lines a broken or hostile host may send, read and delivered as the desktop host does it:
/// each bad line is logged and skipped, the good lines around it take effect, and the store ends as expected.
/// </summary>
[Collection(StudioCollection.Name)]
public sealed class MalformedCommandStreamTests
{
    private const string T = "TalkToAndroid ";

    /// <summary>Name, the bytes of the stream (UTF-8 unless it holds invalid bytes), the entries the store must end with ("KEY=value|..."), and how many error lines at least.</summary>
    public static TheoryData<string, byte[], string, int> Streams => new()
    {
        { "empty", [], "", 0 },
        { "blank lines", Text("\n\n   \n\t\n"), "", 0 },
        { "no operation", Text("TalkToAndroid\n"), "", 1 },
        { "carriage returns", Text(T + "SelectTheme Solo\r\n"), "THEME_NAME=Solo", 0 },
        { "unknown object", Text("Nobody SelectTheme Solo\n"), "", 1 },
        { "unknown operation", Text(T + "Explode now\n"), "", 1 },
        { "object in other letter case", Text("talktoandroid SelectTheme Solo\n"), "", 1 },
        { "JSON command", Text("""{"object":"TalkToAndroid","operation":"SelectTheme","arg":"Blinker"}""" + "\n"), "THEME_NAME=Blinker", 0 },
        { "cut-off JSON", Text("""{"object":"TalkToAndroid","oper""" + "\n"), "", 1 },
        { "JSON number argument", Text("""{"object":"TalkToAndroid","operation":"SelectEffect","arg":3}""" + "\n"), "", 1 },
        { "JSON field twice", Text("""{"object":"TalkToAndroid","operation":"SelectTheme","arg":"Solo","arg":"Blinker"}""" + "\n"), "", 1 },
        { "JSON unknown field", Text("""{"object":"TalkToAndroid","operation":"SelectTheme","argument":"Solo"}""" + "\n"), "", 1 },
        { "JSON array", Text("[\"TalkToAndroid\",\"SelectTheme\"]\n"), "", 1 },
        { "JSON lone surrogate", Text("""{"object":"TalkToAndroid","operation":"SelectTheme","arg":"\ud800"}""" + "\n"), "", 1 },
        { "line over the limit, then a good one", Text(T + "SelectTheme " + new string('x', 70_000) + "\n" + T + "SelectTheme Solo\n"), "THEME_NAME=Solo", 1 },
        { "invalid UTF-8", [.. Encoding.UTF8.GetBytes(T + "SelectTheme So"), 0xC3, 0x28, (byte)'\n'], "THEME_NAME=So\uFFFD(", 0 },
        { "NUL in the argument", Text(T + "SelectTheme So\0lo\n"), "THEME_NAME=So\0lo", 0 },
        { "effect id past 32 bits", Text(T + "SelectEffect Neon_2147483647\n"), "", 1 },
        { "effect number past 64 bits", Text(T + "SelectEffect Neon_99999999999999999999\n"), "", 1 },
        { "effect without number", Text(T + "SelectEffect Neon\n"), "", 1 },
        { "negative effect number", Text(T + "SelectEffect Neon_-3\n"), "EFFECT_NAME=17", 0 },
        { "quality that is no number", Text(T + "SaveVideo best\n"), "", 1 },
        { "song with an empty path", Text(T + "SetSong \n"), "", 1 },   // it does not load, so it is not stored
        { "garbage between good lines", [.. Text(T + "SelectTheme Solo\n"), .. Noise(3000), .. Text("\n" + T + "SelectTheme BW Zoom\n")], "THEME_NAME=BW Zoom", 1 },
        { "no line end at the end", Text(T + "ShowFrame None"), "FRAME_NAME=None|IS_FRAME=False", 0 },
    };

    /// <summary>
    /// The error count is a minimum, except that zero also demands a log without errors, apart from
    /// those that start with "The song".
    /// </summary>
    [Theory, MemberData(nameof(Streams))]
    public void Bad_lines_are_logged_and_skipped_and_the_good_ones_take_effect(string name, byte[] stream, string expected, int errors)
    {
        using var studio = new Studio();
        var loop = studio.HostLoop();

        // This encoding replaces invalid bytes instead of throwing, so 0xC3 0x28 reaches the
        // command as U+FFFD followed by "(".
        using var reader = new StreamReader(new MemoryStream(stream), new UTF8Encoding(false));
        HostCommandStream.Pump(reader, "test", studio.World.Commands.Enqueue, studio.World.Log);
        // Pump only queues the commands; these frames deliver them.
        for (var i = 0; i < 5; i++) loop.RunFrame();
        // A song loads over several frames and its failure is known only at the end, so the store
        // and log are read after loading stops.
        FramesUntil.Run(loop.RunFrame, () => !studio.Controller.IsLoadingMedia);

        // "FRAME_NAME=None|IS_FRAME=False" becomes two entries. Splitting at the first "=" only
        // leaves any later one in the value, and an empty text means that no composition entry may
        // be stored.
        var want = expected.Length == 0 ? [] : expected.Split('|').Select(e => e.Split('=', 2)).ToDictionary(kv => kv[0], kv => (object)kv[1]);
        // Composition keys are kept even when not expected, so a bad line that stored one fails
        // the comparison; other unexpected entries are ignored.
        Assert.Equal(want, studio.Prefs.Snapshot().Where(e => want.ContainsKey(e.Key) || IsComposition(e.Key)).ToDictionary());
        Assert.True(studio.World.Log.Entries.Count(e => e.Level == LogLevel.Error) >= errors, name);
        if (errors == 0) Assert.DoesNotContain(studio.World.Log.Entries, e => e.Level == LogLevel.Error && !e.Text.StartsWith("The song"));
    }

    /// <summary>
    /// The keys that the commands in these streams could write by mistake.
    /// </summary>
    private static bool IsComposition(string key) =>
        key is TalkToAndroid.themeKey or TalkToAndroid.effectKey or TalkToAndroid.songKey or TalkToAndroid.frameKey or TalkToAndroid.isFrameActive;

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The fixed seed gives the same bytes on each run. Line ends become "x" so that the noise
    /// stays one line and cannot break into several.
    /// </summary>
    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(5).NextBytes(bytes);
        for (var i = 0; i < bytes.Length; i++)
            if (bytes[i] is (byte)'\n' or (byte)'\r') bytes[i] = (byte)'x';
        return bytes;
    }
}
