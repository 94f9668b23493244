/*
 * Follows stickers through adding, hiding, removing and renumbering, and checks live objects and
 * stored preferences against each other. Commands come in through the studio's Bridge, the
 * controller or a sticker's own delete button. A removal takes effect in two stages: the counts
 * change at once, and about half a second later the remaining stickers get new names and are
 * stored again under their new numbers. Tests therefore run the virtual clock for 0.55 seconds
 * before they look at the numbering.
 */
using System.Numerics;
using Velora.Platform.Logging;
using Velora.Tests.Support;

namespace Velora.Tests.Stickers;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so these tests never
/// overlap with others in the same collection.
/// </summary>
[Collection(StudioCollection.Name)]
public class StickerLayerTests
{
    /// <summary>
    /// Covers the whole result of one added file: the UI object, its sprite, the links between them
    /// and each stored value.
    /// </summary>
    [Fact]
    public void A_sticker_from_a_file_is_a_selected_pair_at_the_default_place_and_is_stored()
    {
        using var s = new StickerStudio();
        var path = s.Image("star.png", 120, 80);
        s.Add(path);

        var ui = s.UIStickers.Single();
        var sprite = s.SpriteStickers.Single();
        var drag = s.Drag(0);
        // Both halves of the pair are named after the sticker's number.
        Assert.Equal(("0", "0"), (ui.Name, sprite.Name));
        Assert.Same(sprite.Transform, drag.sticker);
        Assert.Same(s.Controller, drag.uiManager);
        Assert.Equal(path, drag.myPath);
        Assert.True(drag.editStickerBorder.ActiveSelf);
        // Exactly one action, so that one click asks for one removal.
        Assert.Equal(1, drag.deleteButton.ClickActionCount);
        // The UI place and the sprite's (0, 3.5) are the same spot in two systems, 120 canvas
        // units to one world unit: 3.5 * 120 = 420.
        Assert.Equal(new Vector3(0, 420, 1), ui.Transform.LocalPosition);
        // The size is the picture's own 120 by 80.
        Assert.Equal(new Vector2(120, 80), ui.GetComponent<Velora.Platform.Rendering.UIImage>()!.Size);
        Assert.Equal(new Vector3(0, 3.5f, 0), sprite.Transform.Position);
        var follower = sprite.GetComponent<Velora.Platform.Audio.VolumeFollower>()!;
        Assert.Equal((0.85f, 1f), (follower.minimumScale, follower.maximumScale));
        // Both halves show one Sprite object, so they also share its texture.
        Assert.Same(ui.GetComponent<Velora.Platform.Rendering.UIImage>()!.Sprite, sprite.GetComponent<Velora.Platform.Rendering.SpriteRenderer>()!.Sprite);
        // The copy's links point into the copy, not into the template.
        Assert.Same(ui, s.Control(0, "Scale").GetComponent<FixedSizeButtons>()!.parent);
        Assert.Same(ui, drag.editStickerBorder.Parent);
        Assert.Same(drag.deleteButton.Object, s.Control(0, "Delete"));

        Assert.Equal(["0", "3.5", "1", "0", path], new[] { TalkToAndroid.stickerXPosKey, TalkToAndroid.stickerYPosKey,
            TalkToAndroid.stickerScaleKey, TalkToAndroid.stickerRotateKey, TalkToAndroid.stickerKey }.Select(k => s.Stored(k, 0)));
        // The preference holds the highest number in use, 0 for one sticker, while the
        // controller's stickerCount holds how many there are. The default of -5 cannot be taken
        // for either.
        Assert.Equal(0, s.Prefs.GetInt(TalkToAndroid.stickerCountKey, -5));
        Assert.Equal("True", s.Prefs.GetString(TalkToAndroid.isStickerActive));
        Assert.Equal(1, s.Controller.stickerCount);
    }

