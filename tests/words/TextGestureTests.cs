/*
 * Drives texts and the lyrics box on the preview as a person would, by pressing, dragging and
 * releasing at screen points. WithText makes a studio holding one text, Area and Handle find what
 * to grab, and the gesture then goes through the studio's pointer. Afterwards the tests compare
 * the layer's own items, the scene objects and the stored preferences, which must agree. World
 * points are turned into screen points with ScreenOf, and objects into screen points with
 * OnScreen.
 */
using System.Numerics;
using Velora.Platform.Rendering;
using Velora.Platform.Runtime;
using Velora.Platform.UI;
using Velora.Tests.Support;

namespace Velora.Tests.Words;

/// <summary>Texts moved and turned on the preview with pointer events injected into the UI routing, on the virtual clock.</summary>
[Collection(StudioCollection.Name)]
public sealed class TextGestureTests
{
    /// <summary>
    /// The caller owns the studio and must dispose it; a deconstructed tuple cannot be declared
    /// with using, hence the separate "using var _ = s" in the tests.
    /// </summary>
    private static (StickerStudio S, WordsLayer Words) WithText(string text = "Happy birthday")
    {
        // A frame runs after the text is added, before a test asks where its area lies on the
        // screen.
        var s = new StickerStudio();
        var words = s.Studio.Bridge.words!;
        words.AddText(text);
        s.Frame();
        return (s, words);
    }

    /// <summary>
    /// The areas under handleParent stand in the order of words.Items, so one index serves for
    /// both.
    /// </summary>
    private static Vector2 Area(WordsLayer words, int i) => StickerStudio.OnScreen(words.handleParent.Object.Children[i]);

    /// <summary>
    /// Reads the place of the first stored text through WordsJson, the stored fields being laid
    /// over a fresh item whose "x" is a mere filler.
    /// </summary>
    private static Vector2 StoredPlace(StickerStudio s)
    {
        var item = WordsJson.Apply(TextItem.New("x"), WordsJson.Parse(((System.Text.Json.Nodes.JsonArray)System.Text.Json.Nodes.JsonNode.Parse(s.Prefs.GetString(WordsLayer.ItemsKey)!)!)[0]!.ToJsonString()));
        return item.Place;
    }

    /// <summary>Targets in world units; beyond the move area the text stops at its edge, as a sticker does.</summary>
    [NeedsTheory(Need.WordFonts)]
    [InlineData(1.2f, -2.5f, 1.2f, -2.5f)]
    [InlineData(9f, -20f, 3f, -6f)]
    public void A_drag_moves_the_text_with_the_pointer_and_its_end_stores_the_place(float toX, float toY, float x, float y)
    {
        // In the second row the target (9, -20) lies outside the move area, and each axis is held
        // on its own: 9 becomes 3 and -20 becomes -6.
        var (s, words) = WithText();
        using var _ = s;
        s.Gesture(Area(words, 0), s.ScreenOf(new Vector2(0.5f, 0.5f)), s.ScreenOf(new Vector2(toX, toY)));

        // The place is kept in three spots, the item, the store and the scene object, and a drag
        // has to bring all of them to the same point.
        var root = s.Studio.World.Scene.Find("WordItems")!.Children[0].Transform.LocalPosition;
        foreach (var at in new[] { words.Items[0].Place, StoredPlace(s), new Vector2(root.X, root.Y) })
            Assert.True(Vector2.Distance(new Vector2(x, y), at) < 1e-3f, $"{at} is not ({x}, {y})");
        Assert.True(Vector2.Distance(s.ScreenOf(new Vector2(x, y)), Area(words, 0)) < 0.5f, "The area stays over its text.");
    }

    [NeedsFact(Need.WordFonts)]
    public void A_press_shows_the_turn_handle_a_drag_of_it_turns_the_text_and_the_empty_preview_hides_it()
    {
        var (s, words) = WithText();
        using var _ = s;
        words.AddText("second");
        s.Frame();
        // The handles are looked up once, while still hidden, and the same objects are then
        // watched as the selection changes.
        var handles = words.handleParent.Object.Children.Select(c => Handle(c, "Rotate")).ToList();
        Assert.All(handles, h => Assert.False(h.ActiveInHierarchy));

        s.Click(Area(words, 0));
        Assert.Equal([true, false], handles.Select(h => h.ActiveInHierarchy));

        // Centre and handle are measured after the click, and the pointer goes round the centre by
        // 15 and then 30 degrees from where the handle was, so the turn expected is 30.
        var centre = Area(words, 0);
        var handle = StickerStudio.OnScreen(handles[0]);
        s.Gesture(handle, StickerStudio.Around(centre, handle, 15), StickerStudio.Around(centre, handle, 30));
        Assert.Equal(30f, words.Items[0].Turn, 1);
        Assert.Equal(0f, words.Items[1].Turn);
        // Float rounding may store a turn just under 30. The replacement makes 29.999998 into
        // 309998, which still begins with the 30 looked for.
        Assert.Contains("\"turn\":30", s.Prefs.GetString(WordsLayer.ItemsKey)!.Replace("29.99", "30"));

        // A click on a spot with neither text nor sticker clears the selection, which hides the
        // handles.
        s.Click(s.ScreenOf(new Vector2(-2.5f, -5.5f)));
        Assert.All(handles, h => Assert.False(h.ActiveInHierarchy));
    }

