/*
 * Checks that CompositionEditor can undo, redo and reopen compositions, with the stored values and
 * the live scene agreeing afterwards. Most tests build an Editing, send a command as the studio
 * would, and call Settle, which runs frames until the command is delivered and the editor has
 * taken the change as a step. They then compare Stored, read anew from the preferences, with
 * snapshots taken earlier. A change that is not settled before the next one may not become a step
 * of its own. UndoHistory is also tested alone, with made-up compositions and times.
 */
using System.Numerics;
using Velora.Desktop.Studio;
using Velora.Platform.Runtime;
using Velora.Tests.Hostile;
using Velora.Tests.Support;

namespace Velora.Tests.Desktop;

using Composition = Velora.Desktop.Studio.Composition;

/// <summary>The studio's editor on the authored scene, its commands delivered through the desktop host's own routes.</summary>
[Collection(StudioCollection.Name)]
public class CompositionEditorTests
{
    /// <summary>
    /// A sticker studio with an editor attached, whose frames run only when a test asks for them.
    /// Commands go in through the studio's own queue, and the results are read from the preferences
    /// and from the scene.
    /// </summary>
    private sealed class Editing : IDisposable
    {
        private readonly FrameLoop loop;

        public Editing()
        {
            Stickers = new StickerStudio();
            loop = Stickers.Studio.HostLoop();
            Commands = new StudioCommands(Stickers.Studio.World.Commands);
            State = new StudioState(Stickers.Prefs);
            Editor = new CompositionEditor(Commands, State, Stickers.Controller, EffectCatalogue.TryLoad()!, shown => State.WatermarkShown = shown);
            // The opening composition has to load and settle first, so that a test's first
            // snapshot is a steady state and its first change is a step of its own.
            Settle();
        }

        public StickerStudio Stickers { get; }
        public StudioCommands Commands { get; }
        public StudioState State { get; }
        public CompositionEditor Editor { get; }
        public MediaFiles Media => Stickers.Media;
        /// <summary>
        /// Read from the preferences at each call, so a value kept in a variable is a snapshot of
        /// that moment.
        /// </summary>
        public Composition Stored => Composition.Read(Stickers.Prefs);
        /// <summary>
        /// Read from the scene rather than the store, so a test can tell when only one of the two
        /// has followed.
        /// </summary>
        public IReadOnlyList<LiveSticker> Live => LiveSticker.In(Stickers.Controller);

        /// <summary>One frame of the studio: the scene's, then the editor's.</summary>
        public void Frame()
        {
            loop.RunFrame();
            // Follow comes after the scene's frame, so it sees what the commands delivered in that
            // frame have changed.
            Editor.Follow();
        }

        /// <summary>Runs until the commands are delivered, the files loaded and the editor's change has settled.</summary>
        public void Settle(Func<bool>? until = null)
        {
            // A command just sent is still waiting in the queue, when the editor may be idle and
            // nothing loading. Without this first frame the wait below could end before the
            // command had any effect.
            Frame();
            // With no condition given, the last term is null, which differs from false, so only
            // the editor and the media loading hold up the wait.
            FramesUntil.Run(Frame, () => !Editor.Busy && !Stickers.Controller.IsLoadingMedia && until?.Invoke() != false);
            // What the scene stores a little later (a renumbering) lands, and is taken as part of the step before.
            for (var i = 0; i < 30; i++) Frame();
        }

        public void Bridge(string operation, string argument) => Commands.ToBridge(operation, argument);

        public void Dispose() => Stickers.Dispose();
    }