    /// <summary>
    /// The pictures differ greatly in size, so their loads need not take equally long, yet the
    /// numbers must come out as 0 and 1 without a clash. Both stay selected, unlike stickers added
    /// one after the other, where the newer takes the selection.
    /// </summary>
    [Fact]
    public void Two_sticker_commands_in_quick_succession_both_appear_selected()
    {
        using var s = new StickerStudio();
        string a = s.Image("a.png", 40, 40), b = s.Image("b.png", 2000, 2000);
        s.Add(a, b);
        Assert.Equal(["0", "1"], s.UIStickers.Select(o => o.Name));
        Assert.All(s.UIStickers, o => Assert.True(o.GetComponent<StickerDrag>()!.editStickerBorder.ActiveSelf));
        Assert.Equal(1, s.Prefs.GetInt(TalkToAndroid.stickerCountKey));
        Assert.Equal(2, s.Controller.stickerCount);
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(1280, 720)]
    [InlineData(300, 1000)]
    public void The_UI_sticker_lies_over_its_sprite_sticker_at_every_screen_size_and_after_a_resize(float width, float height)
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        Assert.True(Vector2.Distance(s.ScreenOf(new Vector2(0, 3.5f)), StickerStudio.OnScreen(s.UIStickers[0])) < 0.01f);