    [NeedsFact(Need.WordFonts)]
    public void Selecting_a_text_deselects_the_sticker_and_selecting_a_sticker_deselects_the_text()
    {
        // A text and a sticker share one selection between them. The sticker is dragged first,
        // which selects it and shows its border, and then a click on either one must take the
        // selection from the other.
        var (s, words) = WithText();
        using var _ = s;
        s.Add(s.Image("a.png"));
        s.Gesture(StickerStudio.OnScreen(s.UIStickers[0]), s.ScreenOf(new Vector2(0, -3)));
        Assert.True(s.Drag(0).editStickerBorder.ActiveSelf);

        s.Click(Area(words, 0));
        Assert.Equal((true, false), (words.SelectedArea != null, s.Drag(0).editStickerBorder.ActiveSelf));
        s.Click(StickerStudio.OnScreen(s.UIStickers[0]));
        Assert.Equal((false, true), (words.SelectedArea != null, s.Drag(0).editStickerBorder.ActiveSelf));
    }

    /// <summary>
    /// Finds hidden handles too, and fails unless exactly one object in the area has the name.
    /// </summary>
    private static SceneObject Handle(SceneObject area, string name) => area.SelfAndDescendants().Single(o => o.Name == name);

    /// <summary>The resize handle dragged along its line from the centre to <paramref name="factor"/> times its distance, the text turned first.</summary>
    [NeedsTheory(Need.WordFonts)]
    [InlineData(0, 1.5, 108)]
    [InlineData(180, 1.5, 108)]     // outward grows, turned or not
    [InlineData(180, 0.5, 36)]      // inward shrinks
    [InlineData(90, 0.75, 54)]
    [InlineData(30, 20, 400)]       // no larger than a text may be
    [InlineData(0, 0.01, 8)]        // nor smaller
    public void Dragging_the_resize_handle_sets_the_text_in_a_size_that_follows_the_pointers_distance_from_its_centre(float turn, float factor, float size)
    {
        // The rows start from a size of 72: 72 × 1.5 is 108 and 72 × 0.75 is 54. A factor of 20
        // would give 1440 and is held at 400; 0.01 would give 0.72 and is held at 8.
        var (s, words) = WithText("Hi");
        using var _ = s;
        words.SetText($$"""{"index":0,"turn":{{turn}}}""");
        s.Frame();
        // The handle shows on a selected text, so the click has to come before its place is
        // measured.
        s.Click(Area(words, 0));
        var centre = Area(words, 0);
        var handle = StickerStudio.OnScreen(Handle(words.handleParent.Object.Children[0], "Scale"));
        // Four steps lead from the handle to the target on a straight line through the centre; for
        // a factor of 1.5 they lie at 1.125, 1.25, 1.375 and 1.5 times the distance. The direction
        // does not change, so the turn must not either.
        s.Gesture(handle, [.. Enumerable.Range(1, 4).Select(i => centre + (handle - centre) * (1 + (factor - 1) * i / 4))]);

        Assert.Equal(size, words.Items[0].Style.Size, 0.5);
        Assert.Equal(turn, words.Items[0].Turn, 0.5);
        Assert.Contains($"\"size\":{words.Items[0].Style.Size}", s.Prefs.GetString(WordsLayer.ItemsKey)!);
        // Drawn anew at that size: the area is the new drawing's, unscaled, and lies over it still.
        var area = words.handleParent.Object.Children[0];
        // A scale left over from the drag would enlarge the new drawing a second time.
        Assert.Equal(Vector3.One, area.Transform.LocalScale);
        Assert.Equal(Vector3.One, s.Studio.World.Scene.Find("WordItems")!.Children[0].Transform.LocalScale);
        Assert.True(Vector2.Distance(centre, Area(words, 0)) < 0.5f, "The text stays where it was.");
    }

