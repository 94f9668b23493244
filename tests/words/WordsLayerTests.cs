/*
 * Checks the words layer as its host uses it: operations that take a string, errors told to the
 * host, and texts and lyrics kept in preferences between runs. An editing studio writes to a
 * preference store, and a studio made by Recording on the same store has to bring the words back.
 * Operations refuse bad input and leave everything as it was, whereas a recording start keeps
 * whatever stored items it can read and logs the rest. The last test plays a song to watch the
 * karaoke fill over time.
 */
using System.Numerics;
using Velora.Platform.Logging;
using Velora.Platform.Prefs;
using Velora.Platform.Rendering;
using Velora.Platform.Rendering.Text;
using Velora.Tests.Support;

namespace Velora.Tests.Words;

/// <summary>
/// Shares its collection with TextGestureTests, so xUnit runs the two classes one after the other,
/// not in parallel.
/// </summary>
[Collection(StudioCollection.Name)]
public sealed class WordsLayerTests
{
    /// <summary>
    /// The videoPath handed over by the host is what makes this studio a recording start; the store
    /// carries over what was edited before.
    /// </summary>
    private static Studio Recording(IPreferenceStore prefs, MediaFiles media) =>
        new(new FakeHost(new Dictionary<string, string> { ["videoPath"] = Path.Combine(media.Folder, "out.mp4") }), prefs);

    /// <summary>
    /// An item is an object holding place and turn, with the drawing on its first child. Items
    /// waiting to be destroyed are passed over, as they are still listed among the children.
    /// </summary>
    private static SpriteRenderer[] ItemRenderers(Studio s) =>
        [.. s.World.Scene.Find("WordItems")!.Children.Where(c => !c.DestroyPending).Select(c => c.Children[0].GetComponent<SpriteRenderer>()!)];

    [NeedsFact(Need.WordFonts)]
    public void Texts_and_lyrics_stored_while_editing_come_back_at_a_recording_start()
    {
        using var media = new MediaFiles();
        var lrc = media.Bytes("song.lrc", "[00:01.00]one\n[00:02.00]two\n"u8.ToArray());
        var prefs = new MemoryPreferenceStore();
        // Taken out of the editing studio so that it can be compared after that studio is disposed
        // and only the store is left.
        IReadOnlyList<TextItem> made;
        using (var editing = new Studio(prefs: prefs))
        {
            var words = editing.Bridge.words!;
            words.AddText("Happy birthday Anna! 🎉");
            words.AddText("שלום\nनमस्ते");
            words.AddText("gone soon");
            // SetText changes the fields named in the JSON, picked out by an index from 0; the
            // others stay. The last two digits of the colour are its alpha, cc being 204 of 255.
            words.SetText("""{"index":0,"font":"display","size":120,"colour":"#ff8800cc","edge":"shadow","align":"left","x":-1.5,"y":5,"turn":-12.5,"pulse":true}""");
            words.SetText("""{"index":1,"font":"script"}""");
            // The number is that of the third text, so the first two keep theirs.
            words.RemoveText("2");
            words.SetLyrics(lrc);
            words.SetLyricsStyle("""{"karaoke":true,"fill":"#00ff00","size":50,"y":-5}""");
            // Refusals go to the host and are not thrown, so an empty list shows that all the
            // calls above were accepted.
            Assert.Empty(editing.Host.Errors);
            made = words.Items;
        }

        using var s = Recording(prefs, media);
        s.World.RunFrames(1);
        var restored = s.Bridge.words!;
        Assert.Equal(made, restored.Items);
        // Spelled out in full because the comparison with the edited items would also pass if a
        // field had been misread before it was stored.
        Assert.Equal(new TextItem("Happy birthday Anna! 🎉", new TextStyle(TextFace.Display, 120, new Color(1, 0x88 / 255f, 0, 0xcc / 255f), TextEdge.Shadow, TextAlign.Left),
            new Vector2(-1.5f, 5), -12.5f, true), restored.Items[0]);
        Assert.Equal(lrc, restored.LyricsPath);
        // Size, fill, karaoke and y come from the JSON; whatever it leaves out keeps its default.
        Assert.Equal(new LyricsLook(LyricsLook.Default.Style with { Size = 50 }, new Color(0, 1, 0), true, -5), restored.LyricsLook);

        var renderers = ItemRenderers(s);
        Assert.Equal(2, renderers.Length);
        Assert.All(renderers, r => Assert.True(r.Sprite is { Size.X: > 0.5f }, "Each restored text is drawn."));
        // The renderer sits on the child, so place and turn are read from its parent.
        var title = renderers[0].Transform.Parent!;
        Assert.Equal(new Vector3(-1.5f, 5, 0), title.LocalPosition);
        // Euler angles may come back from 0 to 360, so 347.5 is brought to -12.5 before comparing.
        Assert.Equal(-12.5f, title.LocalEulerAngles.Z > 180 ? title.LocalEulerAngles.Z - 360 : title.LocalEulerAngles.Z, 3);
    }