        // The frame after the change lets the canvas lay itself out for the new size before
        // positions are read.
        s.Renderer.ScreenSize = new Vector2(width, height);
        s.Frame();
        Assert.True(Vector2.Distance(s.ScreenOf(new Vector2(0, 3.5f)), StickerStudio.OnScreen(s.UIStickers[0])) < 0.01f);
        // Dragging at the new size shows that pointer positions are turned into world positions
        // with the current screen and not with the one the sticker was added on.
        var target = s.ScreenOf(new Vector2(-1.25f, -2));
        s.Gesture(StickerStudio.OnScreen(s.UIStickers[0]), target);
        var sprite = s.SpriteStickers[0].Transform.Position;
        Assert.Equal(-1.25f, sprite.X, 3);
        Assert.Equal(-2f, sprite.Y, 3);
        Assert.True(Vector2.Distance(target, StickerStudio.OnScreen(s.UIStickers[0])) < 0.01f);
    }

    /// <summary>Two removals of one sticker before the frame ends: a double click, or its button and a host's command.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sticker_removed_twice_in_one_frame_is_removed_once(bool byButton)
    {
        using var s = new StickerStudio();
        string a = s.Image("a.png"), b = s.Image("b.png"), c = s.Image("c.png");
        foreach (var image in new[] { a, b, c }) s.Add(image);   // one at a time: numbered in this order

        // No frame runs between the two requests, so the second one comes while the first removal
        // is still unfinished.
        for (var i = 0; i < 2; i++)
        {
            if (byButton) s.Drag(1).deleteButton.Click();
            else s.Controller.RemoveCurrentSticker(1);
        }
        // Three stickers less one. Counting the second request too would leave 1 here and 0 in the
        // store.
        Assert.Equal(2, s.Controller.stickerCount);
        Assert.Equal(1, s.Prefs.GetInt(TalkToAndroid.stickerCountKey));
        s.Studio.World.RunSeconds(0.55);
        s.Add(s.Image("d.png"));

        // The new sticker gets number 2, which shows that the numbering has closed up behind the
        // removed one.
        Assert.Equal(["0", "1", "2"], s.UIStickers.Select(o => o.Name));
        Assert.Equal([a, c], s.UIStickers.Take(2).Select(o => o.GetComponent<StickerDrag>()!.myPath));
        Assert.Equal(2, s.Prefs.GetInt(TalkToAndroid.stickerCountKey));
        Assert.Equal("True", s.Prefs.GetString(TalkToAndroid.isStickerActive));
        // The repeated request is dropped silently, whereas a number that never had a sticker is
        // reported as an error.
        Assert.DoesNotContain(s.Studio.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Empty(s.Studio.Host.Calls);
    }

    /// <summary>Each save rewrote the others' scale from their pulsing sprites, so every deletion shrank them.</summary>
    [Fact]
    public void Renumbering_stores_each_sticker_at_the_size_chosen_whatever_the_pulse()
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"), s.Image("b.png"), s.Image("c.png"));
        var handle = StickerStudio.OnScreen(s.Control(2, "Scale"));
        // Far enough outward to reach the upper limit, which makes this sticker's chosen size 1.5.
        s.Gesture(handle, handle + new Vector2(300, 0));
        // A precondition for the test: the sprites must be well below their chosen size at this
        // moment, or storing the pulsing scale by mistake would go unnoticed.
        Assert.All(s.SpriteStickers, o => Assert.True(o.Transform.LocalScale.X < o.GetComponent<Velora.Platform.Audio.VolumeFollower>()!.maximumScale - 0.1f));

        s.Drag(0).deleteButton.Click();
        s.Studio.World.RunSeconds(0.55);

        // The former stickers 1 and 2 now have numbers 0 and 1 and bring their sizes along.
        Assert.Equal(["1", "1.5"], new[] { 0, 1 }.Select(n => s.Stored(TalkToAndroid.stickerScaleKey, n)));
    }

    [Fact]
    public void None_only_stores_that_stickers_are_off_and_an_unloadable_file_makes_nothing()
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        // Switches the flag off and leaves the existing sticker in place.
        s.Studio.Bridge.ShowSticker("None");
        Assert.Equal("False", s.Prefs.GetString(TalkToAndroid.isStickerActive));
        Assert.Single(s.UIStickers);

        // Taken beforehand, so the wait below can look for exactly two more errors, one for each
        // bad file. Loads finish in their own time, so a fixed number of frames would not do.
        var errorsBefore = s.Studio.World.Log.Entries.Count(e => e.Level == LogLevel.Error);
        var keysBefore = s.Prefs.Snapshot().Count;
        s.Studio.Bridge.ShowSticker(s.Media.Bytes("not-an-image.png", [1, 2, 3, 4]));
        s.Studio.Bridge.ShowSticker("/no/such/sticker.png");
        s.Studio.World.RunUntil(() => s.Studio.World.Log.Entries.Count(e => e.Level == LogLevel.Error) == errorsBefore + 2);
        // A few frames more give a wrongly made sticker the chance to appear.
        s.Frame(3);
        Assert.Single(s.UIStickers);
        Assert.Equal(1, s.Controller.stickerCount);
        Assert.Equal(keysBefore, s.Prefs.Snapshot().Count);
        // Stickers that do not load leave them switched off as the user left them.
        Assert.Equal("False", s.Prefs.GetString(TalkToAndroid.isStickerActive));
        Assert.Empty(s.Studio.Host.Calls);
    }

    /// <summary>
    /// Sticker 1 of three is deleted, and the last one must move into its number with its picture,
    /// place and turn. Deleting then goes on until none is left.
    /// </summary>
    [Fact]
    public void Removing_the_middle_of_three_stickers_renumbers_the_rest_from_their_live_objects()
    {
        using var s = new StickerStudio();
        string a = s.Image("a.png"), b = s.Image("b.png"), c = s.Image("c.png");
        // Each new sticker lands on the same place; each is moved away before the next comes.
        foreach (var (image, to) in new[] { (a, new Vector2(-1.5f, 3)), (b, new Vector2(1.5f, 3)), (c, new Vector2(1.5f, -2)) })
        {
            s.Add(image);
            // The last entry is the sticker just added.
            s.Gesture(StickerStudio.OnScreen(s.UIStickers[^1]), s.ScreenOf(to));
        }
        // Set on the sprite directly and never stored by a gesture, so finding 30 in the store
        // later proves that renumbering reads the live object.
        s.SpriteStickers[2].Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Assert.True(s.Drag(2).editStickerBorder.ActiveSelf);
        Assert.False(s.Drag(0).editStickerBorder.ActiveSelf);

        // Select sticker 1 and press its delete button; its texture goes with it.
        var textures = s.UIStickers.Select(o => o.GetComponent<Velora.Platform.Rendering.UIImage>()!.Sprite!.Texture).ToList();
        s.Click(StickerStudio.OnScreen(s.UIStickers[1]));
        s.Click(StickerStudio.OnScreen(s.Control(1, "Delete")));
        Assert.Equal([false, true, false], textures.Select(t => t.IsDisposed));
        Assert.Contains(s.Studio.World.Log.Entries, e => e.Text == "Deleted sticker1");
        // First stage: the counts are already right, but the last sticker still carries its old
        // name 2.
        Assert.Equal(1, s.Prefs.GetInt(TalkToAndroid.stickerCountKey));
        Assert.Equal(2, s.Controller.stickerCount);
        Assert.Equal(2, s.UIStickers.Count);
        Assert.Equal(["0", "2"], s.UIStickers.Select(o => o.Name));

        s.Studio.World.RunSeconds(0.55);
        Assert.Equal(["0", "1"], s.UIStickers.Select(o => o.Name));
        Assert.Equal(["0", "1"], s.SpriteStickers.Select(o => o.Name));
        // Number 1 in the store now describes the third picture, with the position it was dragged
        // to and the turn set on its sprite.
        Assert.Equal([a, c], new[] { 0, 1 }.Select(n => s.Stored(TalkToAndroid.stickerKey, n)));
        Assert.Equal(("1.5", "-2", "30"), (s.Stored(TalkToAndroid.stickerXPosKey, 1), s.Stored(TalkToAndroid.stickerYPosKey, 1), s.Stored(TalkToAndroid.stickerRotateKey, 1)));
        Assert.Equal(c, s.Stored(TalkToAndroid.stickerKey, 2));   // left behind, unread
        Assert.Equal(1, s.Prefs.GetInt(TalkToAndroid.stickerCountKey));

        // The button of the renumbered sticker removes the pair that carries it now.
        s.Click(StickerStudio.OnScreen(s.UIStickers[1]));
        s.Click(StickerStudio.OnScreen(s.Control(1, "Delete")));
        s.Studio.World.RunSeconds(0.55);
        // The selector ignores its argument, so the list has one entry per sticker. The comparison
        // checks at once that one is left and that it is the first picture.
        Assert.Equal([a], s.UIStickers.Select(o => s.Drag(0).myPath));
        s.Drag(0).deleteButton.Click();
        // With no sticker left the highest number is -1, and the renumbering that follows must not
        // change it.
        Assert.Equal(-1, s.Prefs.GetInt(TalkToAndroid.stickerCountKey));
        s.Studio.World.RunSeconds(0.55);
        Assert.Empty(s.UIStickers);
        Assert.Equal(-1, s.Prefs.GetInt(TalkToAndroid.stickerCountKey));
        // Removing the last sticker leaves stickers switched on. A failed removal, by contrast,
        // stores that they are off.
        Assert.Equal("True", s.Prefs.GetString(TalkToAndroid.isStickerActive));
        Assert.Empty(s.Studio.Host.Calls);
    }

    /// <summary>
    /// The call must not throw. The message goes out twice, both to the host and to the log, and
    /// stickers are stored as switched off.
    /// </summary>
    [Fact]
    public void Removing_a_number_with_no_sticker_reports_it_and_stores_that_stickers_are_off()
    {
        using var s = new StickerStudio();
        s.Controller.RemoveCurrentSticker(7);
        Assert.Equal(["Removing Sticker 7 Error", "Removing Sticker 7 Error"], s.Studio.Host.Errors);
        Assert.Equal(2, s.Studio.World.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == "Removing Sticker 7 Error"));
        Assert.Equal("False", s.Prefs.GetString(TalkToAndroid.isStickerActive));
    }

    /// <summary>
    /// Hiding writes the preference and touches neither the sticker nor its selection. Choosing a
    /// theme clears the selection border but keeps the sticker.
    /// </summary>
    [Fact]
    public void Hiding_stickers_keeps_them_and_composition_changes_deselect_them()
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        s.Studio.Bridge.HideSticker("");
        Assert.Equal("False", s.Prefs.GetString(TalkToAndroid.isStickerActive));
        Assert.True(s.Drag(0).editStickerBorder.ActiveSelf);
        s.Studio.Bridge.SelectTheme("Blinker");
        Assert.False(s.Drag(0).editStickerBorder.ActiveSelf);
        Assert.Single(s.UIStickers);
    }
}
