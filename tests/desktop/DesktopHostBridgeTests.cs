/*
 * Checks the desktop bridge that answers like an Android activity: launch extras are read back
 * through an intent, and calls on the activity come out as JSON lines on a text writer. xUnit
 * builds a new instance for each test, so the bridge and the writer the constructor hands it start
 * fresh, and a test can compare the writer's whole content.
 */
using System.Text.Json;
using Velora.Desktop;

namespace Velora.Tests.Desktop;

public class DesktopHostBridgeTests
{
    private readonly StringWriter stdout = new();
    private readonly DesktopHostBridge bridge;

    public DesktopHostBridgeTests()
    {
        bridge = new DesktopHostBridge(new Dictionary<string, string> { ["song"] = "/a.mp3", ["showWatermark"] = "" }, authoring: false, stdout);
    }

    [Fact]
    public void The_intent_carries_exactly_the_extras()
    {
        var intent = bridge.GetCurrentActivity().GetIntent();

        Assert.True(intent.HasExtra("song"));
        // An extra with an empty value still counts as present. A key that was not passed is
        // absent, and "Song" does not match "song".
        Assert.True(intent.HasExtra("showWatermark"));
        Assert.False(intent.HasExtra("image"));
        Assert.False(intent.HasExtra("Song"));
        Assert.Equal("/a.mp3", intent.GetExtras().GetString("song"));
        Assert.Equal("", intent.GetExtras().GetString("showWatermark"));
        Assert.Null(intent.GetExtras().GetString("image"));
    }

    [Fact]
    public void Each_call_is_one_json_line_with_quotes_and_newlines_escaped()
    {
        var activity = bridge.GetCurrentActivity();
        activity.Call("SaveVideo", "/out/my video.mp4");
        activity.Call("ErrorFromVelora", "bad \"song\"\nline two\\");

        Assert.Equal(
            "{\"call\":\"SaveVideo\",\"arg\":\"/out/my video.mp4\"}\n"
            + "{\"call\":\"ErrorFromVelora\",\"arg\":\"bad \\u0022song\\u0022\\nline two\\\\\"}\n",
            stdout.ToString());
        var second = JsonDocument.Parse(stdout.ToString().Split('\n')[1]).RootElement;
        Assert.Equal("bad \"song\"\nline two\\", second.GetProperty("arg").GetString());
    }

    [Fact]
    public void Any_other_method_is_missing_and_writes_nothing()
    {
        // The name differs from SaveVideo in the case of one letter, so method names must match
        // exactly.
        Assert.Throws<MissingMethodException>(() => bridge.GetCurrentActivity().Call("saveVideo", "x"));
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Calls_from_several_threads_stay_whole_lines()
    {
        var activity = bridge.GetCurrentActivity();
        // Long arguments give parallel writes more chance to interleave. A mixed line would fail
        // to parse, hold a wrong argument or change the count of 200.
        var argument = new string('x', 5000);

        Parallel.For(0, 200, _ => activity.Call("SaveVideo", argument));

        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(200, lines.Length);
        Assert.All(lines, line => Assert.Equal(argument, JsonDocument.Parse(line).RootElement.GetProperty("arg").GetString()));
    }
}