    /// <summary>Each refused change, what the host is told, and the texts stay as they were.</summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { nameof(WordsLayer.AddText), new string('a', TextItem.MaxLength + 1), $"A text may be up to {TextItem.MaxLength} characters long; this one has {TextItem.MaxLength + 1}." },
        { nameof(WordsLayer.AddText), "  ", "A text needs at least one character that shows." },
        { nameof(WordsLayer.SetText), """{"index":0,"text":""}""", "A text needs at least one character that shows." },
        { nameof(WordsLayer.SetText), """{"index":5,"text":"x"}""", "There is no text 5; the texts are numbered 0 to 0." },
        { nameof(WordsLayer.SetText), """{"text":"x"}""", "The text's \"index\" must be a whole number." },
        { nameof(WordsLayer.SetText), """{"index":0,"size":1000}""", "The size must be from 8 to 400; 1000 is out of range." },
        { nameof(WordsLayer.SetText), """{"index":0,"x":"left"}""", "The x must be a number." },
        { nameof(WordsLayer.SetText), """{"index":0,"colour":"red"}""", "\"red\" is not a colour; write it as #rrggbb." },
        { nameof(WordsLayer.SetText), """{"index":0,"font":"comic"}""", "\"comic\" is not a font; the fonts are display, sans and script." },
        { nameof(WordsLayer.SetText), """{"index":0,"pulse":"yes"}""", "The pulse must be true or false." },
        { nameof(WordsLayer.SetText), """{"index":0,"text":"x""", "The words' settings are not valid JSON (near position 21)." },
        { nameof(WordsLayer.SetText), "[1,2]", "The words' settings must be a JSON object." },
        { nameof(WordsLayer.RemoveText), "first", "\"first\" is not a text's number." },
        { nameof(WordsLayer.SetLyrics), "/no/such/song.lrc", "The lyrics file /no/such/song.lrc does not exist." },
        { nameof(WordsLayer.SetLyricsStyle), """{"karaoke":1}""", "The karaoke must be true or false." },
        { nameof(WordsLayer.SetLyricsStyle), """{"x":12}""", "The x must be from -4 to 4; 12 is out of range." },
        { nameof(WordsLayer.SetWords), """{"lyrics":null}""", "The words need a \"texts\" list." },
        { nameof(WordsLayer.SetWords), """{"texts":[{"text":"\ud800x"}]}""", "The text holds a broken character (half of a pair of UTF-16 units)." },
        { nameof(WordsLayer.SetText), """{"index":0,"text":"a\udc00"}""", "The text holds a broken character (half of a pair of UTF-16 units)." },
        { nameof(WordsLayer.SetWords), """{"texts":[{"text":"a"},{"text":"b","size":-1}]}""", "The size must be from 8 to 400; -1 is out of range." },
        { nameof(WordsLayer.SetWords), """{"texts":[{"font":"sans"}]}""", "A text needs at least one character that shows." },
        { nameof(WordsLayer.SetWords), """{"texts":[7]}""", "A text must be a JSON object." },
        { nameof(WordsLayer.SetWords), """{"texts":[],"lyrics":3}""", "The lyrics must be a JSON object or null." },
        { nameof(WordsLayer.SetWords), """{"texts":[],"lyrics":{"karaoke":"no"}}""", "The karaoke must be true or false." },
        { nameof(WordsLayer.SetWords), """{"texts":[""" + string.Join(",", Enumerable.Repeat("""{"text":"a"}""", WordsLayer.MaxItems + 1)) + "]}",
            $"A video holds up to {WordsLayer.MaxItems} texts; these are {WordsLayer.MaxItems + 1}." },
        { nameof(WordsLayer.SetWords), new string(' ', WordsLayer.MaxWordsLength + 1), $"The words' settings are longer than {WordsLayer.MaxWordsLength} characters." },
    };

    /// <summary>
    /// Among the rows, SetWords is all or nothing: one bad size in the second text refuses the
    /// first as well. The argument of blanks over the length limit must be refused for its length,
    /// not as bad JSON, so the length is checked first. The JSON that breaks off is 20 characters
    /// long, which puts the reported position at 21.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_change_beyond_the_limits_is_refused_with_a_sentence_and_changes_nothing(string operation, string argument, string message)
    {
        using var s = new Studio();
        var words = s.Bridge.words!;
        // One text is there beforehand, which is why the message for a wrong index says "0 to 0",
        // and why a refused change has something it could damage.
        words.AddText("kept");
        var stored = s.Prefs.GetString(WordsLayer.ItemsKey);

        // Called by name so that one test serves all the operations. Each takes a single string,
        // and an exception from one would fail the test, since a refusal has to arrive as an error
        // at the host.
        typeof(WordsLayer).GetMethod(operation)!.Invoke(words, [argument]);

        var error = Assert.Single(s.Host.Errors);
        Assert.StartsWith("Words Error " + message, error);
        // Both the store and the list in memory are compared, as a change could slip into one and
        // not the other.
        Assert.Equal(stored, s.Prefs.GetString(WordsLayer.ItemsKey));
        Assert.Equal(["kept"], words.Items.Select(i => i.Text));
    }

    /// <summary>A file gone since the words were stored (an undo, an opened project): the texts and the look come back, the lyrics are named.</summary>
    [Fact]
    public void Setting_the_whole_words_with_a_lyrics_file_gone_keeps_the_texts_and_names_the_file()
    {
        using var s = new Studio();
        var words = s.Bridge.words!;
        // The JSON itself is valid, so this is not refused as a whole: a missing lyrics file costs
        // the lyrics and nothing else.
        words.SetWords("""{"texts":[{"text":"one","x":1},{"text":"two"}],"lyrics":{"karaoke":true,"x":-1,"y":2,"path":"/no/such/song.lrc"}}""");

        Assert.Equal(["one", "two"], words.Items.Select(i => i.Text));
        Assert.Equal(1f, words.Items[0].Place.X);
        Assert.Null(words.LyricsPath);
        Assert.Equal((true, -1f, 2f), (words.LyricsLook.Karaoke, words.LyricsLook.X, words.LyricsLook.Y));
        Assert.Equal(["Words Error The lyrics file /no/such/song.lrc does not exist."], s.Host.Errors);
        // The look is stored with no path, so the missing file is not asked for again at the next
        // start.
        Assert.Equal(WordsLayer.StoredLyrics(words.LyricsLook, null), s.Prefs.GetString(WordsLayer.LyricsKey));
    }

    [Fact]
    public void The_seventeenth_text_is_refused()
    {
        using var s = new Studio();
        var words = s.Bridge.words!;
        // The loop runs to MaxItems inclusive, one text more than fits; the last call must give
        // the single error and leave the others in place.
        for (var i = 0; i <= WordsLayer.MaxItems; i++) words.AddText("text " + i);
        Assert.Equal(WordsLayer.MaxItems, words.Items.Count);
        Assert.Equal([$"Words Error A video holds up to {WordsLayer.MaxItems} texts; remove one to add another."], s.Host.Errors);
    }

    /// <summary>Stored values a recording start cannot use: what can be read comes back, the rest is logged.</summary>
    public static TheoryData<string, string, string[], string> BadStore => new()
    {
        { "not JSON", "{{{", [], "The stored texts cannot be read" },
        { "not a list", """{"text":"a"}""", [], "The stored texts cannot be read: it is not a list" },
        { "one bad item among good ones", """[{"text":"a"},{"text":"b","size":-4},{"text":"c"}]""", ["a", "c"], "A stored text is left out: The size must be from 8 to 400; -4 is out of range." },
        { "an item that is not an object", """[3,{"text":"c"}]""", ["c"], "A stored text is left out: an item is not an object" },
        { "more items than a video holds", "[" + string.Join(",", Enumerable.Range(0, 40).Select(i => $$"""{"text":"{{i}}"}""")) + "]", [.. Enumerable.Range(0, WordsLayer.MaxItems).Select(i => i.ToString())], "" },
    };

    [Theory]
    [MemberData(nameof(BadStore))]
    public void A_recording_start_restores_what_it_can_of_bad_stored_texts(string what, string stored, string[] restored, string logged)
    {
        // The rows go from a store that cannot be read at all, which gives no texts, to one bad
        // item, which is left out while its neighbours return in order. Of 40 stored items the
        // first MaxItems are kept.
        using var media = new MediaFiles();
        var prefs = new MemoryPreferenceStore();
        // Written before the studio exists, because the stored texts are read as it starts.
        prefs.SetString(WordsLayer.ItemsKey, stored);
        using var s = Recording(prefs, media);
        s.World.RunFrames(1);
        Assert.True(restored.SequenceEqual(s.Bridge.words!.Items.Select(i => i.Text)), what);
        // An empty expectation means that the row makes no claim about the log.
        if (logged.Length > 0) Assert.Contains(s.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith(logged));
    }

    /// <summary>
    /// A karaoke line of English, Arabic and a number, stamped word by word: the English is read in one piece of
    /// fill, and once the Arabic begins a second piece starts at the Arabic's right end, as the words read.
    /// </summary>
    [NeedsFact(Need.WordFonts)]
    public void The_karaoke_fill_of_a_mixed_line_is_in_pieces_that_follow_the_words_as_read()
    {
        using var media = new MediaFiles();
        // The English is sung from 0.5, the Arabic from 1.5 and the number from 2.5, and the
        // checks below are timed by these stamps.
        var lrc = media.Bytes("mixed.lrc", System.Text.Encoding.UTF8.GetBytes("[00:00.50]<00:00.50>Happy <00:01.00>birthday <00:01.50>يا <00:02.00>أحمد <00:02.50>25!\n"));
        using var s = new Studio();
        var c = s.Controller;
        var words = s.Bridge.words!;
        words.SetLyrics(lrc);
        words.SetLyricsStyle("""{"karaoke":true}""");
        // The song lasts 4 seconds, so it is still playing when the sampling ends at 2.4.
        c.SetSong(media.Song("song.mp3", 4));
        // The query is lazy: each count goes through the fill objects again and sees their sprites
        // as they are at that moment.
        var pieces = s.World.Scene.Find("Lyrics")!.Children.Where(o => o.Name == "LyricsFill").Select(o => o.GetComponent<SpriteRenderer>()!);

        var seen = new List<(double Time, int Pieces)>();
        // The condition doubles as the sampler, noting the song's time and the number of pieces
        // with a sprite whenever it is asked. It stops at 2.4, before the number's stamp at 2.5
        // could change the count.
        s.World.RunUntil(() =>
        {
            seen.Add((c.audioSource.Time, pieces.Count(r => r.Sprite is not null)));
            return c.audioSource.Time >= 2.4;
        });
        Assert.Empty(s.Host.Errors);
        // The windows keep clear of the stamps at 0.5 and 1.5, where a frame may fall on either
        // side: one piece during the English, and a second seen once the Arabic is under way.
        Assert.All(seen.Where(p => p.Time is > 0.6 and < 1.45), p => Assert.Equal(1, p.Pieces));
        Assert.Contains(seen, p => p.Time is > 1.55 and < 2.4 && p.Pieces == 2);
    }
}
