/*
 * Checks the JSON command lines that ExportProcess.EditingCommands builds from a job, and their
 * order.
 */
using System.Text.Json;
using Velora.Desktop.Batch;

namespace Velora.Tests.Desktop.Batch;

public class EditingCommandsTests
{
    [Fact]
    public void A_jobs_words_follow_the_composition_the_title_first_in_its_own_style_then_the_lyrics()
    {
        // The quotes and braces in the title would break a command put together without JSON
        // escaping.
        var job = new BatchJob(1, "/s.mp3", "/o.mp4", Image: "/p.jpg", Title: "Anna {\"x\"}", Texts: ["one", "two"], Lyrics: "/l.lrc");

        var commands = ExportProcess.EditingCommands(job).Select(line => JsonSerializer.Deserialize<Dictionary<string, string>>(line)!)
            .Select(c => (c["object"], c["operation"], c["arg"])).ToList();

        // Order matters: SetText addresses a text by index, and index 0 is the title only because
        // it is added before "one" and "two".
        Assert.Equal(
            [
                ("TalkToAndroid", "SetSong", "/s.mp3"),
                ("TalkToAndroid", "SetImage", "/p.jpg"),
                ("Words", "AddText", "Anna {\"x\"}"),
                ("Words", "AddText", "one"),
                ("Words", "AddText", "two"),
                ("Words", "SetText", """{"index":0,"font":"display","size":120,"colour":"#ffd23f","y":4.8}"""),
                ("Words", "SetLyrics", "/l.lrc"),
            ],
            commands);
        // The search includes the quotes, so it looks for the object's name as a whole JSON
        // string.
        Assert.DoesNotContain(ExportProcess.EditingCommands(job with { Title = null, Texts = null, Lyrics = null }), c => c.Contains("\"Words\""));
    }
}
