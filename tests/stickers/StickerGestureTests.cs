/*
 * Drives stickers as a user would and compares the three places a change must reach. A sticker is
 * a pair, a UI object that takes the pointer and a sprite in the world, and its position, turn and
 * scale are also stored as text. Each test opens its own StickerStudio, measures where a sticker
 * or handle is on screen at that moment, and sends presses and moves from there. Positions must be
 * measured again after a change, since handles travel with their sticker.
 */
using System.Numerics;
using Velora.Platform.Audio;
using Velora.Platform.Rendering;
using Velora.Platform.UI;
using Velora.Tests.Support;

namespace Velora.Tests.Stickers;

/// <summary>Gestures made with pointer events injected into the UI routing, on the virtual clock.</summary>
[Collection(StudioCollection.Name)]
public class StickerGestureTests
{
    /// <summary>
    /// Selection shows as an active border. The second sticker takes it from the first when added,
    /// and presses then pass it back and forth.
    /// </summary>
    [Fact]
    public void A_press_selects_that_sticker_alone_and_a_press_on_its_handle_reaches_it_too()
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        // Sticker 0 is moved out of the way before the second is added near the default spot, so
        // that a later press on it cannot hit the other.
        s.Gesture(StickerStudio.OnScreen(s.UIStickers[0]), s.ScreenOf(new Vector2(-1.5f, -3)));
        s.Add(s.Image("b.png"));
        // A local function, so the borders are read afresh at each call.
        bool[] Selected() => [s.Drag(0).editStickerBorder.ActiveSelf, s.Drag(1).editStickerBorder.ActiveSelf];
        Assert.Equal([false, true], Selected());

        s.Click(StickerStudio.OnScreen(s.UIStickers[0]));
        Assert.Equal([true, false], Selected());