    /// <summary>Every kind of change the issue names, one after another; undo walks them all back, redo forward again.</summary>
    [Fact]
    public void Undo_and_redo_walk_every_kind_of_composition_change_back_and_forth_through_the_store()
    {
        using var e = new Editing();
        var media = e.Media;
        // A song, a picture, an effect, a theme and a watermark stay once chosen (the studio opens with all but the
        // last): the first ones have nothing to go back to.
        e.Bridge(nameof(TalkToAndroid.SelectEffect), "General_0");
        e.Bridge(nameof(TalkToAndroid.SelectTheme), "Solo Zoom");
        e.Bridge(nameof(TalkToAndroid.SetSong), media.Song("a.mp3", 1));
        e.Bridge(nameof(TalkToAndroid.SetImage), media.Png("a.png", 90, 160));
        e.Bridge(nameof(TalkToAndroid.SetWatermark), media.Png("mark.png", 40, 20));
        e.Settle();
        (string Operation, string Argument)[] changes =
        [
            (nameof(TalkToAndroid.SetSong), media.Song("b.mp3", 1)),
            (nameof(TalkToAndroid.SetImage), media.Png("b.png", 160, 90)),
            (nameof(TalkToAndroid.SelectEffect), "Neon_2"),
            (nameof(TalkToAndroid.SelectTheme), "BW Zoom"),
            (nameof(TalkToAndroid.SetBackdrop), "#2040C0"),
            (nameof(TalkToAndroid.ShowFrame), media.Png("frame.png", 90, 160)),
            (nameof(TalkToAndroid.ShowOverlay), media.Png("overlay.png", 90, 160)),
            (nameof(TalkToAndroid.SetWatermark), media.Png("other mark.png", 40, 20)),
            (nameof(TalkToAndroid.SetWatermarkPlace), "TopLeft 1.5"),
            (nameof(TalkToAndroid.SelectEffect), "Love_0"),
            (nameof(TalkToAndroid.ShowFrame), "None"),
            (nameof(TalkToAndroid.SelectTheme), "Blinker"),
        ];
        // The state before the first change goes in first, so seen[i] is the composition after i
        // changes: 13 entries for the 12 changes.
        var seen = new List<Composition> { e.Stored };
        foreach (var (operation, argument) in changes)
        {
            e.Bridge(operation, argument);
            e.Settle();
            seen.Add(e.Stored);
        }
        // Each change must have altered the store. Two equal snapshots would let an undo that did
        // nothing pass.
        Assert.Equal(seen.Count, seen.Distinct().Count());

        // Starts from the state before the last change, seen[11], and takes twelve undos to reach
        // seen[0].
        for (var i = seen.Count - 2; i >= 0; i--)
        {
            e.Editor.Undo();
            e.Settle();
            Assert.Equal(seen[i], e.Stored);
        }
        // The walk ends on the picture chosen during the preparation, not on an empty one.
        Assert.EndsWith("a.png", e.Stickers.Prefs.GetString(TalkToAndroid.imageKey));
        for (var i = 1; i < seen.Count; i++)
        {
            e.Editor.Redo();
            e.Settle();
            Assert.Equal(seen[i], e.Stored);
        }
        Assert.False(e.Editor.CanRedo);
    }

