/*
 * Feeds lines of JSON to JobsFile.Parse and checks the two lists it yields: jobs with full paths
 * and ids, and malformed lines with their number and reason. Line numbers count from 1 and include
 * blank lines, while indices count only the lines that are not blank. A job's id comes from its
 * "id" key or else from what the line says, so many tests compare ids to show which values take
 * part in it. Two tests also pass parsed jobs on to ExportProcess.EditingCommands.
 */
using Velora.Desktop.Batch;

namespace Velora.Tests.Desktop.Batch;

public class JobsFileTests
{
    /// <summary>
    /// Parse is handed its lines, so this path serves as the base for relative paths: "songs/a.mp3"
    /// becomes /cat/songs/a.mp3.
    /// </summary>
    private const string Jobs = "/cat/jobs.jsonl";

    [Fact]
    public void Paths_are_taken_from_the_files_folder_and_names_and_ids_go_through_as_they_are()
    {
        var file = JobsFile.Parse(Jobs,
        [
            """{"song":"songs/a.mp3","image":"/pics/a.jpg","effect":"Neon_2","theme":"BW Zoom","frame":"None","overlay":"../o.png","watermark":"w.png","output":"out/a.mp4"}""",
            "",
            """{"song":"b.mp3","image":"https://example.org/b.jpg","effect":7,"output":"/videos/b.mp4"}""",
        ]);

        Assert.Empty(file.Malformed);
        // "../o.png" climbs out of /cat to /o.png, an absolute path and a web address stay as
        // given, and the number 7 becomes the text "7".
        Assert.Equal(
            [
                new BatchJob(1, "/cat/songs/a.mp3", "/cat/out/a.mp4", "/pics/a.jpg", "Neon_2", "BW Zoom", "None", "/o.png", "/cat/w.png"),
                new BatchJob(3, "/cat/b.mp3", "/videos/b.mp4", "https://example.org/b.jpg", "7"),
            ],
            file.Jobs);
        // Input files come in the order song, image, overlay, watermark; the output is not among
        // them.
        Assert.Equal(["/cat/songs/a.mp3", "/pics/a.jpg", "/o.png", "/cat/w.png"], file.Jobs[0].InputFiles);
        // The picture is a web address here, so the song is the sole input file.
        Assert.Equal(["/cat/b.mp3"], file.Jobs[1].InputFiles);
    }

