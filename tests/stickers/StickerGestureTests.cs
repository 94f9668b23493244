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
    [Fact]
    public void A_press_selects_that_sticker_alone_and_a_press_on_its_handle_reaches_it_too()
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        s.Gesture(StickerStudio.OnScreen(s.UIStickers[0]), s.ScreenOf(new Vector2(-1.5f, -3)));
        s.Add(s.Image("b.png"));
        bool[] Selected() => [s.Drag(0).editStickerBorder.ActiveSelf, s.Drag(1).editStickerBorder.ActiveSelf];
        Assert.Equal([false, true], Selected());

        s.Click(StickerStudio.OnScreen(s.UIStickers[0]));
        Assert.Equal([true, false], Selected());

        // Handles take no press themselves: a press on sticker 1's rotate handle selects sticker 1.
        s.Drag(1).editStickerBorder.SetActive(true);
        s.Click(StickerStudio.OnScreen(s.Control(1, "Rotate")));
        Assert.Equal([false, true], Selected());
    }

    /// <summary>Targets in world units; beyond the view the sprite stops at the edge while the UI sticker follows the pointer.</summary>
    [Theory]
    [InlineData(1.2f, -2.5f, 1.2f, -2.5f)]
    [InlineData(-3.4f, 0f, -3f, 0f)]
    [InlineData(0.5f, 6.3f, 0.5f, 6f)]
    [InlineData(9f, -20f, 3f, -6f)]
    public void A_move_follows_the_pointer_within_the_view_and_its_end_stores_the_last_step(float toX, float toY, float x, float y)
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        var target = s.ScreenOf(new Vector2(toX, toY));
        s.Gesture(StickerStudio.OnScreen(s.UIStickers[0]), s.ScreenOf(new Vector2(0.3f, 0.3f)), target);

        var sprite = s.SpriteStickers[0].Transform.Position;
        Assert.Equal(x, sprite.X, 3);
        Assert.Equal(y, sprite.Y, 3);
        Assert.True(Vector2.Distance(target, StickerStudio.OnScreen(s.UIStickers[0])) < 0.01f);
        Assert.Equal(1f, s.UIStickers[0].Transform.Position.Z, 4);
        var drag = s.Drag(0);
        Assert.Equal((StoredValues.FormatFloat(drag.savePosX), StoredValues.FormatFloat(drag.savePosY)),
            (s.Stored(TalkToAndroid.stickerXPosKey, 0), s.Stored(TalkToAndroid.stickerYPosKey, 0)));
        Assert.Equal(x, StoredValues.ParseFloat(s.Stored(TalkToAndroid.stickerXPosKey, 0)!), 3);
    }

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
        Assert.Equal(new Vector3(0, 3.5f, 0), s.SpriteStickers[0].Transform.Position);
        Assert.Equal("3.5", s.Stored(TalkToAndroid.stickerYPosKey, 0));

        s.Pointer.MoveTo(body);
        s.Frame();
        Assert.True(s.Drag(0).isDraggingSticker);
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
        s.Gesture(StickerStudio.OnScreen(s.UIStickers[0]), s.ScreenOf(new Vector2(-1.5f, -3)));
        s.Add(s.Image("b.png"));
        s.Gesture(StickerStudio.OnScreen(s.UIStickers[1]), s.ScreenOf(new Vector2(1.5f, 3)));
        s.Click(StickerStudio.OnScreen(s.UIStickers[0]));
        s.Pointer.MoveTo(StickerStudio.OnScreen(s.Control(0, "Rotate")));
        s.Frame();
        Assert.False(s.Drag(0).isDraggingSticker);

        s.Controller.RemoveCurrentSticker(removed);
        s.Frame();
        s.Studio.World.RunSeconds(0.55);

        var left = s.Drag(0);
        Assert.Equal(movesAfter, left.isDraggingSticker);
        // Pressing the body takes the pointer off any handle: the sticker left moves either way.
        s.Gesture(StickerStudio.OnScreen(left.Object), s.ScreenOf(new Vector2(1, 1)));
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), left.sticker.Position) < 0.001f);
    }

    [Theory]
    [InlineData(3, -3, 0.75)]     // equal sizes use dy: counterclockwise
    [InlineData(10, 2, 357.5)]    // rightward turns clockwise
    [InlineData(-1, 8, 358)]      // upward too
    public void Dragging_the_rotate_handle_turns_both_objects_a_quarter_degree_a_pixel_and_stores_the_turn(float dx, float dy, float degrees)
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        var handle = StickerStudio.OnScreen(s.Control(0, "Rotate"));
        s.Gesture(handle, handle + new Vector2(dx, dy));

        Assert.Equal(degrees, s.SpriteStickers[0].Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(degrees, s.UIStickers[0].Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(degrees, StoredValues.ParseFloat(s.Stored(TalkToAndroid.stickerRotateKey, 0)!), 3);
    }

    [Theory]
    [InlineData(4, 3, 1.05)]
    [InlineData(-4, -3, 1.05)]     // any downward part grows
    [InlineData(-4, 3, 0.95)]      // only leftward and upward shrinks
    [InlineData(300, 0, 1.5)]
    [InlineData(-300, 0, 0.5)]
    public void Dragging_the_scale_handle_resizes_both_objects_within_limits_and_the_follower_follows(float dx, float dy, float scale)
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        var scaleHandle = s.Control(0, "Scale").GetComponent<StickerScale>()!;
        scaleHandle.OnDrag(new PointerEvent(Vector2.Zero, new Vector2(dx, dy)));

        // The sprite takes the same step from where its follower had it (in silence, the follower's minimum); a limit pins both.
        var ui = s.UIStickers[0].Transform.LocalScale;
        var sprite = s.SpriteStickers[0].Transform.LocalScale;
        Assert.Equal(scale, ui.X, 4);
        Assert.Equal(ui.X, ui.Y, 4);
        Assert.Equal(scale is 1.5f or 0.5f ? scale : 0.85f + scale - 1, sprite.X, 4);
        var follower = s.SpriteStickers[0].GetComponent<VolumeFollower>()!;
        Assert.Equal(scale, follower.maximumScale, 4);
        Assert.Equal(scale - 0.15f, follower.minimumScale, 4);

        // A drag with no movement changes nothing but still applies the limits and the follower's range.
        s.UIStickers[0].Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        scaleHandle.OnDrag(new PointerEvent(Vector2.Zero, Vector2.Zero));
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), s.UIStickers[0].Transform.LocalScale);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), s.SpriteStickers[0].Transform.LocalScale);
        Assert.Equal((0.35f, 0.5f), (follower.minimumScale, follower.maximumScale));
    }

    /// <summary>The follower drives the sprite between 0.15 below the scale and the scale itself (in silence, at the bottom): the store keeps the top.</summary>
    [Theory]
    [InlineData(40, 1.4)]
    [InlineData(300, 1.5)]
    [InlineData(-300, 0.5)]
    public void A_resize_drag_through_the_pointer_ends_by_storing_the_size_chosen_not_the_pulse_of_the_moment(float dx, float chosen)
    {
        using var s = new StickerStudio();
        s.Add(s.Image("a.png"));
        var handle = StickerStudio.OnScreen(s.Control(0, "Scale"));
        s.Gesture(handle, handle + new Vector2(dx / 2, 0), handle + new Vector2(dx, 0));

        Assert.Equal(chosen, s.UIStickers[0].Transform.LocalScale.X, 3);
        Assert.True(s.SpriteStickers[0].Transform.LocalScale.X < chosen - 0.1f);
        Assert.Equal(chosen, StoredValues.ParseFloat(s.Stored(TalkToAndroid.stickerScaleKey, 0)!), 4);
    }

    [Fact]
    public void The_dustbin_is_red_only_while_the_pointer_is_over_it()
    {
        using var s = new StickerStudio();
        var dustbin = s.Studio.World.Scene.Find("Dustbin")!;
        var image = dustbin.GetComponent<UIImage>()!;
        Assert.Equal(new Color(0, 0, 0, 1), image.Color);

        s.Pointer.MoveTo(StickerStudio.OnScreen(dustbin));
        s.Frame();
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
        Assert.True(UIManager.isReadyToDeleteSticker);
        s.Pointer.MoveTo(StickerStudio.OnScreen(dustbin) + new Vector2(0, 200));
        s.Frame();
        Assert.Equal(new Color(0, 0, 0, 1), image.Color);
        Assert.False(UIManager.isReadyToDeleteSticker);
    }
}