    [Fact]
    public void Undo_after_a_sticker_move_puts_the_stored_position_back_and_redo_moves_it_again()
    {
        using var e = new Editing();
        e.Bridge(nameof(TalkToAndroid.ShowSticker), e.Stickers.Image("s.png"));
        e.Settle(() => e.Live.Count == 1);
        var placed = e.Stored.Stickers.Single();
        // A new sticker's default place. Positions are stored as text, so they are compared as
        // strings.
        Assert.Equal(("0", "3.5"), (placed.X, placed.Y));

        var sprite = e.Stickers.SpriteStickers[0];
        // Taken before the drag, as it is both where the gesture starts and where the sticker must
        // be touched again after the undo.
        var from = e.Stickers.ScreenOf(new Vector2(sprite.Transform.Position.X, sprite.Transform.Position.Y));
        e.Stickers.Gesture(from, from + new Vector2(-40, -60), from + new Vector2(-80, -120));
        e.Settle();
        var moved = e.Stored.Stickers.Single();
        Assert.NotEqual((placed.X, placed.Y), (moved.X, moved.Y));

        e.Editor.Undo();
        e.Settle();
        Assert.Equal(placed, e.Stored.Stickers.Single());
        Assert.Equal(new Vector3(0, 3.5f, 0), e.Stickers.SpriteStickers[0].Transform.Position);
        // The UI sticker went back too: the sticker is touched where it shows.
        var touched = StickerStudio.OnScreen(e.Stickers.UIStickers[0]);
        // The touchable UI sticker and the drawn sprite are separate objects, so a correct sprite
        // position does not prove this one. The allowance of 3 is for rounding between world and
        // screen.
        Assert.True(Vector2.Distance(from, touched) < 3, $"The UI sticker is at {touched}, the sprite shows at {from}.");

        e.Editor.Redo();
        e.Settle();
        Assert.Equal(moved, e.Stored.Stickers.Single());
        // The live float goes through the store's own formatting, so both sides are the same kind
        // of text.
        Assert.Equal(moved.X, StoredValues.FormatFloat(e.Stickers.SpriteStickers[0].Transform.Position.X));
    }

    [Fact]
    public void Undo_takes_an_added_sticker_away_and_brings_a_deleted_one_back_where_it_was()
    {
        using var e = new Editing();
        var a = e.Stickers.Image("a.png");
        var b = e.Stickers.Image("b.png", 60, 60);
        e.Bridge(nameof(TalkToAndroid.ShowSticker), a);
        e.Settle(() => e.Live.Count == 1);
        // Moves sticker 0 away from its default place to (1.5, -2), so that its return to that
        // very place can be told from being added afresh.
        e.Commands.ToController(nameof(UIManager.PlaceSticker), "0 1.5 -2 1.25 30");
        e.Settle();
        e.Bridge(nameof(TalkToAndroid.ShowSticker), b);
        e.Settle(() => e.Live.Count == 2);
        var both = e.Stored;

        // The removal leaves b alone, and any renumbering it causes lands during Settle and counts
        // as part of this same step. One undo must therefore bring everything back.
        e.Commands.ToController(nameof(UIManager.RemoveCurrentSticker), "0");
        e.Settle(() => e.Live.Count == 1);
        Assert.Equal([b], e.Stored.Stickers.Select(s => s.Path));

        e.Editor.Undo();
        e.Settle(() => e.Live.Count == 2);
        Assert.Equal(both, e.Stored);
        Assert.Equal([a, b], e.Live.Select(s => s.Path));
        // Looked up by name, because the restored sticker must have its number back as well as its
        // place.
        Assert.Equal(new Vector3(1.5f, -2, 0), e.Stickers.SpriteStickers.Single(o => o.Name == "0").Transform.Position);

        // The step before the removal was adding b, so this undo takes b away and leaves a.
        e.Editor.Undo();
        e.Settle(() => e.Live.Count == 1);
        Assert.Equal([a], e.Live.Select(s => s.Path));
        Assert.Equal([a], e.Stored.Stickers.Select(s => s.Path));
    }