        // Handles take no press themselves: a press on sticker 1's rotate handle selects sticker 1.
        s.Drag(1).editStickerBorder.SetActive(true);
        // The press on sticker 0 had hidden this border, which is why it was switched on by hand
        // just before: the handle must be showing to be pressed.
        s.Click(StickerStudio.OnScreen(s.Control(1, "Rotate")));
        Assert.Equal([false, true], Selected());
    }

    /// <summary>Targets in world units; beyond the view the sprite stops at the edge, and the UI sticker at the preview's.</summary>
    [Theory]
    [InlineData(1.2f, -2.5f, 1.2f, -2.5f)]
    [InlineData(-3.4f, 0f, -3f, 0f)]
    [InlineData(0.5f, 6.3f, 0.5f, 6f)]
    [InlineData(9f, -20f, 3f, -6f)]
    public void A_move_follows_the_pointer_within_the_preview_and_its_end_stores_the_last_step(float toX, float toY, float x, float y)
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        var target = s.ScreenOf(new Vector2(toX, toY));
        // Two steps, so the stored value can be checked to be that of the last one and not of the
        // stop at (0.3, 0.3).
        s.Gesture(StickerStudio.OnScreen(s.UIStickers[0]), s.ScreenOf(new Vector2(0.3f, 0.3f)), target);

        var sprite = s.SpriteStickers[0].Transform.Position;
        // Each axis is limited by itself: (-3.4, 0) stops at x -3 and keeps y 0, while (9, -20) is
        // held on both and ends at (3, -6).
        Assert.Equal(x, sprite.X, 3);
        Assert.Equal(y, sprite.Y, 3);
        var (min, size) = UICanvas.ScreenRect(s.Renderer, s.Renderer.ScreenSize);
        // The UI sticker has its own limit, the preview's rectangle on screen, so the expected
        // point is the pointer's target clamped to that rectangle and not the sprite's position.
        Assert.True(Vector2.Distance(Vector2.Clamp(target, min, min + size), StickerStudio.OnScreen(s.UIStickers[0])) < 0.01f);
        Assert.Equal(1f, s.UIStickers[0].Transform.Position.Z, 4);
        var drag = s.Drag(0);
        // The stored texts must be exactly the drag's saved numbers as StoredValues formats them.
        // The check after it ties the stored x to the sprite as well.
        Assert.Equal((StoredValues.FormatFloat(drag.savePosX), StoredValues.FormatFloat(drag.savePosY)),
            (s.Stored(TalkToAndroid.stickerXPosKey, 0), s.Stored(TalkToAndroid.stickerYPosKey, 0)));
        Assert.Equal(x, StoredValues.ParseFloat(s.Stored(TalkToAndroid.stickerXPosKey, 0)!), 3);
    }

    /// <summary>
    /// isDraggingSticker tells whether a body may be dragged, not that a drag is going on: it turns
    /// false over a handle and true again when the pointer leaves, with no button pressed.
    /// </summary>
    [Fact]
    public void A_pointer_over_a_handle_stops_body_drags_and_their_end_stores_nothing()
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        var body = StickerStudio.OnScreen(s.UIStickers[0]);
        var handle = StickerStudio.OnScreen(s.Control(0, "Rotate"));

        // A flick from the body straight onto its own rotate handle: the pointer is over the handle when the drag comes.
        s.Gesture(body, handle);
        Assert.False(s.Drag(0).isDraggingSticker);
        // The sprite is still at the default place, and the store still holds the 3.5 written when
        // the sticker was added.
        Assert.Equal(new Vector3(0, 3.5f, 0), s.SpriteStickers[0].Transform.Position);
        Assert.Equal("3.5", s.Stored(TalkToAndroid.stickerYPosKey, 0));

        s.Pointer.MoveTo(body);
        s.Frame();
        Assert.True(s.Drag(0).isDraggingSticker);
        // The same drag from the body now works, which shows that the handle's block does not
        // outlast the pointer's stay.
        s.Gesture(body, s.ScreenOf(new Vector2(1, 1)));
        Assert.Equal("1", s.Stored(TalkToAndroid.stickerYPosKey, 0));
    }

    /// <summary>The pointer rests on sticker 0's rotate handle while a sticker goes (a host's delete key, say).</summary>
    [Theory]
    [InlineData(0, true)]    // its removal is the pointer's leave: stickers move again
    [InlineData(1, false)]   // the pointer is still over sticker 0's handle
    public void Removing_a_sticker_under_the_pointer_lets_stickers_move_again_and_another_sticker_does_not(int removed, bool movesAfter)
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        // The two stickers are parted so that each can be pressed alone. Clicking sticker 0
        // afterwards brings up its handles for the pointer to rest on.
        s.Gesture(StickerStudio.OnScreen(s.UIStickers[0]), s.ScreenOf(new Vector2(-1.5f, -3)));
        s.Add(s.Image("b.png"));
        s.Gesture(StickerStudio.OnScreen(s.UIStickers[1]), s.ScreenOf(new Vector2(1.5f, 3)));
        s.Click(StickerStudio.OnScreen(s.UIStickers[0]));
        s.Pointer.MoveTo(StickerStudio.OnScreen(s.Control(0, "Rotate")));
        // The frame lets the UI routing notice that the pointer has come over the handle.
        s.Frame();
        Assert.False(s.Drag(0).isDraggingSticker);

        s.Controller.RemoveCurrentSticker(removed);
        s.Frame();
        // Just past the half second after which the remaining stickers are renumbered.
        s.Studio.World.RunSeconds(0.55);

        // Number 0 in both cases: either sticker 0 stayed, or sticker 1 has taken its number.
        var left = s.Drag(0);
        Assert.Equal(movesAfter, left.isDraggingSticker);
        // Pressing the body takes the pointer off any handle: the sticker left moves either way.
        s.Gesture(StickerStudio.OnScreen(left.Object), s.ScreenOf(new Vector2(1, 1)));
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), left.sticker.Position) < 0.001f);
    }

    /// <summary>The turn handle dragged along an arc around the sticker's centre, from a starting rotation, by a swept angle (counterclockwise positive).</summary>
    [Theory]
    [InlineData(0, -90, 270)]      // a clockwise quarter turn
    [InlineData(0, 45, 45)]
    [InlineData(180, -90, 90)]
    [InlineData(250, 120, 10)]
    public void Dragging_the_turn_handle_turns_the_sticker_by_the_angle_swept_around_its_centre(float start, float swept, float expected)
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        // Turned before the handle is measured, because the arc has to start where the turned
        // handle is.
        s.Turn(0, start);
        var centre = StickerStudio.OnScreen(s.UIStickers[0]);
        var handle = StickerStudio.OnScreen(s.Control(0, "Rotate"));
        // Six equal steps: a sweep of -90 passes -15, -30 and so on to -90. Angles are expected
        // within 0 to 360, so 0 - 90 reads 270 and 250 + 120 reads 10.
        var arc = Enumerable.Range(1, 6).Select(i => StickerStudio.Around(centre, handle, swept * i / 6)).ToArray();
        s.Gesture(handle, arc);

        // The last argument is a tolerance of half a degree, not a number of digits.
        Assert.Equal(expected, s.SpriteStickers[0].Transform.LocalEulerAngles.Z, 0.5);
        Assert.Equal(expected, s.UIStickers[0].Transform.LocalEulerAngles.Z, 0.5);
        Assert.Equal(expected, StoredValues.ParseFloat(s.Stored(TalkToAndroid.stickerRotateKey, 0)!), 0.5);
        // The handle went round with the pointer.
        Assert.True(Vector2.Distance(arc[^1], StickerStudio.OnScreen(s.Control(0, "Rotate"))) < 2);
    }

    /// <summary>The resize handle dragged along its line from the centre to <paramref name="factor"/> times its distance.</summary>
    [Theory]
    [InlineData(0, 1.3, 1.3)]
    [InlineData(180, 1.3, 1.3)]    // outward grows, turned or not
    [InlineData(180, 0.7, 0.7)]    // inward shrinks
    [InlineData(90, 0.8, 0.8)]
    [InlineData(30, 3, 1.5)]
    [InlineData(0, 0.1, 0.5)]
    public void Dragging_the_resize_handle_sizes_the_sticker_by_the_pointers_distance_from_its_centre(float rotation, float factor, float expected)
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        s.Turn(0, rotation);
        var centre = StickerStudio.OnScreen(s.UIStickers[0]);
        var handle = StickerStudio.OnScreen(s.Control(0, "Scale"));
        // Four equal steps along the line through the centre: a factor of 1.3 passes 1.075, 1.15
        // and 1.225 first. Using the distance makes outward mean larger at any rotation.
        s.Gesture(handle, Enumerable.Range(1, 4).Select(i => centre + (handle - centre) * (1 + (factor - 1) * i / 4)).ToArray());

        var ui = s.UIStickers[0].Transform.LocalScale;
        // The scale is held between 0.5 and 1.5, which is why a factor of 3 ends at 1.5 and 0.1 at
        // 0.5.
        Assert.Equal(expected, ui.X, 2);
        Assert.Equal(ui.X, ui.Y, 4);
        var follower = s.SpriteStickers[0].GetComponent<VolumeFollower>()!;
        // The chosen scale becomes the top of the sprite's pulse and the bottom lies 0.15 lower:
        // 1.3 pulses between 1.15 and 1.3.
        Assert.Equal(ui.X, follower.maximumScale, 4);
        Assert.Equal(ui.X - 0.15f, follower.minimumScale, 4);
        // The follower drives the sprite up to 0.15 below the scale chosen; the store keeps the scale chosen.
        Assert.Equal(ui.X, StoredValues.ParseFloat(s.Stored(TalkToAndroid.stickerScaleKey, 0)!), 4);
    }

    /// <summary>
    /// Two resizes to 1.2 times the distance must multiply to 1.44, still below the limit of 1.5.
    /// Starting over from the original size would give 1.2.
    /// </summary>
    [Fact]
    public void A_second_resize_starts_from_the_size_the_first_left()
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        var centre = StickerStudio.OnScreen(s.UIStickers[0]);
        for (var i = 0; i < 2; i++)
        {
            // Measured in each pass, since the first resize has moved the handle outward.
            var handle = StickerStudio.OnScreen(s.Control(0, "Scale"));
            s.Gesture(handle, centre + (handle - centre) * 1.1f, centre + (handle - centre) * 1.2f);
        }
        Assert.Equal(1.44f, s.UIStickers[0].Transform.LocalScale.X, 2);
    }

    /// <summary>
    /// The pointer is pressed, moved and released by hand instead of through Gesture, because the
    /// dustbin's state has to be read while the drag is still going on. Each move needs a frame
    /// before its effect can be seen.
    /// </summary>
    [Fact]
    public void The_dustbin_shows_while_a_sticker_is_dragged_and_a_drop_on_it_removes_the_sticker()
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"), s.Image("b.png"));
        var back = s.Studio.World.Scene.Find("DustbinBack")!;
        var dustbin = s.Studio.World.Scene.Find("Dustbin")!;
        var image = dustbin.GetComponent<UIImage>()!;
        Assert.False(back.ActiveSelf);

        var sticker = StickerStudio.OnScreen(s.UIStickers[1]);
        var target = StickerStudio.OnScreen(dustbin);
        s.Pointer.Press(sticker);
        s.Frame();
        s.Pointer.MoveTo(Vector2.Lerp(sticker, target, 0.5f));
        s.Frame();
        Assert.True(back.ActiveSelf);
        // Halfway there the bin is shown in black. It turns red only once the pointer is over it.
        Assert.Equal(new Color(0, 0, 0, 1), image.Color);
        s.Pointer.MoveTo(target);
        s.Frame();
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
        s.Pointer.Release();
        s.Frame();
        Assert.False(back.ActiveSelf);

        // Removed as its delete button removes it: gone at the frame's end, the rest renumbered half a second on.
        s.Studio.World.RunSeconds(1);
        Assert.Single(s.UIStickers);
        Assert.Single(s.SpriteStickers);
        // The stored count is the highest number in use, so one sticker left is 0. The default of
        // -2 would give away a missing key.
        Assert.Equal(0, s.Prefs.GetInt(TalkToAndroid.stickerCountKey, -2));
    }

    [Fact]
    public void A_drop_beside_the_dustbin_keeps_the_sticker_where_it_was_dropped()
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        var dustbin = StickerStudio.OnScreen(s.Studio.World.Scene.Find("Dustbin")!);
        // Near enough to be a close miss, yet off the bin.
        var beside = dustbin + new Vector2(0, 150);
        s.Gesture(StickerStudio.OnScreen(s.UIStickers[0]), beside);
        // Longer than a removal takes to finish, so a sticker wrongly thrown away would be gone by
        // the check.
        s.Studio.World.RunSeconds(1);
        Assert.Single(s.UIStickers);
        Assert.False(s.Studio.World.Scene.Find("DustbinBack")!.ActiveSelf);
        Assert.True(Vector2.Distance(beside, StickerStudio.OnScreen(s.UIStickers[0])) < 0.01f);
    }

    /// <summary>
    /// The point (-2, -4) is far from the sticker's default place at (0, 3.5). The second click
    /// shows that a deselected sticker can still be picked up again.
    /// </summary>
    [Fact]
    public void A_press_on_the_empty_preview_deselects_the_sticker()
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        Assert.True(s.Drag(0).editStickerBorder.ActiveSelf);
        s.Click(s.ScreenOf(new Vector2(-2, -4)));
        Assert.False(s.Drag(0).editStickerBorder.ActiveSelf);
        s.Click(StickerStudio.OnScreen(s.UIStickers[0]));
        Assert.True(s.Drag(0).editStickerBorder.ActiveSelf);
    }

    /// <summary>
    /// Without the offset, stickers added in a row would hide one another. The first keeps the
    /// default place and later ones give way.
    /// </summary>
    [Fact]
    public void New_stickers_added_at_one_spot_are_set_off_so_each_is_seen_and_each_lies_over_its_sprite()
    {
        using var s = new StickerStudio();
        s.Add(s.Image("star.png"));
        s.Add(s.Image("heart.png"));
        s.Add(s.Image("crown.png"));
        var places = s.SpriteStickers.Select(o => new Vector2(o.Transform.Position.X, o.Transform.Position.Y)).ToArray();
        Assert.Equal(new Vector2(0, 3.5f), places[0]);
        // Starting j at i + 1 compares each pair once: 0 with 1, 0 with 2 and 1 with 2.
        for (var i = 0; i < places.Length; i++)
            for (var j = i + 1; j < places.Length; j++)
                Assert.True(Vector2.Distance(places[i], places[j]) > 0.3f, $"stickers {i} and {j} overlap at {places[i]}");
        for (var i = 0; i < places.Length; i++)
            Assert.True(Vector2.Distance(s.ScreenOf(places[i]), StickerStudio.OnScreen(s.UIStickers[i])) < 1, $"sticker {i} is not over its sprite");
        // The store must hold the shifted place, or the sticker would not be recorded where it is
        // seen.
        Assert.Equal(places[2].X, StoredValues.ParseFloat(s.Stored(TalkToAndroid.stickerXPosKey, 2)!), 3);
    }

    /// <summary>
    /// With the centre on the corner, a handle on the outer side would fall off the preview and be
    /// out of reach, so handles have to stay inside whatever their usual side.
    /// </summary>
    [Fact]
    public void A_sticker_dragged_into_a_corner_keeps_its_centre_and_its_handles_on_the_preview()
    {
        using var s = new StickerStudio();
        s.Add(s.Image("wide.png", 400, 300));
        var (min, size) = UICanvas.ScreenRect(s.Renderer, s.Renderer.ScreenSize);
        // Aims 200 beyond the preview's far corner on both axes, so both limits apply at once.
        s.Gesture(StickerStudio.OnScreen(s.UIStickers[0]), min + size + new Vector2(200, 200));
        s.Frame();
        Assert.True(Vector2.Distance(min + size, StickerStudio.OnScreen(s.UIStickers[0])) < 0.01f);
        foreach (var name in new[] { "Rotate", "Scale", "Delete" })
        {
            var at = StickerStudio.OnScreen(s.Control(0, name));
            // Strict comparisons: a handle lying exactly on the edge fails as well.
            Assert.True(at.X > min.X && at.X < min.X + size.X && at.Y > min.Y && at.Y < min.Y + size.Y, $"{name} at {at} is off the preview");
        }
    }
}