    /// <summary>
    /// Each case is one bad line and a piece of its reason. The limits are tried just past their
    /// ends: split at 0 and 65 for a range of 1 to 64, and a title plus 16 texts, 17 in all, for a
    /// limit of 16. A repeated key is refused even where both values are the same, as with two
    /// empty sticker lists.
    /// </summary>
    [Theory]
    [InlineData("""{"song":"a.mp3"}""", "\"output\" is missing or empty")]
    [InlineData("""{"output":"a.mp4","image":"a.jpg"}""", "\"song\" is missing or empty")]
    [InlineData("""{"song":"","output":"a.mp4"}""", "\"song\" is missing or empty")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","imgae":"a.jpg"}""", "unknown key \"imgae\"")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","effect":2.5}""", "\"effect\" must be a text or a whole number")]
    [InlineData("""{"song":3,"output":"a.mp4"}""", "\"song\" must be a text")]
    [InlineData("""["a.mp3","a.mp4"]""", "not a JSON object")]
    [InlineData("""{"song":"a.mp3",""", "not JSON: ")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","song":"b.mp3"}""", "the key \"song\" is given twice")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","theme":"Sepia"}""", "unknown theme \"Sepia\" (known: Solo, Solo Zoom,")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","theme":"bw zoom"}""", "unknown theme \"bw zoom\"")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","quality":"ultra"}""", "unknown quality \"ultra\" (known: low, medium, high)")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","watermarkCorner":"Middle"}""", "unknown watermark corner \"Middle\" (known: TopLeft, TopRight, BottomLeft, BottomRight)")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","watermarkSize":"huge"}""", "the watermark size \"huge\" must be a number from 0.25 to 3")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","watermarkSize":40}""", "the watermark size \"40\" must be")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","id":"../up"}""", "the id \"../up\" must be 1 to 64 letters")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","id":""}""", "the id \"\" must be")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","id":"x"}""", "its id x is also the id of line 1")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","sticker":"s.png"}""", "\"sticker\" must be a list of stickers")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","sticker":[{"x":1}]}""", "sticker 1: \"image\" is missing or empty")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","sticker":[{"image":"s.png"},{"image":"t.png","scale":0}]}""", "sticker 2: \"scale\" must be a number above 0")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","sticker":[{"image":"s.png","x":"left"}]}""", "sticker 1: \"x\" must be a number")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","sticker":[{"image":"s.png","size":2}]}""", "sticker 1: unknown key \"size\"")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","sticker":[{"image":"s.png","x":1,"x":2}]}""", "sticker 1: the key \"x\" is given twice")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","sticker":[],"sticker":[]}""", "the key \"sticker\" is given twice")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","split":0}""", "\"split\" must be a whole number from 1 to 64")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","split":65}""", "\"split\" must be a whole number from 1 to 64")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","split":2.5}""", "\"split\" must be a whole number")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","split":"4"}""", "\"split\" must be a whole number")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","split":2,"split":3}""", "the key \"split\" is given twice")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","text":"Happy birthday"}""", "\"text\" must be a list of texts")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","text":["a",2]}""", "\"text\" must be a list of texts")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","text":[],"text":[]}""", "the key \"text\" is given twice")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","title":["a"]}""", "\"title\" must be a text")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","title":" ","text":["a"]}""", "a text is empty")]
    [InlineData("""{"song":"a.mp3","output":"a.mp4","title":"t","text":["1","2","3","4","5","6","7","8","9","10","11","12","13","14","15","16"]}""",
        "a video holds up to 16 texts, the title among them; this line has 17")]
    public void A_line_that_holds_no_job_is_reported_with_its_number_and_the_others_stay(string line, string reason)
    {
        var file = JobsFile.Parse(Jobs, ["""{"song":"x.mp3","output":"x.mp4","id":"x"}""", line, """{"song":"y.mp3","output":"y.mp4"}"""]);

        var malformed = Assert.Single(file.Malformed);
        Assert.Equal(2, malformed.Line);
        Assert.Contains(reason, malformed.Reason);
        Assert.Equal([1, 3], file.Jobs.Select(j => j.Line));
    }

    /// <summary>
    /// WatermarkPlace joins corner and size with a space into the single argument that the
    /// SetWatermarkPlace command carries.
    /// </summary>
    [Fact]
    public void A_watermark_place_goes_to_the_editing_start_as_its_command_and_a_line_without_one_keeps_its_id()
    {
        var file = JobsFile.Parse(Jobs,
        [
            """{"song":"a.mp3","output":"a.mp4","watermark":"w.png","watermarkCorner":"TopLeft","watermarkSize":1.5}""",
            """{"song":"a.mp3","output":"a.mp4","watermarkSize":"0.5"}""",
            """{"song":"a.mp3","output":"a.mp4"}""",
        ]);

        Assert.Empty(file.Malformed);
        // A size without a corner falls back to BottomRight, whether or not the line has a
        // watermark, and a size may be a number or a text. With neither key the place is null, so
        // no command is sent for it.
        Assert.Equal(["TopLeft 1.5", "BottomRight 0.5", null], file.Jobs.Select(j => j.WatermarkPlace));
        var commands = ExportProcess.EditingCommands(file.Jobs[0]).Select(c => System.Text.Json.JsonDocument.Parse(c).RootElement).ToArray();
        // Single fails on a second such command as well as on none.
        var place = commands.Single(c => c.GetProperty("operation").GetString() == nameof(TalkToAndroid.SetWatermarkPlace));
        Assert.Equal("TopLeft 1.5", place.GetProperty("arg").GetString());
        Assert.DoesNotContain(ExportProcess.EditingCommands(file.Jobs[2]), c => c.Contains(nameof(TalkToAndroid.SetWatermarkPlace)));
        // The id of a line as written before the place existed is what it was.
        Assert.Equal(new BatchJob(3, "/cat/a.mp3", "/cat/a.mp4").Id, file.Jobs[2].Id);
        // These two lines differ only in the watermark size, so a place that is given must take
        // part in the id.
        Assert.NotEqual(file.Jobs[1].Id, file.Jobs[2].Id);
    }

    [Fact]
    public void Stickers_are_read_with_their_placement_and_are_inputs_of_the_job()
    {
        // The second sticker gives just its image, to bring out the default placement.
        var file = JobsFile.Parse(Jobs,
            ["""{"song":"a.mp3","output":"a.mp4","sticker":[{"image":"s.png","x":-1.5,"y":2,"scale":0.5,"rotation":30},{"image":"/t.png"}]}"""]);

        var job = Assert.Single(file.Jobs);
        // Values left out become x 0, y 3.5, scale 1 and rotation 0, and a relative sticker path
        // is resolved like the song's.
        Assert.Equal([new StickerPlacement("/cat/s.png", -1.5f, 2, 0.5f, 30), new StickerPlacement("/t.png", 0, 3.5f, 1, 0)], job.Stickers!);
        Assert.Equal(["/cat/a.mp3", "/cat/s.png", "/t.png"], job.InputFiles);
        // Dropping one sticker must change the id, or a video made with the old stickers would
        // pass for this line's.
        Assert.NotEqual(job.Id, (job with { Stickers = [job.Stickers![0]] }).Id);
    }

    [Fact]
    public void A_title_texts_and_lyrics_are_read_and_the_lyrics_file_is_an_input()
    {
        // The third text is one character over TextItem.MaxLength. Its raw string starts with two
        // dollar signs, so single braces are plain JSON and only the doubled ones insert a value.
        var file = JobsFile.Parse(Jobs,
        [
            """{"song":"a.mp3","output":"a.mp4","title":"Anna's song","text":["Happy birthday","שלום"],"lyrics":"words/a.lrc"}""",
            """{"song":"a.mp3","output":"b.mp4","text":["x"]}""",
            $$"""{"song":"a.mp3","output":"c.mp4","text":["{{new string('x', TextItem.MaxLength + 1)}}"]}""",
        ]);

        var job = file.Jobs[0];
        Assert.Equal(("Anna's song", "/cat/words/a.lrc"), (job.Title, job.Lyrics));
        // Texts are compared whole, so the non-Latin one must come through unchanged.
        Assert.Equal(["Happy birthday", "שלום"], job.Texts!);
        Assert.Equal(["/cat/a.mp3", "/cat/words/a.lrc"], job.InputFiles);
        Assert.NotEqual(job.Id, (job with { Title = "Another" }).Id);
        // Records compare by value, so this checks both the line number and the exact reason.
        Assert.Equal(new MalformedLine(3, $"a text may be up to {TextItem.MaxLength} characters long; one has {TextItem.MaxLength + 1}"), Assert.Single(file.Malformed));
    }

    /// <summary>
    /// An index is the place of a line among those that are not blank, so inserting a line shifts
    /// the indices but leaves the ids alone.
    /// </summary>
    [Fact]
    public void Blank_lines_have_no_index_and_ids_stay_when_a_line_is_inserted()
    {
        string[] lines = ["""{"song":"a.mp3","output":"a.mp4"}""", "  ", """{"song":"b.mp3","output":"b.mp4","id":"bee"}""", "not a job"];
        var file = JobsFile.Parse(Jobs, lines);
        var inserted = JobsFile.Parse(Jobs, ["""{"song":"new.mp3","output":"new.mp4"}""", .. lines]);

        Assert.Equal([1, 3, 4], file.IndexedLines);
        Assert.Equal([1, 2, 3], file.IndexedLines.Select(file.IndexOf));
        // Skip(1) drops the job of the inserted line; the jobs after it moved down a line and must
        // keep their ids.
        Assert.Equal(file.Jobs.Select(j => j.Id), inserted.Jobs.Skip(1).Select(j => j.Id));
        Assert.Equal("bee", file.Jobs[1].Id);
        // An id that the line does not give is 16 lowercase hexadecimal digits.
        Assert.Matches("^[0-9a-f]{16}$", file.Jobs[0].Id);
    }

    [Fact]
    public void The_id_of_a_line_follows_what_it_says_not_how_it_is_written()
    {
        var file = JobsFile.Parse(Jobs,
        [
            """{"song":"a.mp3","output":"a.mp4","theme":"Solo"}""",
            """{"theme":"Solo","output":"/cat/a.mp4","song":"./a.mp3"}""",
            """{"song":"a.mp3","output":"a.mp4","theme":"Blinker"}""",
        ]);

        Assert.Equal(new MalformedLine(2, $"its id {file.Jobs[0].Id} is also the id of line 1"), Assert.Single(file.Malformed));
        Assert.NotEqual(file.Jobs[0].Id, file.Jobs[1].Id);
    }
}