    /// <summary>
    /// Every kind of change to the words, each one step: undo walks them back through the words' own command, so the
    /// store and the texts on the video both follow, and redo walks them forward again.
    /// </summary>
    [Fact]
    public void Undo_and_redo_walk_every_change_of_the_words_back_and_forth_through_the_store()
    {
        using var e = new Editing();
        var lrc = e.Media.Bytes("song.lrc", "[00:00.00]first line\n[00:30.00]second\n"u8.ToArray());
        (string Operation, string Argument)[] changes =
        [
            (nameof(WordsLayer.AddText), "Happy birthday"),
            (nameof(WordsLayer.AddText), "Anna"),
            (nameof(WordsLayer.SetText), """{"index":0,"text":"Happy day"}"""),
            (nameof(WordsLayer.SetText), """{"index":0,"x":1.5,"y":-2}"""),
            (nameof(WordsLayer.SetText), """{"index":1,"turn":-30}"""),
            (nameof(WordsLayer.SetText), """{"index":1,"size":120}"""),
            (nameof(WordsLayer.SetText), """{"index":0,"font":"script","colour":"#ffd23f","pulse":true}"""),
            (nameof(WordsLayer.RemoveText), "0"),
            (nameof(WordsLayer.SetLyrics), lrc),
            (nameof(WordsLayer.SetLyricsStyle), """{"karaoke":true,"size":48,"x":1,"y":-3}"""),
            (nameof(WordsLayer.SetLyrics), "None"),
        ];
        var words = e.Stickers.Studio.Bridge.words!;
        // Each snapshot pairs what is stored with what the layer shows, since a command or an undo
        // could update one and miss the other.
        var seen = new List<(Composition Stored, string Shown)> { (e.Stored, Shown()) };
        foreach (var (operation, argument) in changes)
        {
            e.Commands.ToWords(operation, argument);
            e.Settle();
            seen.Add((e.Stored, Shown()));
        }
        // Checked before the walk as well as after it, so an error raised by a change is not
        // mistaken for one raised by undo or redo.
        Assert.Empty(e.Stickers.Studio.Host.Errors);
        Assert.Equal(seen.Count, seen.Select(c => c.Stored).Distinct().Count());

        for (var i = seen.Count - 2; i >= 0; i--)
        {
            e.Editor.Undo();
            e.Settle();
            Assert.Equal(seen[i].Stored, e.Stored);
            Assert.Equal(seen[i].Shown, Shown());
        }
        // Every step here was made by the loop, so eleven undos use up the history. The opening
        // composition is where it starts, not a step.
        Assert.False(e.Editor.CanUndo);
        for (var i = 1; i < seen.Count; i++)
        {
            e.Editor.Redo();
            e.Settle();
            Assert.Equal(seen[i].Stored, e.Stored);
            Assert.Equal(seen[i].Shown, Shown());
        }
        Assert.Empty(e.Stickers.Studio.Host.Errors);

        // What the layer shows, beside what it stored: the texts, the lyrics file and their look.
        string Shown() => string.Join(" | ", words.Items.Select(i => i.ToString())) + $" | {words.LyricsPath} | {words.LyricsLook}";
    }

    [Fact]
    public void A_hundred_and_more_steps_are_kept_and_a_change_after_an_undo_drops_what_was_undone()
    {
        // A composition that differs only in its theme name, so two are equal exactly when their
        // numbers are.
        Composition Theme(int i) => new(new Dictionary<string, string> { [TalkToAndroid.themeKey] = "T" + i }, []);
        var history = new UndoHistory();
        // Adopt sets the starting point without adding a step; it is what the first recorded step
        // goes back to.
        history.Adopt(Theme(0));
        // The second argument is the time of the change. One unit apart is far enough for each to
        // stay a step of its own.
        for (var i = 1; i <= 150; i++) history.Record(Theme(i), i);

        // With a capacity of 100 this would run from 149 down to 50; with 150 or more it runs down
        // to 0.
        for (var i = 149; i >= 150 - UndoHistory.DefaultCapacity && i >= 0; i--) Assert.Equal(Theme(i), history.Undo());
        Assert.Null(history.Undo());
        // Gives Theme(1) only if the undos above got all the way to Theme(0), so this also
        // requires a default capacity of at least 150.
        Assert.Equal(Theme(1), history.Redo());
        // Recorded while standing on Theme(1), so Theme(2) to Theme(150) can no longer be redone,
        // and the next undo returns to Theme(1).
        history.Record(Theme(999), 1000);
        Assert.False(history.CanRedo);
        Assert.Equal(Theme(1), history.Undo());

        var capped = new UndoHistory(capacity: 100);
        capped.Adopt(Theme(0));
        for (var i = 1; i <= 150; i++) capped.Record(Theme(i), i);
        var back = 0;
        while (capped.Undo() != null) back++;
        // Of the 150 steps the oldest 50 have been dropped, so a hundred undos succeed and the
        // next one gives null.
        Assert.Equal(100, back);

        // What lands within a moment of a step (a removal's renumbering) is part of it.
        var together = new UndoHistory();
        together.Adopt(Theme(0));
        together.Record(Theme(1), 10);
        // Half of Together after the last step, so it joins that step. The undo below then skips
        // Theme(1) and lands on Theme(0).
        together.Record(Theme(2), 10 + UndoHistory.Together / 2);
        Assert.Equal(Theme(0), together.Undo());
    }