    /// <summary>Both ways a person removes a selected text: its delete button, and a drag onto the dustbin.</summary>
    [NeedsTheory(Need.WordFonts)]
    [InlineData(false)]
    [InlineData(true)]
    public void The_delete_button_or_a_drop_on_the_dustbin_removes_the_text_and_stores_the_rest(bool dustbin)
    {
        var (s, words) = WithText("first");
        using var _ = s;
        words.AddText("second");
        s.Frame();
        s.Click(Area(words, 0));
        var bin = s.Studio.World.Scene.Find("Dustbin")!;
        var back = s.Studio.World.Scene.Find("DustbinBack")!;
        // The drag is made step by step, not with Gesture, because the dustbin has to be looked at
        // while the pointer is still down.
        if (dustbin)
        {
            var from = Area(words, 0);
            var to = StickerStudio.OnScreen(bin);
            s.Pointer.Press(from);
            s.Frame();
            // Halfway there the drag is under way but not yet over the dustbin, so its back shows.
            s.Pointer.MoveTo(Vector2.Lerp(from, to, 0.5f));
            s.Frame();
            Assert.True(back.ActiveSelf, "The dustbin shows while a text is dragged.");
            s.Pointer.MoveTo(to);
            s.Frame();
            // Over the dustbin, and before the release, the bin turns red to show that letting go
            // removes the text.
            Assert.Equal(new Color(1, 0, 0, 1), bin.GetComponent<UIImage>()!.Color);
            s.Pointer.Release();
            s.Frame();
        }
        else s.Click(StickerStudio.OnScreen(Handle(words.handleParent.Object.Children[0], "Delete")));
        // One more frame before the children are counted, as a removed object may stay listed
        // under its parent while its destruction is pending.
        s.Frame();

        Assert.False(back.ActiveSelf);
        Assert.Equal(["second"], words.Items.Select(i => i.Text));
        Assert.DoesNotContain("first", s.Prefs.GetString(WordsLayer.ItemsKey)!);
        Assert.Single(words.handleParent.Object.Children);
        Assert.Single(s.Studio.World.Scene.Find("WordItems")!.Children);
        Assert.Empty(s.Studio.Host.Errors);
    }

    [NeedsFact(Need.WordFonts)]
    public void A_text_dropped_beside_the_dustbin_stays_where_it_was_dropped()
    {
        var (s, words) = WithText();
        using var _ = s;
        // The drop point is 150 screen units from the dustbin's own point, near enough to pass for
        // a miss; the text must stay and lie exactly there.
        var beside = StickerStudio.OnScreen(s.Studio.World.Scene.Find("Dustbin")!) + new Vector2(0, 150);
        s.Gesture(Area(words, 0), s.ScreenOf(new Vector2(0.5f, 0.5f)), beside);
        Assert.Single(words.Items);
        Assert.True(Vector2.Distance(beside, Area(words, 0)) < 0.5f);
        Assert.False(s.Studio.World.Scene.Find("DustbinBack")!.ActiveSelf);
    }

    /// <summary>The lyrics box dragged to a world point; beyond the move area it stops at the edge.</summary>
    [NeedsTheory(Need.WordFonts)]
    [InlineData(1.5f, 2.5f, 1.5f, 2.5f)]
    [InlineData(-8f, -9f, -3f, -6f)]
    public void Dragging_the_lyrics_box_moves_it_stores_the_place_and_a_recording_start_puts_it_there(float toX, float toY, float x, float y)
    {
        using var s = new StickerStudio();
        var words = s.Studio.Bridge.words!;
        // The first line starts at 0 and the next only after five minutes, so a line shows
        // throughout the test and the area has something to lie on.
        words.SetLyrics(s.Media.Bytes("song.lrc", "[00:00.00]All the lines\n[05:00.00]later\n"u8.ToArray()));
        words.SetLyricsStyle("""{"karaoke":true,"size":50}""");
        s.Frame(2);
        var area = s.Studio.World.Scene.Find("LyricsUI")!;
        Assert.True(area.GetComponent<UIImage>()!.Size.X > 50, "The area lies on the line showing.");
        var box = s.Studio.World.Scene.Find("Lyrics")!.Transform;
        Assert.True(Vector2.Distance(s.ScreenOf(new Vector2(box.LocalPosition.X, box.LocalPosition.Y)), StickerStudio.OnScreen(area)) < 0.5f);

        s.Gesture(StickerStudio.OnScreen(area), s.ScreenOf(new Vector2(0.3f, 0)), s.ScreenOf(new Vector2(toX, toY)));
        s.Frame();

        var place = new Vector3(words.LyricsLook.X, words.LyricsLook.Y, 0);
        Assert.True(Vector3.Distance(new Vector3(x, y, 0), place) < 1e-3f, $"The box is at {place}.");
        // The scene object has to match the stored look exactly, while the look itself is compared
        // with the target within rounding.
        Assert.Equal(place, box.LocalPosition);
        Assert.True(words.LyricsLook.Karaoke, "The rest of the look is kept.");
        Assert.Equal(WordsLayer.StoredLyrics(words.LyricsLook, words.LyricsPath), s.Prefs.GetString(WordsLayer.LyricsKey));

        // A second studio on the same preferences, given a videoPath, starts as a recording. It
        // was never told of the drag, so the place can reach it only through the store.
        using var recording = new Studio(new FakeHost(new Dictionary<string, string> { ["videoPath"] = Path.Combine(s.Media.Folder, "out.mp4") }), s.Prefs);
        recording.World.RunFrames(2);
        Assert.Equal(place, recording.World.Scene.Find("Lyrics")!.Transform.LocalPosition);
    }
}