    [Fact]
    public void A_project_saved_changed_and_reopened_gives_the_saved_composition()
    {
        using var e = new Editing();
        var media = e.Media;
        e.Bridge(nameof(TalkToAndroid.SetSong), media.Song("song.mp3", 1));
        e.Bridge(nameof(TalkToAndroid.SetImage), media.Png("p.png", 90, 160));
        e.Bridge(nameof(TalkToAndroid.SelectEffect), "Love_1");
        e.Bridge(nameof(TalkToAndroid.SelectTheme), "Solo Zoom");
        e.Bridge(nameof(TalkToAndroid.SetBackdrop), "#2040C0");
        e.Bridge(nameof(TalkToAndroid.ShowFrame), media.Png("frame.png", 90, 160));
        e.Bridge(nameof(TalkToAndroid.ShowSticker), e.Stickers.Image("a.png"));
        e.Bridge(nameof(TalkToAndroid.ShowSticker), e.Stickers.Image("b.png", 50, 50));
        e.Settle(() => e.Live.Count == 2);
        e.Commands.ToController(nameof(UIManager.PlaceSticker), "1 -1 2.5 0.75 -45");
        e.Settle();
        var saved = e.Stored;
        var path = Path.Combine(media.Folder, "party.velora");
        ProjectFile.Save(path, saved);

        // Departs from the saved project in each way that opening must reverse: values replaced, a
        // frame cleared, an overlay the project lacks, one sticker removed and another added.
        e.Bridge(nameof(TalkToAndroid.SetImage), media.Png("other.png", 160, 90));
        e.Bridge(nameof(TalkToAndroid.SelectEffect), "Neon_3");
        e.Bridge(nameof(TalkToAndroid.SetBackdrop), "Blur");
        e.Bridge(nameof(TalkToAndroid.ShowFrame), "None");
        e.Bridge(nameof(TalkToAndroid.ShowOverlay), media.Png("overlay.png", 90, 160));
        e.Commands.ToController(nameof(UIManager.RemoveCurrentSticker), "0");
        e.Bridge(nameof(TalkToAndroid.ShowSticker), e.Stickers.Image("c.png", 30, 30));
        e.Settle(() => e.Live.Count == 2);
        // Without a real difference here, an Open that did nothing would pass.
        Assert.NotEqual(saved, e.Stored);

        var load = ProjectFile.Load(path);
        Assert.Empty(load.Problems);
        e.Editor.Open(load.Composition!);
        // There are two stickers both before and after opening, so the count alone does not show
        // that the project is in. Settle also waits for the editor and the media.
        e.Settle(() => e.Live.Count == 2);

        Assert.Equal(saved.ToString(), e.Stored.ToString());
        // The sticker places are checked in the scene too, since the store could be right while
        // the stickers on screen are not.
        Assert.Equal(saved.Stickers, e.Live.Select(s => s.Place));
        // Exactly one effect may be visible, the saved one; Neon_3 must be gone.
        Assert.Equal([EffectCatalogue.TryLoad()!.ByName("Love_1")!.Id], e.Stickers.Studio.VisibleEffects());
        // Opening a project starts a new history, so undo cannot lead back into the composition it
        // replaced.
        Assert.False(e.Editor.CanUndo);
    }
}
